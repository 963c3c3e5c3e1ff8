/*
 * Covers the sword menu and the knighting ceremony. Menu seeds gems and finished courses, and the
 * tests check which swords are offered, what buying one costs and which course it enters. Ceremony
 * writes a temporary content folder with the list of names and builds the scene that reads it at
 * start, after which the spoken lines are followed by stepping game time. The last test reads the
 * real content folder instead.
 */
using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Economy;

public class WordWarriorTests
{
    /// <summary>
    /// Separate clip objects, because the ceremony test tells by reference which sound was played.
    /// </summary>
    private static readonly AudioClip Horn = new("horn", 100, 1, new float[100]);
    private static readonly AudioClip Zing = new("zing", 100, 1, new float[100]);
    private static readonly AudioClip Drum = new("drum", 100, 1, new float[100]);

    /// <summary>
    /// Builds the sword menu; the callback marks courses as finished during seeding, so the menu
    /// can decide from them which swords to offer.
    /// </summary>
    private static Harness Menu(int gems, Action<AchievementTracker>? finished = null) => MenuFixture.Start(
        s =>
        {
            var m = s.Obj("Menu").AddComponent<WordWarriorManager>();
            m.speechbubleHintExplanation = s.Obj("Explanation");
            m.speechbuble = s.Obj("Bubble", active: false);
            m.Credits = s.AddText("Gems");
            m.outagems = s.Obj("OutOfGems", active: false);
            // The swords start out hidden, so one that is visible later has been shown by the
            // script.
            m.swordItems = [.. Enumerable.Range(1, 5).Select(n => s.Obj("Sword" + n, active: false))];
        },
        seed: (runtime, achievements, _) =>
        {
            runtime.Prefs.SetInt(PrefKeys.Credits, gems);
            finished?.Invoke(achievements);
        },
        scenes: ["Scene1", "Scene3"]);

    [Fact]
    public void SwordMenu_OffersTheFirstSword_AndEachSwordAfterAFinishedCourse()
    {
        using var none = Menu(0);
        Assert.Equal([true, false, false, false, false], Enumerable.Range(1, 5).Select(n => none.Shown("Sword" + n)));

        using var some = Menu(0, a =>
        {
            // Finishing a course offers the sword numbered one higher: Scene2 brings Sword3 and
            // Scene4 brings Sword5, while Sword2 stays hidden because Scene1 isn't finished.
            a.updateAchievement("Levels", "Scene2", true);
            a.updateAchievement("Levels", "Scene4", true);
        });
        Assert.Equal([true, false, true, false, true], Enumerable.Range(1, 5).Select(n => some.Shown("Sword" + n)));
    }

    [Fact]
    public void PurchaseSword_ChargesOnce_ThenEntersTheCourseForFree()
    {
        // Exactly the price of a sword, so the balance must end at 0 and a second charge couldn't
        // be paid.
        using var h = Menu(75);
        h.Script<WordWarriorManager>().PurchaseSword(3);
        h.Frames(1);
        Assert.Equal("Scene3", h.Runtime.ActiveSceneName);
        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.True(h.Logged("Sword #3 purchased & enabled"));

        // Entering the course left the menu scene, so it is loaded again and its script looked up
        // afresh before the second press.
        h.Load(MenuFixture.TestScene);
        Assert.True(h.Purchases().CheckPurchase("WordWarrior", "Sword3"));
        var m = h.Script<WordWarriorManager>();
        m.PurchaseSword(3);
        h.Frames(1);
        Assert.Equal("Scene3", h.Runtime.ActiveSceneName);
        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
    }

    [Fact]
    public void PurchaseSword_WithTooFewGems_ShowsTheOutOfGemsPanelAndStays()
    {
        // One gem short of 75. The first sword is offered from the start but still has to be paid
        // for.
        using var h = Menu(74);
        h.Script<WordWarriorManager>().PurchaseSword(1);
        h.Frames(1);
        Assert.Equal(MenuFixture.TestScene, h.Runtime.ActiveSceneName);
        Assert.True(h.Shown("OutOfGems"));
        Assert.True(h.Shown("Bubble"));
        Assert.False(h.Shown("Explanation"));
        Assert.True(h.Logged("outagems"));
        Assert.Equal(74, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
    }

    /// <summary>
    /// Builds the ceremony scene over a new content folder. Null writes no names file at all, which
    /// differs from an empty one and lets a test see what the script does when its resource can't
    /// be loaded.
    /// </summary>
    private static Harness Ceremony(string? insults)
    {
        var content = Harness.NewTempFolder();
        if (insults is not null)
        {
            Directory.CreateDirectory(Path.Combine(content, "resources", "JesterSword"));
            File.WriteAllText(Path.Combine(content, "resources", "JesterSword", "insult_dict.txt"), insults);
        }

        return Harness.Start(
            c => c.Register("Knighting", s =>
            {
                var song = s.Obj("Song");
                song.AddComponent<AudioSource>().PlayOnAwake = false;
                song.AddComponent<MusicPause>();
                var bubble = s.Obj("Bubble");
                var sword = s.Obj("SwordScript").AddComponent<SwordScript>();
                sword.speechbuble = bubble;
                sword.text = s.AddText("Text", bubble);
                sword.sword = s.Obj("Sword");
                sword.soundController = song;
                sword.hornsound = Horn;
                sword.swordsound = Zing;
                sword.drumsound = Drum;
            }),
            startScene: "Knighting",
            contentDir: content);
    }

    [Fact]
    public void Ceremony_TellsSevenLinesFiveSecondsApart_WithItsSounds()
    {
        using var h = Ceremony("Sir Wobble\nDame Giggle");
        h.Frames(1);
        var script = h.Object("SwordScript").GetComponent<SwordScript>()!;
        Assert.Equal(["Sir Wobble", "Dame Giggle"], script.insultDict);
        Assert.False(h.Shown("Bubble") || h.Shown("Sword"));
        var text = h.Object("Text").GetComponent<Text>()!;
        var audio = h.Object("Song").GetComponent<MusicPause>()!;

        // The returned length is seven lines at five seconds, 35 in all.
        Assert.Equal(35f, script.dsiplayInsult());
        h.Frames(1);
        Assert.True(h.Shown("Bubble") && h.Shown("Sword"));
        Assert.StartsWith("Hear ye, hear ye, Noble Mule! Hearken to her most royal majesty\u2019s decree!", text.Value);
        Assert.Same(Horn, audio.cachedEffect);
        Assert.False(audio.cachedEffectLoop);

        var seen = new List<string> { text.Value };
        for (var k = 1; k < 7; k++)
        {
            // At 4.8 seconds the line must be unchanged, and 0.2 more completes the five. Six
            // rounds after the first line give seven entries, with indexes 0 to 6.
            h.Seconds(4.8f);
            Assert.Equal(seen[^1], text.Value);
            h.Seconds(0.2f);
            seen.Add(text.Value);
        }

        Assert.Equal("I Jester, knight thee\u2026", seen[2]);
        Assert.Equal("Zing!!!", seen[3]);
        // The name may be either one from the file and the ending any from the script's list, so
        // these two lines are checked for membership and not for one exact text.
        Assert.Contains(seen[4], new[] { "Arise, Sir Wobble!", "Arise, Dame Giggle!" });
        Assert.Contains(seen[6], script.endingDict);
        Assert.Equal(["Dash my wig and trouser buttons!", "Dog bite my onions!", "Douse my stoplights!"], script.endingDict);
        Assert.Same(Drum, audio.cachedEffect);

        // hiding does not stop lines still waiting
        script.dsiplayInsult();
        h.Frames(1);
        script.hideInsult();
        // Five seconds bring the second line, whose text is set although its bubble stays hidden.
        h.Seconds(5f);
        Assert.False(h.Shown("Bubble"));
        Assert.Equal("In gratitude, for your most faithful service to...the Queen!", text.Value);
    }

    [Fact]
    public void Ceremony_AnInsultFileEndingWithALineFeed_KeepsAnEmptyLastName()
    {
        using var h = Ceremony("Sir Wobble\n");
        h.Frames(1);
        var script = h.Object("SwordScript").GetComponent<SwordScript>()!;
        // Splitting at the line feed leaves an empty entry after it, and that entry counts as a
        // name: the fifth line, index 4, becomes "Arise, !".
        Assert.Equal(["Sir Wobble", string.Empty], script.insultDict);
        Assert.Equal("Arise, !", SwordScript.Lines(script.insultDict[1], script.endingDict[0])[4]);
    }

    [Fact]
    public void Ceremony_WithoutItsTextResource_StopsItsStartAndLeavesTheBubble()
    {
        using var h = Ceremony(null);
        h.Frames(1);
        // A normal start hides the bubble and the sword, as the first ceremony test shows. Here
        // the start stops before that, so both stay visible and the log names the resource.
        Assert.True(h.Shown("Bubble"));
        Assert.True(h.Shown("Sword"));
        Assert.Contains(h.Log.Entries, e => e.Message.Contains(SwordScript.InsultResource, StringComparison.Ordinal));
    }

    [Fact]
    public void Ceremony_TheShippedNamesAreReadable()
    {
        // Loads from the located content folder, so the test fails if the names file is absent
        // there or holds a byte of 128 or more.
        var bytes = ContentFolder.Locate().Load(SwordScript.InsultResource);
        Assert.NotNull(bytes);
        Assert.All(bytes, b => Assert.True(b < 128, "the names are plain ASCII"));
    }
}
