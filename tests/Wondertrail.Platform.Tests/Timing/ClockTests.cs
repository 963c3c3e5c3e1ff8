/*
 * Tests game time: fixed steps, coroutines, delayed calls, the main-thread queue and the
 * repeatability of the clock. Start builds a game whose scene has one object, W, with a Waiter
 * that notes in Marks what has run and in which order. The tests start work, move the game on with
 * Frames or Seconds and compare the marks. Sixty frames make one second, and the waits are chosen
 * to end well between checks, so rounding in a single frame does not decide a result.
 */
using System.Collections;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Timing;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Timing;

public class ClockTests
{
    private sealed class Waiter : Behaviour
    {
        public List<string> Marks { get; } = [];

        public IEnumerator Scaled(float seconds)
        {
            Marks.Add("begin");
            yield return new WaitForSeconds(seconds);
            Marks.Add("scaled");
        }

        public IEnumerator Realtime(float seconds)
        {
            // Counts unscaled time, so it ends even while TimeScale is 0.
            yield return new WaitForSecondsRealtime(seconds);
            Marks.Add("realtime");
        }

        public IEnumerator Nested()
        {
            // Yielding another enumerator runs it to its end before this one goes on, so "after
            // nested" must follow "scaled".
            yield return Scaled(0.1f);
            Marks.Add("after nested");
        }

        public void Ring() => Marks.Add("ring");

        /// <summary>
        /// Reached only through its name in a string, so renaming it breaks the Invoke test without
        /// a compile error.
        /// </summary>
        private void Quiet() => Marks.Add("quiet");
    }

    /// <summary>
    /// The caller owns the returned game and disposes it. The scene must be loaded before W can be
    /// looked up.
    /// </summary>
    private static (Harness, Waiter) Start()
    {
        var game = Harness.Start(c => c.Register("S", s => s.Create("W").AddComponent<Waiter>()));
        game.Load("S");
        return (game, game.Object("W").GetComponent<Waiter>()!);
    }

    [Fact]
    public void FixedSteps_FollowScaledTime()
    {
        var (game, _) = Start();
        using (game)
        {
            var fixedCount = 0;
            var probe = game.Runtime.Scene.Create("F").AddComponent<Probe>();
            probe.Journal = [];
            game.Frames(60);
            fixedCount = probe.Count("FixedUpdate");
            Assert.InRange(fixedCount, 49, 51); // one second at 0.02 s per step

            // At half speed 60 frames bring 0.5 s of scaled time, or 25 steps of 0.02 s, with one
            // either way allowed for the remainder carried over.
            game.Runtime.Time.TimeScale = 0.5f;
            game.Frames(60);
            Assert.InRange(probe.Count("FixedUpdate") - fixedCount, 24, 26);

            // At scale 0 fixed steps stop altogether, but Update still runs once in each of the 60
            // frames.
            game.Runtime.Time.TimeScale = 0f;
            var frozen = probe.Count("FixedUpdate");
            var updates = probe.Count("Update");
            game.Frames(60);
            Assert.Equal(frozen, probe.Count("FixedUpdate"));
            Assert.Equal(updates + 60, probe.Count("Update"));
        }
    }

    [Fact]
    public void TimeScaleZero_FreezesScaledWaitsButNotUnscaled_AndPersistsAcrossLoads()
    {
        var (game, w) = Start();
        using (game)
        {
            game.Runtime.Time.TimeScale = 0f;
            w.StartCoroutine(w.Scaled(0.5f));
            w.StartCoroutine(w.Realtime(0.5f));
            w.Invoke(nameof(Waiter.Ring), 0.5f);
            var scaledBefore = game.Runtime.Time.Time;
            // One second is twice each wait. "scaled" and "ring" are missing afterwards, which
            // shows that delayed calls use scaled time as well.
            game.Seconds(1f);
            Assert.Equal(["begin", "realtime"], w.Marks);
            Assert.Equal(scaledBefore, game.Runtime.Time.Time);
            Assert.True(game.Runtime.Time.UnscaledTime >= 1f);

            game.Runtime.Scenes.Register("T", s => s.Create("X"));
            game.Runtime.LoadScene("T");
            game.Frames(1);
            Assert.Equal(0f, game.Runtime.Time.TimeScale);
        }
    }

    [Fact]
    public void Coroutines_WaitScaledSeconds_NestAndZeroMeansNextFrame()
    {
        var (game, w) = Start();
        using (game)
        {
            w.StartCoroutine(w.Nested());
            // StartCoroutine runs the body at once up to its first real wait, here inside the
            // nested enumerator, before any frame passes.
            Assert.Equal(["begin"], w.Marks);
            game.Seconds(0.05f);
            Assert.Equal(["begin"], w.Marks);
            // The total is now 0.15 s, past the 0.1 s wait, where 0.05 s was not enough.
            game.Seconds(0.1f);
            Assert.Equal(["begin", "scaled", "after nested"], w.Marks);

            w.Marks.Clear();
            // A wait of zero still gives up the current frame: the rest runs in the next one and
            // not inside StartCoroutine.
            w.StartCoroutine(w.Scaled(0f));
            Assert.Equal(["begin"], w.Marks);
            game.Frames(1);
            Assert.Equal(["begin", "scaled"], w.Marks);
        }
    }

    [Fact]
    public void CoroutinesAndDelayedCalls_StopWhenObjectHidden()
    {
        var (game, w) = Start();
        using (game)
        {
            w.StartCoroutine(w.Scaled(0.2f));
            w.Invoke(nameof(Waiter.Ring), 0.2f);
            Assert.True(w.IsInvoking(nameof(Waiter.Ring)));
            w.GameObject.SetActive(false);
            game.Seconds(0.5f);
            // Both deadlines passed while the object was hidden. Another half second after showing
            // it proves that the work was dropped, not merely paused.
            w.GameObject.SetActive(true);
            game.Seconds(0.5f);
            Assert.Equal(["begin"], w.Marks);

            // a hidden object cannot start one
            w.GameObject.SetActive(false);
            Assert.Null(w.StartCoroutine(w.Scaled(0.1f)));
            Assert.Contains(game.Log.Entries, e => e.Message.Contains("inactive", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Invoke_CallsMethodByNameAnyVisibility_UnknownNameIsAnError()
    {
        var (game, w) = Start();
        using (game)
        {
            w.Invoke("Quiet", 0.1f);
            w.InvokeRepeating(nameof(Waiter.Ring), 0.1f, 0.1f);
            // Ring is due at 0.1, 0.2 and 0.3 s, so 0.35 s gives three calls and stays clear of
            // the fourth at 0.4.
            game.Seconds(0.35f);
            Assert.Equal(1, w.Marks.Count(m => m == "quiet"));
            Assert.Equal(3, w.Marks.Count(m => m == "ring"));
            w.CancelInvoke(nameof(Waiter.Ring));
            game.Seconds(0.3f);
            Assert.Equal(3, w.Marks.Count(m => m == "ring"));

            // The unknown name shows up as an error in the log and not as an exception to the
            // caller.
            w.Invoke("NoSuchMethod", 0f);
            Assert.Contains(game.Log.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void MainThreadQueue_RunsWorkFromOtherThreadsAtNextFrameStart()
    {
        var (game, w) = Start();
        using (game)
        {
            var mainThread = Environment.CurrentManagedThreadId;
            int? ranOn = null;
            var worker = new Thread(() => game.Runtime.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
            worker.Start();
            // After Join the work has certainly been posted, so a null ranOn means it is waiting
            // in the queue and did not run on the worker.
            worker.Join();
            Assert.Null(ranOn);
            game.Frames(1);
            Assert.Equal(mainThread, ranOn);
        }
    }

    [Fact]
    public void SameInputs_GiveTheSameClock()
    {
        double Run()
        {
            var (game, w) = Start();
            using (game)
            {
                game.Runtime.Time.TimeScale = 0.75f;
                game.Frames(123);
                return game.Runtime.Time.Time + game.Runtime.Time.FrameCount;
            }
        }

        // Each run starts a new game, and the sums must be exactly equal, so no wall-clock time
        // may enter the clock.
        Assert.Equal(Run(), Run());
    }
}
