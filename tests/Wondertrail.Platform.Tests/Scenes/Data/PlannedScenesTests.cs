/*
 * Checks how the validator treats scene names that have no file. A planned name is listed in
 * NotYetBuilt and raises no problem, while an unplanned one is reported.
 */
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Platform.Tests.Scenes.Data;

public class PlannedScenesTests
{
    [Fact]
    public void Validator_ListsPlannedScenesWithoutFiles_AndStillReportsUnplannedOnes()
    {
        using var files = new SceneFiles()
            .Scene("Menu", """
                objects:
                  - name: A
                    components:
                      - ClickTarget
                      - ClickSource:
                          OnClick:
                            - { target: /A, component: ClickTarget, method: LoadScene, arg: Menu }
                            - { target: /A, component: ClickTarget, method: LoadScene, arg: Later }
                            - { target: /A, component: ClickTarget, method: LoadScene, arg: Typo }
                """);
        var validator = new SceneValidator(files.Source())
            .AddPlannedSceneNames(["Menu", "Later", "FromCode"])
            .AddLoadedSceneNames(["FromCode", "Menu"]);

        var problems = validator.ValidateAll().Select(p => p.Message).ToList();

        Assert.Equal(["ClickTarget.LoadScene loads scene 'Typo', which has no scene file"], problems);
        // Menu is left out because it has a file. FromCode has none and is loaded from code only,
        // yet it is listed too, so names from both sources count. The expected order is
        // alphabetical, not the order given.
        Assert.Equal(["FromCode", "Later"], validator.NotYetBuilt);
    }
}
