using Wondertrail.Game.Scripts.State;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The stand-alone flight video: 3 gems a start, played in the game.</summary>
public class FlightManager : StandAloneVideo
{
    /// <summary>Copy of the "flight" preference.</summary>
    public int flight;

    /// <summary>The toggle flipped by every press.</summary>
    public bool isFlight;

    /// <summary>Gems taken on each start.</summary>
    public const int FlightPrice = 3;

    protected override int Price => FlightPrice;

    protected override string PaidKey => PrefKeys.Flight;

    protected override string StartLog => "flight_ok";

    protected override bool Toggle { get => isFlight; set => isFlight = value; }

    protected override int Paid { set => flight = value; }

    public void Flight() => Press();
}
