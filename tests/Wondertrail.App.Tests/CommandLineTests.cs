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
        Assert.Equal(headless, CommandLine.Parse(args).Headless);
    }

    [Fact]
    public void Screenshot_WithAnExplicitHeadless_IsRefused()
    {
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--headless", "--scenario", "a.yaml", "--screenshot", "end.png"]));
        Assert.Contains("--screenshot needs the window", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGame_KeepsNoLogLinesInMemory_AndSeedsItsRandomSourceFromTheClock_AScenarioFixesBoth()
    {
        var game = Program.HostOptionsFor(CommandLine.Parse([]), TextWriter.Null);
        var scenario = Program.HostOptionsFor(CommandLine.Parse(["--scenario", "walk.yaml"]), TextWriter.Null);

        Assert.Equal((false, (int?)null), (game.CaptureLog, game.RandomSeed));
        Assert.Equal((true, (int?)12345), (scenario.CaptureLog, scenario.RandomSeed));
    }

    [Fact]
    public void Camera_TestPatternOnlyWhenAskedFor()
    {
        Assert.False(CommandLine.Parse(["--scene", "UniFace2"]).CameraTestPattern);
        Assert.True(CommandLine.Parse(["--camera", "test"]).CameraTestPattern);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--camera", "/dev/video0"]));
    }

    [Fact]
    public void Voice_QuietOnlyWhenAskedFor()
    {
        Assert.False(CommandLine.Parse(["--scene", "AstroPhysics"]).QuietVoice);
        Assert.True(CommandLine.Parse(["--voice", "quiet"]).QuietVoice);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--voice", "loud"]));
    }
}
