/*
 * Runs the executable's entry once, for a single headless frame of scene Main, and checks the
 * timing lines it prints. One generated pattern reads the scene's load time with its five phases,
 * the other the moments counted from the start of the process. Both match literal text, so a
 * change to the wording or order of those lines fails the test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Wondertrail.Testing;

namespace Wondertrail.App.Tests;

/// <summary>What <c>--timings</c> tells, which the cold-load benchmark reads.</summary>
public partial class TimingsTests
{
    [Fact]
    public void A_load_tells_its_phases_within_its_time_and_the_start_up_its_moments_in_order()
    {
        var stdout = new StringWriter();
        var code = Program.Run(
            ["--headless", "--scene", "Main", "--frames", "1", "--timings", "--data-dir", Harness.NewTempFolder(), "--content", RepositoryFolder.Path("content")],
            stdout,
            TextWriter.Null);
        var output = stdout.ToString();
        Assert.True(code == 0, output);

        var load = LoadLine().Match(output);
        Assert.True(load.Success, output);
        // Group 0 is the whole match, so the numbers start at 1: values[0] is the total, and
        // values[1] to values[5] are read, plan, objects, wake and systems.
        var values = Enumerable.Range(1, 6).Select(i => double.Parse(load.Groups[i].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.All(values, v => Assert.True(v >= 0, output));

        // the first load of a scene reads and plans its file; the phases are parts of the load, not more than it
        Assert.True(values[1] > 0 && values[2] > 0, output);
        // The phases may exceed the total by half a millisecond at most: with a total of 10.0
        // their sum may reach 10.5.
        Assert.InRange(values[1..].Sum(), 0, values[0] + 0.5);

        var moments = MomentLine().Matches(output).Select(m => (m.Groups[1].Value, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(["main entered", "host made", "runtime made", "window opened", "input ready", "renderer ready", "sound ready", "game configured", "runtime started", "first frame done"], moments.Select(m => m.Item1));
        // Compared with a sorted copy of itself, so times may never fall; equal neighbours pass,
        // since they are whole milliseconds.
        Assert.Equal(moments.Select(m => m.Item2).Order(), moments.Select(m => m.Item2));
    }

    [GeneratedRegex(@"timings: scene Main loaded in ([0-9.]+) ms \(read ([0-9.]+), plan ([0-9.]+), objects ([0-9.]+), wake ([0-9.]+), systems ([0-9.]+)\)")]
    private static partial Regex LoadLine();

    [GeneratedRegex(@"timings: (.+?) ([0-9]+) ms after the process started")]
    private static partial Regex MomentLine();
}
