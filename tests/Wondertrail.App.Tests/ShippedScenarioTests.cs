using Wondertrail.Testing;

namespace Wondertrail.App.Tests;

/// <summary>
/// Every scenario the docs ship plays headless through the executable's own entry, on a fresh data folder, as a
/// tester would run it: sign-in on a worker thread included, which a headless run must wait for in real time.
/// </summary>
public class ShippedScenarioTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(RepositoryFolder.Path("docs", "scenarios"), "*.yaml").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ShippedScenario_PassesHeadless_OnAFreshDataFolder(string script)
    {
        var dataDir = Harness.NewTempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Program.Run(
            ["--scenario", RepositoryFolder.Path("docs", "scenarios", script), "--data-dir", dataDir, "--content", RepositoryFolder.Path("content")],
            stdout,
            stderr);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains(" passed (", stdout.ToString(), StringComparison.Ordinal);
    }
}
