using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Drifts its light from one random colour to the next, one change every <see cref="duration"/> seconds.</summary>
public class ColorRandomizer : Behaviour
{
    /// <summary>Seconds per colour change.</summary>
    public float duration = 4f;

    /// <summary>The colour the change starts from (red, green, blue).</summary>
    public Vector3 startColor;

    /// <summary>The colour the change goes to.</summary>
    public Vector3 endColor;

    /// <summary>The light of this object.</summary>
    public Light? lt;

    /// <summary>The random source.</summary>
    public Random? rand;

    /// <summary>Game time when the current change began; 0 = not started.</summary>
    public float startTime;

    protected override void Start()
    {
        lt = GetComponent<Light>();
        rand = Runtime.Random;
        startColor = Next();
        endColor = Next();
        startTime = 0;
    }

    protected override void Update()
    {
        var now = Runtime.Time.Time;
        if (startTime == 0)
        {
            startTime = (float)now;
        }

        var t = (float)now - startTime;
        if (t < duration)
        {
            var f = t / duration;
            var c = (endColor * f) + (startColor * (1 - f));
            lt!.Color = new Color(c.X, c.Y, c.Z, 1f);
        }
        else
        {
            startColor = endColor;
            endColor = Next();
            startTime = 0;
        }
    }

    private Vector3 Next() => new((float)rand!.NextDouble(), (float)rand.NextDouble(), (float)rand.NextDouble());
}
