using Wondertrail.Game.Scripts.Lessons;

namespace Wondertrail.Game.Tests.Lessons;

public class LessonSceneCheckTests
{
    public static TheoryData<string> AllLessons => new(LessonTableTests.Lessons.Select(r => (string)r[0]));

    [Theory]
    [MemberData(nameof(AllLessons))]
    public void Check_PassesEveryLessonOnItsFixture(string name)
    {
        var (h, _) = LessonFixture.Start(LessonTableTests.LessonType(name), tweak: null);
        using var _h = h;
        // the lesson's scene may already have moved on (an empty lab), so check the scene the fixture is in
        Assert.Empty(new LessonSceneCheck().Check(h.Runtime.Scene, LessonFixture.SceneName));
    }

    public static TheoryData<string, string, string[]> Broken => new()
    {
        // lesson, what breaks, words the message must hold
        { "BeeTutorialMgr", "one text more than the table", ["BeeTutorialMgr", "step 9", "9 entries for 10 instruction texts"] },
        { "StaticSceneMgr", "last prop removed", ["StaticSceneMgr", "step 7", "reveals 2 objects from position 11", "past the end of ObjectList (12 objects)"] },
        { "MoutainMgr", "northpole renamed", ["MoutainMgr", "step 1", "\"northpole\""] },
        { "HydThreeMgr", "photon renamed", ["HydThreeMgr", "the scene start", "\"photon\""] },
        { "TankMgr", "feedback text unset", ["TankMgr", "step 0 (answer)", "'textIncorrect'", "not set"] },
        { "ElectronZero", "next zone unset", ["ElectronZero", "the scene start", "'nextTrigger'"] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Check_NamesTheLessonAndTheStepOfABrokenFixture(string name, string breakage, string[] words)
    {
        var type = LessonTableTests.LessonType(name);
        var (h, _) = LessonFixture.Start(type, tweak: f => Break(f, breakage));
        using var _h = h;
        var problems = new LessonSceneCheck().Check(h.Runtime.Scene, "Broken").ToList();
        var problem = Assert.Single(problems);
        Assert.StartsWith("Broken: " + name + " on /Lesson: ", problem);
        Assert.All(words, w => Assert.Contains(w, problem));
    }

    private static void Break(LessonFixture fixture, string breakage)
    {
        var lesson = fixture.Lesson;
        var scene = lesson.GameObject.Scene!;
        switch (breakage)
        {
            case "one text more than the table":
                lesson.InstructionTextList.Add(scene.Create("Extra"));
                break;
            case "last prop removed":
                lesson.ObjectList.RemoveAt(lesson.ObjectList.Count - 1);
                break;
            case "northpole renamed":
                lesson.ObjectList.Single(o => o.Name == "northpole").Name = "southpole";
                break;
            case "photon renamed":
                lesson.ObjectList.Single(o => o.Name == "photon").Name = "foton";
                break;
            case "feedback text unset":
                LessonParts.Field(fixture.LessonType, "textIncorrect")!.SetValue(lesson, null);
                break;
            case "next zone unset":
                LessonParts.Field(fixture.LessonType, "nextTrigger")!.SetValue(lesson, null);
                break;
        }
    }
}
