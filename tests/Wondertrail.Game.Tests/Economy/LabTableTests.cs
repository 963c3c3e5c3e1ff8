using Wondertrail.Game.Content;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Game.Tests.Playthrough;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Economy;

public class LabTableTests
{
    [Fact]
    public void EveryReader_KnowsExactlyTheLabsOfTheTable()
    {
        var labs = LabTable.Rows;
        Assert.Equal(labs.Count, labs.Select(l => l.Name).Distinct().Count());
        Assert.Equal(labs.Count, labs.Select(l => l.Tag).Distinct().Count());

        // the lab menu: every lab has a button that opens its first scene, and every button that stops time (a lab or a pet) opens a lab
        var opened = LabMenuTable.Rows.Where(r => r.Freezes).Select(r => r.Scene).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(labs.Select(l => l.FirstScene).ToHashSet(StringComparer.Ordinal), opened);

        // the recorders: every lab has one, and every recorder writes a lab's tag
        var tags = QuizRecorderTable.Rows.Values.Select(r => r.Lab).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(labs.Select(l => l.Tag).ToHashSet(StringComparer.Ordinal), tags);

        // the reward stage and the achievement ledger: every reward item is held; the staged labs have one
        var held = AchievementTracker.FreshItems.SelectMany(c => c.Items.Select(i => (c.Category, i))).ToHashSet();
        Assert.All(labs.Where(l => l.RewardItem is not null), l => Assert.Contains((l.RewardCategory, l.RewardItem!), held));
        Assert.All(labs.Where(l => l.Staged), l => Assert.NotNull(l.RewardItem));

        // the content transcript lists the same labs
        Assert.Equal(labs.Select(l => l.Name), LabTranscript.Labs.Select(l => l.Name));
    }

    [Fact]
    public void EachRecorderInALabsScenes_WritesThatLabsTag()
    {
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        var source = game.Runtime.GetService<YamlSceneSource>()!;
        foreach (var lab in LabTable.Rows)
        {
            var found = lab.Scenes
                .SelectMany(s => source.BuildUnloaded(s, game.Runtime).AllObjects().SelectMany(o => o.Components))
                .Select(c => QuizRecorderTable.Rows.GetValueOrDefault(c.GetType().Name))
                .OfType<RecorderRow>().ToList();
            Assert.True(found.Count > 0, $"no recorder in the scenes of the {lab.Name} lab");
            Assert.All(found, r => Assert.True(r.Lab == lab.Tag, $"a recorder of the {lab.Name} lab writes '{r.Lab}', not '{lab.Tag}'"));
        }
    }
}
