/*
 * Lists the labs, or prints their texts with a reading grade for each, without opening a window.
 * Run parses the arguments and settles which labs are meant. Transcript then starts a headless
 * game host on a throwaway data folder, and LabTranscript draws the lines from the host's scene
 * source and formats them.
 */
using System.CommandLine;
using System.Globalization;
using Wondertrail.Game.Content;
using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.App.Commands;

/// <summary>
/// <c>wondertrail content labs | transcript LAB|all [--content DIR]</c>: the lessons' texts for a reviewer, every
/// lab's texts in the order a child meets them, with each lab's reading grade.
/// </summary>
internal static class ContentCommand
{
    // the scene's other texts count for the reading grade when they are sentences (a talk), not labels or buttons
    private const int SentenceWords = 6;

    private const string Usage = "usage: wondertrail content labs | transcript LAB|all [--content DIR]";

    private static readonly Argument<string> LabArgument = new("LAB");
    /// <summary>
    /// Recursive lets the option stand after the subcommand, as in "content transcript all
    /// --content DIR".
    /// </summary>
    private static readonly Option<string> ContentOption = new("--content") { Recursive = true };

    private static readonly Command Content = new("content")
    {
        ContentOption,
        new Command("labs"),
        new Command("transcript") { LabArgument },
    };

    /// <summary>Runs the command with the arguments after "content"; returns the exit code (0 done, 1 broken scene, 2 usage).</summary>
    public static int Run(string[] args, TextWriter output)
    {
        var parsed = Content.Parse(args);
        // The parse ends on Content itself when no subcommand was given, which counts as a usage
        // error too.
        if (parsed.Errors.Count > 0 || parsed.CommandResult.Command == Content)
        {
            output.WriteLine(Usage);
            return 2;
        }

        if (parsed.CommandResult.Command.Name == "labs")
        {
            foreach (var lab in LabTranscript.Labs)
            {
                output.WriteLine($"{lab.Name,-12} {string.Join(", ", lab.Scenes)}");
            }

            return 0;
        }

        var name = parsed.GetRequiredValue(LabArgument);
        // The word "all" is matched exactly and before the lookup; a name that Find doesn't know
        // becomes an empty list, which the next check reports.
        var labs = name == "all" ? LabTranscript.Labs : LabTranscript.Find(name) is { } one ? [one] : [];
        if (labs.Count == 0)
        {
            output.WriteLine($"there is no lab named '{name}'; the labs are {string.Join(", ", LabTranscript.Labs.Select(l => l.Name))}");
            return 2;
        }

        return Transcript(labs, parsed.GetValue(ContentOption), output);
    }

    private static int Transcript(IReadOnlyList<LabRow> labs, string? contentDir, TextWriter output)
    {
        // A new GUID gives each run a folder of its own, so runs side by side do not share data.
        var dataDir = Path.Combine(Path.GetTempPath(), "wondertrail-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes its data folder.
            using var host = new HeadlessGameHost(new HostOptions { DataDir = dataDir, ContentDir = contentDir, StartScene = string.Empty, ConsoleLog = false, FileLog = false, Configure = Game.GameSetup.RegisterScripts });
            var catalog = new SceneCatalog();
            catalog.Register(string.Empty, _ => { });
            var runtime = host.Start(catalog);
            var source = runtime.GetService<YamlSceneSource>()!;
            foreach (var lab in labs)
            {
                var lines = LabTranscript.Of(lab, source, runtime);
                output.WriteLine($"# {lab.Name}");
                output.WriteLine();
                output.Write(LabTranscript.Format(lines));
                output.WriteLine();
                // The filter touches only the grade, not the transcript printed above. A Shows
                // line of four words such as "Tap the green button" is left out, one of six
                // counts, and lines of other kinds count at any length.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reading grade (Flesch-Kincaid) of the lab's sentences: {ReadingGrade.Of(lines.Where(l => l.Kind != TranscriptKind.Shows || l.Text.Split(' ').Length >= SentenceWords).Select(l => l.Text)):0.0}"));
                output.WriteLine();
            }

            return 0;
        }
        catch (Exception e) when (e is SceneLoadException or KeyNotFoundException or DirectoryNotFoundException)
        {
            // Labs printed before the failure stay in the output; exceptions of other types pass
            // through after the cleanup.
            output.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // Delete throws on a missing folder, which can happen if the host failed before
            // creating it.
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }
}
