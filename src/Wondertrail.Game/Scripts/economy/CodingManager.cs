using Wondertrail.Game.Scripts.State;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The stand-alone design video: 6 gems a start, played in the game.</summary>
public class CodingManager : StandAloneVideo
{
    /// <summary>Copy of the "coding" preference.</summary>
    public int coding;

    /// <summary>The toggle flipped by every press.</summary>
    public bool isCoding;

    /// <summary>Gems taken on each start.</summary>
    public const int CodingPrice = 6;

    protected override int Price => CodingPrice;

    protected override string PaidKey => PrefKeys.Coding;

    protected override string StartLog => "coding_ok";

    protected override bool Toggle { get => isCoding; set => isCoding = value; }

    protected override int Paid { set => coding = value; }

    public void Coding() => Press();
}
