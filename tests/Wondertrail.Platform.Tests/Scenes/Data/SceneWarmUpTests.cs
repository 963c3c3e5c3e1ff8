/*
 * Checks that the warm-up scene reads without problems, and that repeated WarmUp calls on one
 * source share a single task whose result is 0.
 */
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Platform.Tests.Scenes.Data;

public class SceneWarmUpTests
{
    [Fact]
    public async Task The_warm_up_scene_reads_without_problems_so_it_runs_the_paths_real_scenes_take()
    {
        Assert.Empty(YamlSceneSource.WarmUpProblems());

        var source = new YamlSceneSource(Wondertrail.Testing.Harness.NewTempFolder());
        var warmUp = source.WarmUp();
        Assert.Same(warmUp, source.WarmUp());
        Assert.Equal(0, await warmUp);
    }
}
