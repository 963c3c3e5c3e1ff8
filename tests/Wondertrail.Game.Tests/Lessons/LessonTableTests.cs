/*
 * Plays each lesson in one table from start to finish on a fixture scene and compares it, step by
 * step, with that table and the lesson's own plan. A row packs the questions and the ending into
 * short strings, which the test splits and checks against what is shown, counted, saved and
 * loaded. The continue press at the bottom of each pass moves the lesson to the next index, and
 * the press after the last step sets off the ending. A separate test keeps the table in line with
 * the lesson classes.
 */
using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Game.Scripts.State;

namespace Wondertrail.Game.Tests.Lessons;

/// <summary>
/// Every lesson run on its fixture from start to end: after each step exactly its own text is shown, the counters
/// follow the step table, its revealed objects are shown; each question takes two wrong answers, then the right
/// one; the end loads its scene, pays its unicoin, writes its achievement or hands over to the next zone.
/// </summary>
public class LessonTableTests
{
    // lesson, steps, questions ("step:handler:form", F hide-first, R hide-on-right, K keep-question), end
    // ends: "load SCENE [value CAT ITEM V]", "reward CAT ITEM", "handover reset", "handover"
    public static TheoryData<string, int, string, string> Lessons => new()
    {
        { "AstroTutorialMgr", 19, "7:answerboo:F 17:answer:F", "load AstroPhysics2 value Tamer Astro 1" },
        { "BeeTutorialMgr", 9, "6:answer:F", "load Bee2" },
        { "BiophysicsSceneMgr", 8, "6:answer:F", "load Biophysics2" },
        { "FlightTutorialMgr", 12, "6:answerboo:F 10:answer:F", "load FlightTraining" },
        { "GeoOpticsLessonMgr", 8, "6:answer:F", "load OpticsGeometric2 value Tamer Optics 1" },
        { "GScopeMgr", 6, "3:answer:F", "load OpticsGeometric2 value Tamer Optics -2" },
        { "KSpaceMgr", 5, "3:answer:F", "load OpticsGeometric2 value Tamer Optics -3" },
        { "KhilltopScopeMgr", 6, "3:answer:F", "load OpticsGeometric2 value Tamer Optics -5" },
        { "GeoPhysicsLabController", 16, "8:answer:F 9:answerboo:F 14:answerpoo:F", "load Estuary" },
        { "MagneticSceneMgr", 9, "6:answer:F", "load Compass" },
        { "NucTutorialMgr", 9, "5:answerboo:F 7:answer:F", "load NuclearPhysics2" },
        { "PhysicalOpticsLessonMgr", 9, "2:answerpoo:F 6:answer:F", "load OpticsPhysical2" },
        { "PlasmaLessonMgr", 11, "6:answerpoo:F 9:answer:F", "load PlasmaPhysics2" },
        { "PoppyLabController", 12, "3:answerpoo:F 6:answer:F", "load Poppy2" },
        { "SalmonLabController", 11, "8:answerpoo:F 9:answer:F", "load Salmon2" },
        { "SoundLabMgr", 10, "6:answerpoo:F 7:answer:F", "load Sound2" },
        { "StaticSceneMgr", 9, "7:answer:F", "load Static2" },
        { "ThermoDMgr", 11, "5:answerpoo:F 8:answer:F", "load ThermoD2" },
        { "TraitsSceneMgr", 14, "6:answer:F 11:answerpoo:F", "load Traits2" },
        { "BeeTwoMgr", 2, "1:answer:F", "handover reset" },
        { "BeeThreeMgr", 2, "1:answer:K", "reward Explorer Sound" },
        { "BubbleKeyMgr", 2, "1:answer:F", "handover reset" },
        { "FirGlowMgr", 3, "1:answer:F", "reward Scientist Electric" },
        { "FreezeOne", 3, "", "handover reset" },
        { "FreezeTwo", 3, "", "handover reset" },
        { "HatcheryController", 7, "4:answer:R 5:answertwo:R", "reward Explorer GeoPhysics" },
        { "HatcheryControllerSalmon", 7, "4:answer:R 5:answertwo:R", "reward Explorer SalmonCycle" },
        { "HoneyStoveMgr", 3, "0:answer:R 1:answertwo:R", "reward Explorer EcoSystem" },
        { "HorseshoeMgr", 3, "1:answer:K", "reward Scientist Magnetic" },
        { "HydThreeMgr", 3, "1:answertwo:F", "reward Explorer NuclearPhysics" },
        { "MoutainMgr", 3, "1:answer:R", "load Compass2" },
        { "PhysOpsMgrThree", 7, "3:answertwo:R", "reward Tamer Spectrum" },
        { "PhysOpsMgrTwo", 4, "2:answer:K", "handover reset" },
        { "PlasmaThree", 3, "1:answer:F", "handover reset" },
        { "PoppyTeaMgr", 3, "1:answer:F", "reward Explorer PoppyCycle" },
        { "StoveMgr", 3, "1:answertwo:R", "reward Explorer BioPhysics" },
        { "TankMgr", 3, "0:answer:F", "handover reset" },
        { "ElectronZero", 4, "3:answer:F", "handover" },
        { "FlyZero", 4, "1:answer:F", "handover" },
        { "FreezeZero", 5, "1:answer:F 3:answergoo:F", "handover reset" },
        { "HeliumMgrOne", 5, "4:answer:F", "handover" },
        { "HydZeroMgr", 3, "1:answer:F", "handover" },
        { "PoppyStartMgr", 2, "0:answer:R", "handover" },
    };

    /// <summary>
    /// The name must be the exact class name in the Lessons namespace; one without a class throws
    /// with that name, so a typing error in a row is easy to find.
    /// </summary>
    public static Type LessonType(string name) =>
        typeof(LessonStepMachine).Assembly.GetType("Wondertrail.Game.Scripts.Lessons." + name) ?? throw new InvalidOperationException(name);

    [Fact]
    public void Table_CoversEveryLessonClass()
    {
        // Both sides are sorted, so the order of the rows is free, but a class without a row, a
        // row without a class or a name listed twice fails. Only the assembly holding
        // LessonStepMachine is searched, so subclasses declared in the tests need no row.
        var classes = typeof(LessonStepMachine).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(LessonStepMachine))).Select(t => t.Name).Order();
        Assert.Equal(Lessons.Select(r => (string)r[0]).Order(), classes);
    }

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Lesson_RunsThroughStepsQuestionsAndEnd(string name, int steps, string questions, string end)
    {
        var type = LessonType(name);
        var (h, f) = LessonFixture.Start(type);
        using var _ = h;
        var lesson = f.Lesson;
        var plan = lesson.Plan;
        Assert.Equal(steps, plan.Steps.Length);
        // Keys each question by its step: "7:answerboo:F 17:answer:F" becomes 7 to (answerboo, F)
        // and 17 to (answer, F). An empty string gives an empty dictionary, for lessons that ask
        // nothing, and two questions on one step would throw.
        var asked = questions.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(q => q.Split(':'))
            .ToDictionary(p => int.Parse(p[0]), p => (Handler: p[1], Form: p[2]));
        var feedback = plan.Questions.SelectMany(q => new[] { q.RightText, q.WrongText }).ToArray();

        // A zone lesson stands at index -1 until the player enters, so the entry has to come
        // before the loop, which expects index 0 on its first pass. Other lessons are already at
        // step 0 here.
        if (plan.Starts == LessonStart.Zone)
        {
            Assert.Equal(-1, lesson.index_txt);
            Assert.False(f.Continue.ActiveSelf, "the continue button waits hidden");
            f.Enter();
        }

        var expectedObj = 0;
        for (var k = 0; k < steps; k++)
        {
            var before = expectedObj;
            // Mirrors the lesson's object counter. A negative table entry adds nothing, and once
            // the counter has reached the end of ObjectList later entries are ignored. In
            // StaticSceneMgr, step 7 reveals 2 objects from position 11, which takes the counter
            // to 13.
            if (expectedObj < lesson.ObjectList.Count)
            {
                expectedObj += Math.Max(0, plan.Steps[k]);
            }

            Assert.Equal(k, lesson.index_txt);
            Assert.Equal(expectedObj, lesson.index_obj);
            // Collects the indexes of all active texts, so the comparison fails both when the
            // step's own text is hidden and when an earlier one was left on.
            Assert.Equal([k], f.Texts.Select((t, i) => (t, i)).Where(x => x.t.ActiveSelf).Select(x => x.i));
            for (var i = before; i < expectedObj; i++)
            {
                var o = lesson.ObjectList[i];
                Assert.True(o.ActiveSelf, $"{name} step {k}: revealed {o.Name} is hidden");
            }

            // Covers the feedback of all the lesson's questions, which proves that the last
            // continue press cleared the answer given one step before.
            Assert.All(feedback, t => Assert.False(f.Field(t).ActiveSelf, $"{name} step {k}: {t} still shown"));
            if (asked.TryGetValue(k, out var q))
            {
                // The handler name ties the row to the plan and must be unique within the lesson.
                var question = Assert.Single(plan.Questions, x => x.Handler == q.Handler);
                Assert.Equal(k, question.Step);
                Assert.False(f.Continue.ActiveSelf, $"{name} step {k}: continue shown at a question");
                Assert.True(f.Field(question.AnswerA).ActiveSelf && f.Field(question.AnswerB).ActiveSelf, $"{name} step {k}: answers hidden");
                // The second wrong answer shows that the first left the question open, with both
                // answers still there and continue still held back.
                for (var wrong = 0; wrong < 2; wrong++)
                {
                    f.Answer(q.Handler, false);
                    Assert.True(f.Field(question.WrongText).ActiveSelf);
                    Assert.False(f.Field(question.RightText).ActiveSelf);
                    Assert.True(f.Field(question.AnswerA).ActiveSelf && f.Field(question.AnswerB).ActiveSelf);
                    Assert.False(f.Continue.ActiveSelf);
                    // Form F hides the step's text at the first answer, even a wrong one; R and K
                    // keep it up while the answers are wrong.
                    Assert.Equal(q.Form != "F", f.Texts[k].ActiveSelf);
                }

                f.Answer(q.Handler, true);
                Assert.True(f.Field(question.RightText).ActiveSelf);
                Assert.False(f.Field(question.WrongText).ActiveSelf);
                Assert.False(f.Field(question.AnswerA).ActiveSelf || f.Field(question.AnswerB).ActiveSelf, $"{name} step {k}: answers still shown");
                Assert.True(f.Continue.ActiveSelf);
                // After the right answer only K still shows the text: R hides it now, and F had
                // hidden it already.
                Assert.Equal(q.Form == "K", f.Texts[k].ActiveSelf);
            }
            else
            {
                // The negation binds before the comparison: continue must be shown at each step
                // without a question, except at step 0 of StoveMgr, where it must be hidden. The
                // press below is still made there, and the next pass expects index 1.
                Assert.True(!(name == "StoveMgr" && k == 0) == f.Continue.ActiveSelf, $"{name} step {k}: continue shown is {f.Continue.ActiveSelf}");
            }

            f.PressContinue();
        }

        // Each listed question was matched to a plan entry in the loop, so equal counts mean the
        // plan holds none that the row leaves out.
        Assert.Equal(asked.Count, plan.Questions.Length);
        var words = end.Split(' ');
        var tracker = h.Object("Tracker").GetComponent<AchievementTracker>()!;
        switch (words[0])
        {
            case "load":
                Assert.Equal(words[1], h.Runtime.PendingScene);
                if (words.Length > 2)
                {
                    // In "load AstroPhysics2 value Tamer Astro 1" words 3 and 4 name the ledger
                    // entry and word 5 its value, here 1. The value is written without marking the
                    // entry completed.
                    Assert.Equal(double.Parse(words[5], System.Globalization.CultureInfo.InvariantCulture), tracker.GetVal(words[3], words[4]));
                    Assert.False(tracker.CheckCompleted(words[3], words[4]));
                }

                // This ending pays no unicoin. The scene is only pending at first and becomes the
                // active one after a frame.
                Assert.Equal(0, h.Runtime.Prefs.GetInt("coins"));
                h.Frames(1);
                Assert.Equal(words[1], h.Runtime.ActiveSceneName);
                break;
            case "reward":
                // No frame is run in this case, so Scene8 stays pending and the lesson's own
                // objects can still be examined. The coin is checked twice, in the saved prefs and
                // in the lesson's coin field.
                Assert.Equal("Scene8", h.Runtime.PendingScene);
                Assert.Equal(1, h.Runtime.Prefs.GetInt("coins"));
                Assert.Equal(1, (int)LessonParts.Field(type, "coin")!.GetValue(lesson)!);
                Assert.True(tracker.CheckCompleted(words[1], words[2]));
                Assert.False(f.Bubble!.ActiveSelf);
                Assert.False(f.Continue.ActiveSelf);
                break;
            default:
                Assert.Null(h.Runtime.PendingScene);
                Assert.True(f.Field("nextTrigger").ActiveSelf, "the next zone opens");
                Assert.False(f.Bubble!.ActiveSelf);
                Assert.False(f.Continue.ActiveSelf);
                Assert.All(f.Texts, t => Assert.False(t.ActiveSelf));
                if (words.Length > 1)
                {
                    // With "reset" the counters go back to where a zone lesson waits for its
                    // player, text -1 and object 0.
                    Assert.Equal((-1, 0), (lesson.index_txt, lesson.index_obj));
                }
                else
                {
                    // Without "reset" the index stays one past the last step: 4 for a lesson with
                    // steps 0 to 3.
                    Assert.Equal(steps, lesson.index_txt);
                }

                break;
        }

        // Applies to all three endings: an error logged anywhere in the run fails the lesson,
        // unless its message mentions achievements in any letter case.
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == Wondertrail.Platform.Logging.LogLevel.Error && !e.Message.Contains("achievement", StringComparison.OrdinalIgnoreCase));
    }
}
