/*
 * Pins how the game's executable reads its command line: which arguments give which settings,
 * which are refused, and in what words. Nearly all the tests call CommandLine.Parse and look at
 * the result or at the message of the ArgumentException it throws. Two go a step further: one
 * turns parsed arguments into host options through Program.HostOptionsFor, the other runs
 * Program.Run with --help and reads what it prints. The tests share no state, so their order does
 * not matter.
 */
namespace Wondertrail.App.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--scenario", "a.yaml" }, true)]
    [InlineData(new[] { "--scenario", "a.yaml", "--screenshot", "end.png" }, false)]
    [InlineData(new[] { "--screenshot", "end.png", "--scenario", "a.yaml" }, false)]
    [InlineData(new[] { "--scene", "Main", "--frames", "5", "--screenshot", "end.png" }, false)]
    [InlineData(new[] { "--headless" }, true)]
    public void Scenario_RunsHeadless_UnlessAPictureOfItsEndIsWanted(string[] args, bool headless)
    {
        // A scenario alone implies headless, and a screenshot takes that back. The second and
        // third rows hold the same options in both orders, so the outcome must not depend on which
        // one Parse meets first.
        Assert.Equal(headless, CommandLine.Parse(args).Headless);
    }

    [Fact]
    public void Screenshot_WithAnExplicitHeadless_IsRefused()
    {
        // A headless mode that was only implied gives way to the screenshot; one that was asked
        // for in so many words conflicts with it and throws.
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--headless", "--scenario", "a.yaml", "--screenshot", "end.png"]));
        Assert.Contains("--screenshot needs the window", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGame_KeepsNoLogLinesInMemory_AndSeedsItsRandomSourceFromTheClock_AScenarioFixesBoth()
    {
        var game = Program.HostOptionsFor(CommandLine.Parse([]), TextWriter.Null);
        var scenario = Program.HostOptionsFor(CommandLine.Parse(["--scenario", "walk.yaml"]), TextWriter.Null);

        // The cast gives the null a type, so both tuples are (bool, int?) and compare by value. A
        // null seed means that none is fixed; a scenario gets the same seed on each run.
        Assert.Equal((false, (int?)null), (game.CaptureLog, game.RandomSeed));
        Assert.Equal((true, (int?)12345), (scenario.CaptureLog, scenario.RandomSeed));
    }

    [Fact]
    public void Camera_TestPatternOnlyWhenAskedFor()
    {
        Assert.False(CommandLine.Parse(["--scene", "UniFace2"]).CameraTestPattern);
        Assert.True(CommandLine.Parse(["--camera", "test"]).CameraTestPattern);
        // An unknown value throws instead of falling back to the default camera.
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--camera", "/dev/video0"]));
    }

    [Fact]
    public void Voice_QuietOnlyWhenAskedFor()
    {
        Assert.False(CommandLine.Parse(["--scene", "AstroPhysics"]).QuietVoice);
        Assert.True(CommandLine.Parse(["--voice", "quiet"]).QuietVoice);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--voice", "loud"]));
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, not '0'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number, not '-3'")]
    [InlineData(new[] { "--server", "ftp://school.test" }, "--server needs an http or https address, not 'ftp://school.test'")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "--headless", "Main" }, "unknown option 'Main'")]
    [InlineData(new[] { "--window-size", "1024" }, "--window-size needs a width and a height in pixels such as 1024x768, not '1024'")]
    [InlineData(new[] { "--window-size", "1024x-768" }, "--window-size needs a width and a height in pixels such as 1024x768, not '1024x-768'")]
    [InlineData(new[] { "--window-size", "10x10" }, "--window-size needs a width and a height in pixels such as 1024x768, not '10x10'")]
    [InlineData(new[] { "--headless", "--window-size", "1024x768" }, "--window-size sizes the window; leave out --headless")]
    public void BadArguments_AreRefusedWithAMessageNamingTheOption(string[] args, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        // The whole message is compared, so the exception must be made without a parameter name,
        // which .NET would append to the text. The 10x10 row is well formed and still refused: the
        // size has a lower limit as well as a pattern.
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Values_AreRead_AndHelpListsTheOptions()
    {
        var c = CommandLine.Parse(["--scene", "Main", "--frames", "12", "--server", "https://school.test/", "--data-dir", "d", "--realtime", "--timings"]);
        // One tuple compares six settings at once. The server address is compared as text, so its
        // trailing slash has to survive parsing.
        Assert.Equal(("Main", 12, "https://school.test/", "d", true, true), (c.Scene, c.Frames, c.Server?.ToString(), c.DataDir, c.RealTime, c.Timings));
        Assert.True(CommandLine.Parse(["--help"]).Help);
        Assert.Equal((1024, 768), CommandLine.Parse(["--window-size", "1024x768"]).WindowSize);
        Assert.Null(CommandLine.Parse([]).WindowSize);

        var output = new StringWriter();
        // Help has to go to the first writer and exit with 0; anything printed to the second, the
        // error output, is dropped here and would leave the option check below without its text.
        Assert.Equal(0, Program.Run(["--help"], output, TextWriter.Null));
        Assert.All(new[] { "--headless", "--scenario FILE", "--scene NAME", "--frames N", "--data-dir DIR", "--server URL", "--camera test" }, o => Assert.Contains(o, output.ToString()));
    }
}
