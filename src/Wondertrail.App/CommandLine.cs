/*
 * Turns the program's arguments into one checked settings object, or into an ArgumentException
 * whose message can be shown as it stands. The static options hold the rules for single values,
 * and Build gathers them into the root command. Parse runs that command, reports the first problem
 * it finds, copies the values into a new instance and then applies the rules that span several
 * options. Once Parse has returned, the instance no longer changes.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Wondertrail.App;

/// <summary>The executable's options, parsed from its arguments by System.CommandLine.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Written by hand, so nothing keeps it in step with the options: a new option needs its line
    /// here, its place in Build's list and its assignment in Parse.
    /// </summary>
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
          --window-size WxH     open the window this many pixels wide and high (default 1280x720)
          --data-dir DIR        keep saves, preferences and the log in DIR
          --content DIR         read scenes and other content from DIR
          --server URL          record answers on this classroom server (default: on this computer)
          --camera test         show a moving test pattern as the front camera (default: the machine's cameras)
          --voice quiet         read aloud without sound: the spoken word is still highlighted, word by word
                                (for a computer without speakers; default: the machine's speech engine)
          --editor              behave as inside the authoring editor
          --timings             print how long each scene load took and where (read, plan, objects, wake,
                                systems), and the moments of the start-up up to the first frame
          --help                show this text
        """;

    private static readonly Option<bool> HeadlessOption = new("--headless");
    private static readonly Option<bool> RealTimeOption = new("--realtime");
    private static readonly Option<string> ScenarioOption = new("--scenario");
    private static readonly Option<string> SceneOption = new("--scene");
    private static readonly Option<string> ScreenshotOption = new("--screenshot");
    private static readonly Option<bool> FullscreenOption = new("--fullscreen");
    private static readonly Option<string> DataDirOption = new("--data-dir");
    private static readonly Option<string> ContentOption = new("--content");
    private static readonly Option<bool> EditorOption = new("--editor");
    private static readonly Option<bool> TimingsOption = new("--timings");
    private static readonly Option<bool> HelpOption = new("--help", "-h");

    /// <summary>
    /// NumberStyles.None allows digits only, so "-5", "+5" and "1,000" are refused by the parse,
    /// and "0" by the n &gt; 0 test. The type is nullable so that an absent option reads as null
    /// and not as 0.
    /// </summary>
    private static readonly Option<int?> FramesOption = new("--frames")
    {
        CustomParser = r => int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : Refuse<int?>(r, $"--frames needs a positive whole number, not '{r.Tokens[0].Value}'"),
    };

    /// <summary>
    /// ParseSize answers null for text it can't accept, and that null becomes the error here; an
    /// absent option also ends as null, but without an error.
    /// </summary>
    private static readonly Option<(int Width, int Height)?> WindowSizeOption = new("--window-size")
    {
        CustomParser = r => ParseSize(r.Tokens[0].Value) is { } size
            ? size
            : Refuse<(int, int)?>(r, $"--window-size needs a width and a height in pixels such as 1024x768, not '{r.Tokens[0].Value}'"),
    };

    /// <summary>
    /// An absolute address alone is not enough, because file: and ftp: addresses are absolute too.
    /// "localhost:8080" is refused as well: it parses with "localhost" as its scheme.
    /// </summary>
    private static readonly Option<Uri?> ServerOption = new("--server")
    {
        CustomParser = r => Uri.TryCreate(r.Tokens[0].Value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : Refuse<Uri?>(r, $"--server needs an http or https address, not '{r.Tokens[0].Value}'"),
    };

    /// <summary>
    /// The comparison is exact, so "Test" is refused. Parse reduces the accepted word to the
    /// CameraTestPattern flag.
    /// </summary>
    private static readonly Option<string> CameraOption = new("--camera")
    {
        CustomParser = r => r.Tokens[0].Value == "test" ? "test" : Refuse<string>(r, $"--camera takes 'test' (a test pattern as the front camera), not '{r.Tokens[0].Value}'"),
    };

    private static readonly Option<string> VoiceOption = new("--voice")
    {
        CustomParser = r => r.Tokens[0].Value == "quiet" ? "quiet" : Refuse<string>(r, $"--voice takes 'quiet' (read aloud without sound, highlighting each word), not '{r.Tokens[0].Value}'"),
    };

    /// <summary>
    /// Static initializers run from top to bottom, so this field must stay below the options;
    /// placed above them, Build would add options that are still null.
    /// </summary>
    private static readonly RootCommand Root = Build();

    /// <summary>
    /// Settable, unlike the others, because Parse may turn it on after the object has been built.
    /// </summary>
    public bool Headless { get; private set; }

    public bool RealTime { get; private init; }

    public bool Timings { get; private init; }

    public string? Scenario { get; private init; }

    public string? Scene { get; private init; }

    public int? Frames { get; private init; }

    public string? Screenshot { get; private init; }

    public bool Fullscreen { get; private init; }

    /// <summary>The window's size in pixels, or null for the usual 1280×720.</summary>
    public (int Width, int Height)? WindowSize { get; private init; }

    public string? DataDir { get; private init; }

    public string? ContentDir { get; private init; }

    public Uri? Server { get; private init; }

    public bool Editor { get; private init; }

    public bool CameraTestPattern { get; private init; }

    public bool QuietVoice { get; private init; }

    public bool Help { get; private init; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message fit for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Bad input is collected in the result rather than thrown, which is why the two checks
        // below must come before a value is read.
        var result = Root.Parse(args);
        // Unmatched tokens are looked at first, so "--frames 0 --bogus" complains of --bogus and
        // not of the frame count. A stray word ends here too.
        if (result.UnmatchedTokens.Count > 0)
        {
            throw new ArgumentException($"unknown option '{result.UnmatchedTokens[0]}'");
        }

        if (result.Errors.Count > 0)
        {
            throw new ArgumentException(Message(result.Errors[0]));
        }

        // An option that was not given reads as false or null, which leaves the choice of a
        // default to whoever reads the settings.
        var c = new CommandLine
        {
            Headless = result.GetValue(HeadlessOption),
            RealTime = result.GetValue(RealTimeOption),
            Scenario = result.GetValue(ScenarioOption),
            Scene = result.GetValue(SceneOption),
            Frames = result.GetValue(FramesOption),
            Screenshot = result.GetValue(ScreenshotOption),
            Fullscreen = result.GetValue(FullscreenOption),
            WindowSize = result.GetValue(WindowSizeOption),
            DataDir = result.GetValue(DataDirOption),
            ContentDir = result.GetValue(ContentOption),
            Server = result.GetValue(ServerOption),
            CameraTestPattern = result.GetValue(CameraOption) == "test",
            QuietVoice = result.GetValue(VoiceOption) == "quiet",
            Editor = result.GetValue(EditorOption),
            Timings = result.GetValue(TimingsOption),
            Help = result.GetValue(HelpOption),
        };

        // a scenario runs headless unless a picture of its end is wanted
        var explicitHeadless = c.Headless;
        // With --scenario alone this turns Headless on; with --scenario and --screenshot it stays
        // off, so the play-through runs in the window.
        c.Headless |= c.Scenario is not null && c.Screenshot is null;
        if (c.Screenshot is not null && explicitHeadless)
        {
            throw new ArgumentException("--screenshot needs the window; leave out --headless");
        }

        // This tests the widened value, so "--scenario FILE --window-size 1024x768" is refused
        // although --headless was not typed, while adding --screenshot makes the same line valid.
        if (c.WindowSize is not null && c.Headless)
        {
            throw new ArgumentException("--window-size sizes the window; leave out --headless");
        }

        return c;
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("Wondertrail");
        // the game answers --help with its own usage text, and has no version option
        root.Options.Clear();
        foreach (var option in new Option[] { HeadlessOption, RealTimeOption, ScenarioOption, SceneOption, FramesOption, ScreenshotOption, FullscreenOption, WindowSizeOption, DataDirOption, ContentOption, ServerOption, CameraOption, VoiceOption, EditorOption, TimingsOption, HelpOption })
        {
            root.Options.Add(option);
        }

        // Keeps unknown tokens out of Errors, so that Parse can find them in UnmatchedTokens and
        // word the message itself.
        root.TreatUnmatchedTokensAsErrors = false;
        return root;
    }

    // an option given without its value names itself; a value it refused says why
    private static string Message(ParseError error) =>
        error.SymbolResult is OptionResult { Tokens.Count: 0 } option ? $"{option.IdentifierToken?.Value ?? option.Option.Name} needs a value" : error.Message;

    // "1024x768": two whole numbers of pixels, each between 200 and 16384
    private static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        // Signs and spaces are refused along with sizes out of range: "200x200" passes, while
        // "199x768", "1024 x 768" and "1024x768x2" give null.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 200 and <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 200 and <= 16384
            ? (w, h)
            : null;
    }

    /// <summary>
    /// Records the error on the argument, which makes Parse throw before the value is read; the
    /// default returned here only fills the branch of the caller's conditional.
    /// </summary>
    private static T Refuse<T>(ArgumentResult result, string message)
    {
        result.AddError(message);
        return default!;
    }
}
