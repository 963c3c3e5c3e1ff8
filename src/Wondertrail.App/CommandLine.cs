using System.Globalization;

namespace Wondertrail.App;

/// <summary>The executable's options, parsed from its arguments.</summary>
internal sealed class CommandLine
{
    public const string Usage = """
        usage: wondertrail [options]            play the game in a window
               wondertrail saves new DIR | show FILE [--json] | check FILE
               wondertrail content labs | transcript LAB|all [--content DIR]
        options:
          --headless            run without a window (fixed 60 Hz frames, no sound)
          --realtime            with --headless: pace the frames to the wall clock
          --scenario FILE       run a scripted play-through headless and exit with its verdict; with
                                --screenshot, play it in the window and save a picture of where it ends
          --scene NAME          start in this scene (default: the sign-in scene)
          --frames N            stop after N frames
          --screenshot FILE     save a picture of the last frame (with --frames)
          --fullscreen          open the window full screen
          --data-dir DIR        keep saves, preferences and the log in DIR
          --content DIR         read scenes and other content from DIR
          --server URL          record answers on this classroom server (default: on this computer)
          --camera test         show a moving test pattern as the front camera (default: the machine's cameras)
          --voice quiet         read aloud without sound: the spoken word is still highlighted, word by word
                                (for a computer without speakers; default: the machine's speech engine)
          --editor              behave as inside the authoring editor
          --timings             print how long each scene load took and when the first frame was done
          --help                show this text
        """;

    public bool Headless { get; private set; }

    public bool RealTime { get; private set; }

    public bool Timings { get; private set; }

    public string? Scenario { get; private set; }

    public string? Scene { get; private set; }

    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Fullscreen { get; private set; }

    public string? DataDir { get; private set; }

    public string? ContentDir { get; private set; }

    public Uri? Server { get; private set; }

    public bool Editor { get; private set; }

    public bool CameraTestPattern { get; private set; }

    public bool QuietVoice { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message fit for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        var explicitHeadless = false;
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");

            switch (args[i])
            {
                case "--headless":
                    c.Headless = true;
                    explicitHeadless = true;
                    break;
                case "--realtime":
                    c.RealTime = true;
                    break;
                case "--scenario":
                    c.Scenario = Value();
                    break;
                case "--scene":
                    c.Scene = Value();
                    break;
                case "--frames":
                    var text = Value();
                    c.Frames = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n
                        : throw new ArgumentException($"--frames needs a positive whole number, not '{text}'");
                    break;
                case "--screenshot":
                    c.Screenshot = Value();
                    break;
                case "--fullscreen":
                    c.Fullscreen = true;
                    break;
                case "--data-dir":
                    c.DataDir = Value();
                    break;
                case "--content":
                    c.ContentDir = Value();
                    break;
                case "--server":
                    var url = Value();
                    c.Server = Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                        ? uri
                        : throw new ArgumentException($"--server needs an http or https address, not '{url}'");
                    break;
                case "--camera":
                    var camera = Value();
                    c.CameraTestPattern = camera == "test"
                        ? true
                        : throw new ArgumentException($"--camera takes 'test' (a test pattern as the front camera), not '{camera}'");
                    break;
                case "--voice":
                    var voice = Value();
                    c.QuietVoice = voice == "quiet"
                        ? true
                        : throw new ArgumentException($"--voice takes 'quiet' (read aloud without sound, highlighting each word), not '{voice}'");
                    break;
                case "--editor":
                    c.Editor = true;
                    break;
                case "--timings":
                    c.Timings = true;
                    break;
                case "--help" or "-h":
                    c.Help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }

        // a scenario runs headless unless a picture of its end is wanted
        c.Headless |= c.Scenario is not null && c.Screenshot is null;
        if (c.Screenshot is not null && explicitHeadless)
        {
            throw new ArgumentException("--screenshot needs the window; leave out --headless");
        }

        return c;
    }
}
