/*
 * Checks lessons at their edges: empty or shortened lists, repeated contacts, replays, rewards and
 * progress kept between games. Each test starts a headless game through LessonFixture, in some
 * cases altering the scene data first, then drives the lesson with Enter, PressContinue and
 * Answer, which call the trigger handler or the button listeners directly. Progress is read from
 * index_txt, the current step, and index_obj, the position reached in the list of objects to
 * reveal.
 */
using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Logging;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Lessons;

public class LessonEdgeTests
{
    private static Type T(string name) => LessonTableTests.LessonType(name);

    /// <summary>Runs a lesson to its end, answering every question right at once.</summary>
    private static void RunToEnd(LessonFixture f)
    {
        var plan = f.Lesson.Plan;
        // A zone lesson waits at index -1 until the pet enters, and at -1 the loop below would not
        // run at all.
        if (plan.Starts == LessonStart.Zone)
        {
            f.Enter();
        }

        // A lesson ends in one of two ways: index_txt passes the last text and stays there, or a
        // reset puts it back to -1. Both stop the loop.
        while (f.Lesson.index_txt < f.Lesson.InstructionTextList.Count && f.Lesson.index_txt >= 0)
        {
            var step = f.Lesson.index_txt;
            // The question comes before Continue, as in real play, where the button stays hidden
            // until the right answer is given.
            if (Array.Find(plan.Questions, q => q.Step == step) is { } q)
            {
                f.Answer(q.Handler, true);
            }

            f.PressContinue();
            if (f.Lesson.index_txt == -1)
            {
                break;
            }
        }
    }

    [Fact]
    public void EmptyTextList_LabTutorialLoadsItsNextSceneDuringItsOwnStart()
    {
        // Without texts the lesson ends while it starts, so /Lesson is already gone when Start
        // looks for it and the fixture's Lesson stays unset. That leaves the active scene as the
        // thing to check.
        var (h, _) = LessonFixture.Start(T("BeeTutorialMgr"), textCount: 0);
        using var _h = h;
        Assert.Equal("Bee2", h.Runtime.ActiveSceneName);
    }

    [Fact]
    public void ListEnd_LaterStepsRevealNothingWhateverTheirCounts()
    {
        // steps 0 and 1 use up the three objects left; steps 2 to 5 have counts 1, 1, 0, 0 but nothing is left
        var (h, f) = LessonFixture.Start(T("SoundLabMgr"), tweak: x => x.Reveal.RemoveRange(3, x.Reveal.Count - 3));
        using var _h = h;
        f.PressContinue();
        Assert.Equal(3, f.Lesson.index_obj);
        // One press per step from 2 to 5: index_obj must stay at 3, the length of the shortened
        // list, while each step's text still appears.
        for (var k = 2; k < 6; k++)
        {
            f.PressContinue();
            Assert.Equal(3, f.Lesson.index_obj);
            Assert.True(f.Texts[k].ActiveSelf);
        }

        // PressContinue already throws on an error logged during a press; this also covers errors
        // logged while the scene was starting.
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("SoundLabMgr", StringComparison.Ordinal));
    }

    [Fact]
    public void ZoneLesson_OnlyThePetStartsIt_ASecondContactDoesNothing_AndAResetEndReplaysFromStepZero()
    {
        var (h, f) = LessonFixture.Start(T("BubbleKeyMgr"));
        using var _h = h;
        f.Enter("Untagged");
        Assert.Equal(-1, f.Lesson.index_txt);
        f.Enter();
        // If this second contact advanced the lesson, index_txt below would be 1 instead of 0.
        f.Enter();
        Assert.Equal((0, 5), (f.Lesson.index_txt, f.Lesson.index_obj));
        f.PressContinue();
        f.Answer("answer", true);
        f.PressContinue();
        Assert.Equal((-1, 0), (f.Lesson.index_txt, f.Lesson.index_obj));
        Assert.False(f.Bubble!.ActiveSelf);

        f.Enter();
        Assert.Equal((0, 5), (f.Lesson.index_txt, f.Lesson.index_obj));
        Assert.True(f.Texts[0].ActiveSelf);
        Assert.True(f.Bubble.ActiveSelf);
        Assert.True(f.Continue.ActiveSelf);
    }

    [Fact]
    public void HandOverWithoutReset_EndsAgainAtOnceOnAnyLaterAdvance()
    {
        var (h, f) = LessonFixture.Start(T("ElectronZero"));
        using var _h = h;
        RunToEnd(f);
        var next = f.Field("nextTrigger");
        Assert.True(next.ActiveSelf);
        // Switched off by hand so that the next advance has something visible to do. Had the
        // lesson reset, UpdateTutorial would show a text instead of handing over again.
        next.SetActive(false);
        f.Lesson.UpdateTutorial();
        Assert.True(next.ActiveSelf);
        Assert.All(f.Texts, t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void HoneyStove_EveryContactAdvances_EvenMidQuestion_AndTheLastPaysTheReward()
    {
        var (h, f) = LessonFixture.Start(T("HoneyStoveMgr"));
        using var _h = h;
        f.Enter("Untagged");
        Assert.Equal(0, f.Lesson.index_txt);
        f.Enter("Untagged");
        Assert.Equal(1, f.Lesson.index_txt);
        Assert.True(f.Field("answer3").ActiveSelf, "the second question is up without an answer to the first");
        f.Enter();
        f.Enter();
        // No frame has run since the last contact, so the scene is still pending and the old
        // scene's Tracker can still be read.
        Assert.Equal("Scene8", h.Runtime.PendingScene);
        Assert.Equal(1, h.Runtime.Prefs.GetInt("coins"));
        Assert.True(h.Object("Tracker").GetComponent<AchievementTracker>()!.CheckCompleted("Explorer", "EcoSystem"));
    }

    [Fact]
    public void HydThree_RightAnswerAlsoShowsThePhoton()
    {
        var (h, f) = LessonFixture.Start(T("HydThreeMgr"));
        using var _h = h;
        f.Enter();
        f.PressContinue();
        Assert.False(f.Field("photon").ActiveSelf);
        // The wrong answer goes first to show that the photon depends on the right one, not on any
        // answer.
        f.Answer("answertwo", false);
        Assert.False(f.Field("photon").ActiveSelf);
        f.Answer("answertwo", true);
        Assert.True(f.Field("photon").ActiveSelf);
        Assert.True(f.Field("textC").ActiveSelf);
    }

    [Fact]
    public void FreezeZero_ThePictureIsHiddenAfterEveryStep()
    {
        var (h, f) = LessonFixture.Start(T("FreezeZero"));
        using var _h = h;
        var picture = f.Field("rawimage");
        Assert.False(picture.ActiveSelf);
        Assert.False(f.Field("icecreamGraph").ActiveSelf);
        f.PressContinue();
        f.Answer("answer", true);
        // The picture is already hidden here, so it is shown by hand; otherwise the check after
        // the next step would pass without the lesson hiding anything.
        picture.SetActive(true);
        f.PressContinue();
        Assert.Equal(2, f.Lesson.index_txt);
        Assert.False(picture.ActiveSelf);
        Assert.True(f.Field("icecreamGraph").ActiveSelf);
    }

    [Fact]
    public void Horseshoe_RewardAlsoOpensTheSlab()
    {
        var (h, f) = LessonFixture.Start(T("HorseshoeMgr"));
        using var _h = h;
        // Starting from 4 shows that the reward adds to the saved coins (4 + 1 = 5) and does not
        // just set them to 1.
        h.Runtime.Prefs.SetInt("coins", 4);
        RunToEnd(f);
        Assert.Equal(5, h.Runtime.Prefs.GetInt("Slab"));
        Assert.Equal(5, h.Runtime.Prefs.GetInt("coins"));
        Assert.True(h.Object("Tracker").GetComponent<AchievementTracker>()!.CheckCompleted("Scientist", "Magnetic"));
    }

    [Theory]
    [InlineData("BeeTwoMgr", "Song2")]
    [InlineData("BeeThreeMgr", "Song3")]
    public void BeeSong_LoopsFromTheEntryUntilTheEnd(string lesson, string clip)
    {
        var (h, f) = LessonFixture.Start(T(lesson));
        using var _h = h;
        var audio = h.Object("Song").GetComponent<MusicPause>()!;
        f.Enter();
        Assert.True(audio.isClipPlaying());
        var field = LessonParts.Field(T(lesson), clip)!.GetValue(f.Lesson);
        // Needed before the Same check, which would also pass if both the field and the cached
        // effect were null.
        Assert.NotNull(field);
        Assert.Same(field, audio.cachedEffect);
        Assert.True(audio.cachedEffectLoop);
        RunToEnd(f);
        Assert.False(audio.isClipPlaying());
    }

    [Fact]
    public void ElectronZero_LogsEachAnswerBeforeHandlingIt()
    {
        var (h, f) = LessonFixture.Start(T("ElectronZero"));
        using var _h = h;
        for (var i = 0; i < 3; i++)
        {
            f.PressContinue();
        }

        f.Answer("answer", false);
        f.Answer("answer", true);
        var lines = h.Log.Entries.Where(e => e.Message.StartsWith("valueofcorrectis", StringComparison.Ordinal)).Select(e => e.Message);
        // The whole filtered list is compared, so a missing, extra or swapped entry fails.
        Assert.Equal(["valueofcorrectisFalse", "valueofcorrectisTrue"], lines);
    }

    [Fact]
    public void FlyZero_ReplacesTheContinueButtonsCodeListenersWithItsOwnAdvance()
    {
        var (h, f) = LessonFixture.Start(T("FlyZero"));
        using var _h = h;
        Assert.All(f.Lesson.ObjectList.Where(o => o.Name.StartsWith("Zone", StringComparison.Ordinal)), z => Assert.False(z.ActiveSelf));
        // The fixture writes ZoneA and ZoneB as active, so finding them off shows that the lesson
        // itself hid them at its start.
        Assert.All(((FlyZero)f.Lesson).triggers, z => Assert.False(z.ActiveSelf));
        f.PressContinue();
        Assert.Equal(1, f.Lesson.index_txt);
        // For a lesson that rewires Continue, the fixture adds an OldWiring object whose
        // CodeListener hooks the button on waking. The flag stays false only if that listener was
        // removed before the press.
        Assert.False(f.StaleListenerRan);
    }

    [Fact]
    public void KSpace_WithAnEmptyList_LeavesTheContinueButtonAsAuthored()
    {
        // The button is authored hidden and the reveal list is empty, so a lesson that showed
        // Continue regardless would be caught.
        var (h, f) = LessonFixture.Start(T("KSpaceMgr"), tweak: x =>
        {
            x.Reveal.Clear();
            x.ContinueShown = false;
        });
        using var _h = h;
        Assert.False(f.Continue.ActiveSelf);
    }

    [Fact]
    public void OpticsStages_AfterTheTutorial_MultiplyTo30_AndARepeatMultipliesAgain()
    {
        // All the games share this data folder, so each one continues from the progress the
        // previous one saved. Each pass of the loop disposes its harness before the next game
        // opens the folder.
        var data = Harness.NewTempFolder();
        foreach (var lesson in new[] { "GeoOpticsLessonMgr", "KSpaceMgr", "KhilltopScopeMgr", "GScopeMgr" })
        {
            var (h, f) = LessonFixture.Start(T(lesson), dataDir: data);
            using var _h = h;
            RunToEnd(f);
            h.Frames(1);
        }

        var (last, _) = LessonFixture.Start(T("GScopeMgr"), dataDir: data);
        // A new game that plays nothing: the 30 it reads must have come from the saved data.
        using (last)
        {
            var tracker = last.Object("Tracker").GetComponent<AchievementTracker>()!;
            Assert.Equal(30.0, tracker.GetVal("Tamer", "Optics"));
        }

        var (again, f2) = LessonFixture.Start(T("GScopeMgr"), dataDir: data);
        using (again)
        {
            RunToEnd(f2);
            // Finishing GScopeMgr a second time doubles the value, 30 x 2 = 60, so a stage's
            // factor is applied on each completion and not just the first.
            Assert.Equal(60.0, again.Object("Tracker").GetComponent<AchievementTracker>()!.GetVal("Tamer", "Optics"));
        }

        Directory.Delete(data, recursive: true);
    }
}
