using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.World;

/// <summary>
/// A walking scene's frames in their steady state allocate nothing: the systems keep their lists from frame to
/// frame instead of gathering the tree each time (the garbage would otherwise pause the game every few seconds).
/// </summary>
public sealed class SteadyFrameTests
{
    /// <summary>Scene and whether the pet is steered forward the whole time.</summary>
    [Theory]
    [InlineData("Scene0", false)]
    [InlineData("Scene0", true)]
    [InlineData("Traits2", true)]
    public void WalkingScene_SteadyFrames_AllocateNothing(string scene, bool walking)
    {
        using var game = Harness.Start(configure: rt =>
        {
            GameSetup.RegisterScripts(rt);
            rt.Prefs.SetString("selectedPet", "Unicorn");
        });
        game.Load(scene);
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (walking)
                {
                    game.Runtime.Input.SetAxis("Vertical", 1f);
                }

                game.Frames(1);
            }
        }

        Run(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
