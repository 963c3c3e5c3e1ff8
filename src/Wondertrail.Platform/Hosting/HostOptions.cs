namespace Wondertrail.Platform.Hosting;

/// <summary>What a host is started with; the executable fills it from its command line.</summary>
public sealed class HostOptions
{
    /// <summary>The data folder; null for the per-user default.</summary>
    public string? DataDir { get; set; }

    /// <summary>The content folder; null to look beside the program.</summary>
    public string? ContentDir { get; set; }

    /// <summary>The scene to start in.</summary>
    public string StartScene { get; set; } = "Login";

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; set; }

    /// <summary>Headless frames paced to the wall clock instead of as fast as they can run.</summary>
    public bool RealTime { get; set; }

    /// <summary>True when running inside the authoring editor.</summary>
    public bool IsEditor { get; set; }

    /// <summary>Write the log to the console too.</summary>
    public bool ConsoleLog { get; set; } = true;

    /// <summary>Write the log to a rolling file in the data folder.</summary>
    public bool FileLog { get; set; } = true;

    /// <summary>Keep every log line in memory (<see cref="GameHost.Capture"/>) for a test or a scenario to read; off in the game, whose memory must stay flat.</summary>
    public bool CaptureLog { get; set; }

    /// <summary>Seed of the runtime's random source; null seeds it from the clock, so each launch differs.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Told the name of each step of <see cref="GameHost.Start"/> as it ends ("window opened", ...), for the start-up timings; null tells nothing.</summary>
    public Action<string>? StartMark { get; set; }

    /// <summary>Lets the game add its systems, services and scene sources before the first scene loads.</summary>
    public Action<GameRuntime>? Configure { get; set; }
}
