/*
 * Runs SceneLinks.WrittenLoads over this test assembly, where two private fixture classes hold
 * scene names in the places it must look. The fixtures are never started; their compiled code is
 * what is read.
 */
using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Tests.Content;

/// <summary>The scene names read from compiled code, which the validator holds against the scene files.</summary>
public class WrittenLoadsTests
{
    [Fact]
    public void WrittenLoads_HoldTheNamesHandedToTheLoaderAndThoseLessonsLoad_NotOtherTexts()
    {
        var loads = SceneLinks.WrittenLoads(typeof(WrittenLoadsTests).Assembly);

        Assert.Contains("FixtureLoadedByCode", loads);
        Assert.Contains("FixtureLoadedInRoutine", loads);
        Assert.Contains("FixtureLoadedByLesson", loads);
        Assert.DoesNotContain("FixtureOnlyLogged", loads);
    }

    private sealed class LoadsByCode : Behaviour
    {
        public void Go()
        {
            // Also a text handed to a call on Runtime, but not to the loader, so it must stay out
            // of the result.
            Runtime.Log.Info("FixtureOnlyLogged");
            Runtime.LoadScene("FixtureLoadedByCode");
        }

        /// <summary>
        /// An iterator's body is compiled into a class of its own, so this name is not found in the
        /// code of Later itself.
        /// </summary>
        public System.Collections.IEnumerator Later()
        {
            yield return null;
            Runtime.LoadScene("FixtureLoadedInRoutine");
        }
    }

    private sealed class LoadsByPlan : LessonStepMachine
    {
        private static readonly LessonPlan plan = new()
        {
            Starts = LessonStart.SceneStart,
            Steps = [],
            Walk = LessonWalk.HideAll(),
            End = [Do.Load("FixtureLoadedByLesson")],
        };

        public override LessonPlan Plan => plan;
    }
}
