using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// On this software renderer the first start opens the window with multisampling, finds the renderer drawing on the
/// processor and opens it again without; it remembers that, so the next start opens the window once.
/// </summary>
public sealed class SoftwareWindowTests
{
    private const string Reopened = "The window opened again without multisampling";

    [WindowFact]
    public void The_window_opens_again_only_at_the_first_start_on_a_software_renderer()
    {
        var data = Path.Combine(Path.GetTempPath(), "wondertrail-software-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Run(data);
            Assert.True(first.Code == 0, first.Output);
            Assert.Contains(Reopened, first.Output, StringComparison.Ordinal);
            Assert.Equal(1, new FilePreferences(Path.Combine(data, "preferences.json"), new Log()).GetInt(DesktopGameHost.DrewOnProcessorKey));

            var second = Run(data);
            Assert.True(second.Code == 0, second.Output);
            Assert.DoesNotContain(Reopened, second.Output, StringComparison.Ordinal);
            Assert.Equal(1, new FilePreferences(Path.Combine(data, "preferences.json"), new Log()).GetInt(DesktopGameHost.DrewOnProcessorKey));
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
