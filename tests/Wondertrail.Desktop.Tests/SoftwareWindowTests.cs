using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// On this software renderer the window opens once, without multisampling, from the first start on, and remembers
/// what drew; a start after one with a graphics driver asks for multisampling, keeps it that once, and the next
/// start opens plain again.
/// </summary>
public sealed class SoftwareWindowTests
{
    private const string Reopened = "The window opened again";
    private const string Plain = "The window draws 1 sample(s) a pixel, on the processor";
    private const string KeptSamples = "samples a pixel this time";

    [WindowFact]
    public void The_window_opens_plain_and_once_on_a_software_renderer_and_remembers_it()
    {
        var data = Path.Combine(Path.GetTempPath(), "wondertrail-software-" + Guid.NewGuid().ToString("N"));
        var prefs = Path.Combine(data, "preferences.json");
        try
        {
            foreach (var start in new[] { "first", "second" })
            {
                var run = Run(data);
                Assert.True(run.Code == 0, run.Output);
                Assert.DoesNotContain(Reopened, run.Output, StringComparison.Ordinal);
                Assert.True(run.Output.Contains(Plain, StringComparison.Ordinal), $"{start} start: {run.Output}");
                Assert.Equal(1, new FilePreferences(prefs, new Log()).GetInt(DesktopGameHost.DrewOnProcessorKey));
            }

            // the computer had a graphics driver at the last start: multisampling is asked for and cannot be taken
            // back this time, which the log says; the next start opens plain
            var had = new FilePreferences(prefs, new Log());
            had.SetInt(DesktopGameHost.DrewOnProcessorKey, 0);
            had.Save();
            var lost = Run(data);
            Assert.True(lost.Code == 0, lost.Output);
            Assert.Contains(KeptSamples, lost.Output, StringComparison.Ordinal);
            Assert.Equal(1, new FilePreferences(prefs, new Log()).GetInt(DesktopGameHost.DrewOnProcessorKey));
            var after = Run(data);
            Assert.Contains(Plain, after.Output, StringComparison.Ordinal);
            Assert.DoesNotContain(KeptSamples, after.Output, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    // the window runs elsewhere ask for the software renderer, which opens without multisampling from the start;
    // this one asks for none, as a child's computer does
    private static (int Code, string Output) Run(string data)
    {
        var display = Path.Combine(Path.GetTempPath(), "wondertrail-display-" + Guid.NewGuid().ToString("N"));
        using var p = WindowRun.StartGame(display, new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = string.Empty }, "--scene", "Main", "--frames", "2", "--data-dir", data);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the window run did not finish in 3 minutes");
        }

        File.Delete(display);
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
