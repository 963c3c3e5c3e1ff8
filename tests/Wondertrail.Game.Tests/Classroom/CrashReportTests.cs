/*
 * Runs the crash tester, the crash reporter and the scenario runner's document count in a headless
 * game. A crash scene holds one object with CrashReportInit and CrashReportTester, and the tests
 * count error lines in the log against the reporter's tally and the JSON files in its folder. One
 * test leaves the cloud out and expects errors but no report folder. The last records two answers
 * from a scene script and lets a YAML scenario count the stored documents, once with the right
 * number and once with a wrong one.
 */
using System.Text.Json;
using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Tests.Classroom;

public sealed class CrashReportTests
{
    [Fact]
    public void Tester_RaisesAnErrorEverySixtyOneFramesAndEachBecomesACrashReport()
    {
        using var game = ClassroomGame.Start(scenes: c => c.Register("Crash", BuildCrashScene));
        game.Harness.Load("Crash");
        var reporter = game.Runtime.GetService<CrashReporter>()!;
        game.WaitFor("crash reporting switched on", () => reporter.ReportUncaughtExceptionsAsFatal);
        var before = reporter.Written;
        // The wait above runs an unknown number of frames and the tester may have erred in them,
        // so both counts are taken as baselines and only the differences are checked.
        var errorsBefore = TestErrors(game);

        // 122 is twice 61, so this stretch holds exactly two errors wherever in the tester's cycle
        // the wait happened to end.
        game.Harness.Frames(122);

        Assert.Equal(2, TestErrors(game) - errorsBefore);
        Assert.Equal(2, reporter.Written - before);
        var reports = Directory.GetFiles(reporter.Folder, "crash-*.json");
        // Compared with the full tally, not the difference, because reports written before the
        // baseline lie in the same folder.
        Assert.Equal(reporter.Written, reports.Length);
        var report = JsonSerializer.Deserialize<CrashReportRequest>(File.ReadAllText(reports[^1]), ClassroomJson.Options)!;
        Assert.Null(report.Problem());
        Assert.True(report.Fatal);
        Assert.Equal("test exception please ignore", report.Message);
        Assert.Equal("System.InvalidOperationException", report.Error);
        Assert.Equal("Crash", report.Scene);
        Assert.Contains(nameof(CrashReportTester), report.Stack, StringComparison.Ordinal);
        Assert.Equal("Crash", game.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Tester_ErrsInItsFirstFrameButWritesNoReportWhileTheCloudIsUnavailable()
    {
        // Without the cloud GameSetup.Configure is skipped, so the reporter is registered by hand
        // through the before callback; the lookup of its folder at the end depends on that.
        using var game = ClassroomGame.Start(scenes: c => c.Register("Crash", BuildCrashScene), withCloud: false,
            before: runtime => runtime.SetService(new CrashReporter(runtime)));

        game.Harness.Load("Crash");
        game.WaitFor("the failed check", () => game.Logged("Could not resolve all cloud dependencies: UnavailableMissing"));
        // The first error falls in the scene's first frame, and 61 more frames bring at least one
        // further error, hence two or more below.
        game.Harness.Frames(61);

        Assert.True(TestErrors(game) >= 2);
        Assert.False(Directory.Exists(game.Runtime.GetService<CrashReporter>()!.Folder));
    }

    [Fact]
    public void Scenario_CountsTheDocumentsTheRunRecorded()
    {
        using var game = ClassroomGame.Start(scenes: c => c.Register("Quiz", s => s.Create("Answers").AddComponent<TwoAnswers>()));
        var runner = new ScenarioRunner(game.Harness.Host);
        GameSetup.AddScenarioExtensions(runner);

        var passed = runner.Run(Scenario.Parse("""
            steps:
              - load: Quiz
              - expect: { documents: user, count: 2 }
              - until: { documents: user, count: 2, seconds: 5 }
            """));
        // The same runner goes on with the same game and loads nothing, so the two documents of
        // the first run are still the ones counted.
        var failed = runner.Run(Scenario.Parse("""
            steps:
              - expect: { documents: user, count: 3 }
            """));

        Assert.True(passed.Passed, passed.Message);
        Assert.False(failed.Passed);
        Assert.Contains("expected 3 documents in 'user', but there are 2", failed.Message, StringComparison.Ordinal);
    }

    private static int TestErrors(ClassroomGame game) => game.Lines(LogLevel.Error).Count(l => l.Contains("test exception please ignore", StringComparison.Ordinal));

    private static void BuildCrashScene(Scene scene)
    {
        var go = scene.Create("Crash");
        go.AddComponent<CrashReportInit>();
        go.AddComponent<CrashReportTester>();
    }

    /// <summary>Records two right answers when its scene starts.</summary>
    private sealed class TwoAnswers : Behaviour
    {
        protected override void Start()
        {
            var tracker = new myQuestionTracker(Runtime);
            tracker.lab = "sound";
            tracker.Question1 = "What carries sound?";
            tracker.Correct1 = "Air";
            tracker.myTimestamp = Runtime.GetService<Wondertrail.Platform.Cloud.IDocumentStore>()!.ServerTimestamp;
            // Each push stores a document of its own even though nothing changed in between, which
            // gives the scenario its count of two.
            tracker.pushDataToDB();
            tracker.pushDataToDB();
        }
    }
}
