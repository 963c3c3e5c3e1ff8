using Wondertrail.Platform.Input;

namespace Wondertrail.Desktop.Tests;

/// <summary>The keys the game sees held, from the window library's queue of pressed keys and the state read each frame.</summary>
public sealed class KeyLatchTests
{
    /// <summary>
    /// Each row: per frame, the presses of Space queued before it ('p' each, '.' none) and its state read in that
    /// frame ('D' down, 'U' up), or 'x' for a frame in which a script drives the input (the latch is cleared); then
    /// what the game sees in each frame ('d' Space went down, 'u' it went up, '-' nothing, 'x' not read), with '!'
    /// on the frame that finds the queue untrustworthy.
    /// </summary>
    [Theory]
    [InlineData("a tap between two frames: held one frame, let go in the next", true, "p/U .U .U", "d u -")]
    [InlineData("pressed, held, let go", true, "p/D .D .D .U", "d - - u")]
    [InlineData("two taps between two frames: two taps, one after the other", true, "pp/U .U .U .U .U", "d u d u -")]
    [InlineData("a tap, then pressed again and held: two presses", true, "p/U p/D .D .U", "d u d u")]
    [InlineData("a press queued while read as held in both frames (a repeat) changes nothing", true, "p/D p/D .D .U", "d - - u")]
    [InlineData("down with no press queued: read once a frame from then on", true, "p/U .D .U pp/U .U", "d -! u - -")]
    [InlineData("switched off: read once a frame, a tap is lost", false, "p/U p/D .D .U", "- d - u")]
    [InlineData("a script drove the input: owed presses forgotten, no false alarm", true, "pp/U x .D .U", "d x - u")]
    public void Latch_GivesEachPressItsFrames(string why, bool queued, string frames, string expected)
    {
        var latch = new KeyLatch([Key.Space, Key.Escape], queued);
        var seen = new List<string>();
        var held = false;
        foreach (var frame in frames.Split(' '))
        {
            if (frame == "x")
            {
                latch.Clear();
                seen.Add("x");
                continue;
            }

            var pressed = frame[..^2].Where(c => c == 'p').Select(_ => Key.Space).Append(Key.A).ToList();
            var distrust = latch.Next(pressed, [frame[^1] == 'D', false]);
            var now = latch.IsHeld(Key.Space);
            seen.Add((now == held ? "-" : now ? "d" : "u") + (distrust is null ? string.Empty : "!"));
            held = now;
            Assert.False(latch.IsHeld(Key.Escape), "a key never pressed reads as held");
        }

        Assert.True(string.Join(' ', seen) == expected, $"{why}: {string.Join(' ', seen)}");
        Assert.Equal(queued && !expected.Contains('!'), latch.Queued);
    }
}
