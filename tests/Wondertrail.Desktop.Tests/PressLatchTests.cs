using System.Numerics;
using Wondertrail.Platform.Input;

namespace Wondertrail.Desktop.Tests;

/// <summary>The left button's presses and releases, heard between frames, handed to the frames in order.</summary>
public sealed class PressLatchTests
{
    /// <summary>
    /// Each row: per frame, the events heard before it ('d' a press, 'u' a release, '.' none), the button's state
    /// read in that frame ('D' down, 'U' up), and the edges the frame takes ("du" a whole click, "d", "u" or "-").
    /// </summary>
    [Theory]
    [InlineData("press and release between two frames: one click", "du/U .U", "du -")]
    [InlineData("press in one frame, release in the next", "d/D u/U .U", "d u -")]
    [InlineData("two clicks between two frames: one click a frame", "dudu/U .U .U", "du du -")]
    [InlineData("released and pressed again within a held frame: the release first", "d/D ud/D .D u/U", "d u d u")]
    [InlineData("nothing heard (no hook): the state read once a frame", ".D .D .U .U", "d - u -")]
    [InlineData("a release without its press (pressed outside the window) changes nothing", "u/U .U", "- -")]
    [InlineData("held when the hook came in: the read state counts until an event is heard", ".D u/U .U", "d u -")]
    public void Latch_HandsEachFrameItsEdges_InOrder(string why, string frames, string expected)
    {
        var latch = new PressLatch();
        var edges = new List<string>();
        var held = false;
        foreach (var frame in frames.Split(' '))
        {
            var heard = frame[..^1].TrimEnd('/');
            foreach (var e in heard.Where(c => c != '.'))
            {
                latch.Record(e == 'd');
            }

            var (down, up) = latch.Next(frame[^1] == 'D');
            edges.Add(down || up ? (down ? "d" : string.Empty) + (up ? "u" : string.Empty) : "-");
            held = (held || down) && !up;
            Assert.Equal(held, latch.Held);
        }

        Assert.True(string.Join(' ', edges) == expected, $"{why}: {string.Join(' ', edges)}");
    }

    [Fact]
    public void Clear_ForgetsWhatWasHeard_AndFollowsTheReadState()
    {
        var latch = new PressLatch();
        latch.Record(true);
        latch.Record(false);
        latch.Clear();
        Assert.Equal((false, false), latch.Next(false));
        Assert.Equal((true, false), latch.Next(true));
    }

    /// <summary>
    /// The frames' edges handed to the game's input: where the press lands decides whether the UI's pointer gets it
    /// ('p' went down, 'r' went up) or the on-screen jump button ('J' went down, 'j' went up); the stick takes a press
    /// without a trace in either. Events per frame as in the table above, the frames' outcomes separated by spaces.
    /// </summary>
    [Theory]
    [InlineData("ui", "du", "pr")]
    [InlineData("ui", "d u", "p r")]
    [InlineData("jump", "du", "Jj")]
    [InlineData("jump", "d u", "J j")]
    [InlineData("stick", "du d u", "- - -")]
    public void QuickClick_ReachesWhatItLandsOn_WholeInOneFrame(string where, string frames, string expected)
    {
        var controls = new VirtualControls();
        var state = new InputState();
        var latch = new PressLatch();
        var at = where switch
        {
            "jump" => controls.JumpCentre,
            "stick" => controls.StickCentre,
            _ => new Vector2(640, 360),
        };
        var outcomes = new List<string>();
        foreach (var heard in frames.Split(' '))
        {
            state.BeginFrame();
            foreach (var e in heard)
            {
                latch.Record(e == 'd');
            }

            RaylibInput.Pointer(state, controls, at, latch.Next(heard[^1] == 'd'), latch.Held, 1280, 720);
            var outcome = (state.PointerDown ? "p" : string.Empty) + (state.PointerUp ? "r" : string.Empty)
                + (state.GetButtonDown("Jump") ? "J" : string.Empty) + (state.GetButtonUp("Jump") ? "j" : string.Empty);
            outcomes.Add(outcome.Length > 0 ? outcome : "-");
        }

        Assert.Equal(expected, string.Join(' ', outcomes));
        Assert.False(state.PointerHeld || controls.HasPointer || state.GetButton("Jump"), "something is still held after the last release");
    }
}
