/*
 * Plays the static-electricity lab through the user interface and then checks what the game has
 * stored. The scenario covers a tutorial scene, StaticElectricity, then a park scene, Static2,
 * where the pet walks to three characters in a fixed order, and ends on the reward scene Scene8.
 * LabPlaythrough.PlayAsync runs it on a new game that already shows the lab menu, and afterwards
 * checks the coin, credits, achievement and answer documents. The answers array gives the expected
 * wording of the three questions answered on the way.
 */
namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>The static-electricity lab from the lab menu to the reward.</summary>
public sealed class StaticLabPlaythroughTests
{
    /// <summary>
    /// The first click relies on the LabMenu scene that PlayAsync leaves open. In the park the
    /// zones form a chain: closing the talk at ShimmerZone shows BubbleZone, and closing the one at
    /// BubbleZone shows FirZone, so the walks cannot be reordered. Each talk has its own button,
    /// Continue1 to Continue3, and the first has no question. The even-numbered answer is the right
    /// one, and the wrong one is clicked before it. FirZone uses answer3 and answer4 with textI and
    /// textC, where the earlier questions use answer1 and answer2 with textIncorrect and
    /// textCorrect.
    /// </summary>
    private const string Scenario = """
        name: static electricity lab
        steps:
          - click: ElectricLab
          - until: { scene: StaticElectricity, seconds: 2 }
          - frames: 2
          - expect: { shown: /Props/baloon, text: /Canvas/speechbubble/Text1, contains: "Bolt" }

          # Bolt's tutorial: steps 0 to 6, the question wrong then right, the last step
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/kV, hidden: /Props/plus }
          - expect: { shown: /Canvas/number1 }
          - expect: { shown: /Props/minus }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/plus }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/heart }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/kstatic }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/meter1k, hidden: /Props/Spray }
          - expect: { shown: /Props/zap }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/Spray, hidden: /Props/baloon }
          - expect: { hidden: /Canvas/meter1k }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text8, hidden: /Canvas/speechbubble/Continue }
          - expect: { shown: /Canvas/answer1, hidden: /Props/Spray }
          - click: /Canvas/answer1
          - expect: { shown: /Canvas/speechbubble/textIncorrect, hidden: /Canvas/speechbubble/Text8 }
          - click: /Canvas/answer2
          - expect: { shown: /Canvas/speechbubble/textCorrect, hidden: /Canvas/speechbubble/textIncorrect }
          - expect: { hidden: /Canvas/answer2, shown: /Canvas/speechbubble/Continue }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text9 }
          - click: /Canvas/speechbubble/Continue
          - until: { scene: Static2, seconds: 2 }
          - frames: 2

          # Spark Park: only Twinkle's zone is open
          - expect: { hidden: /BubbleZone, shown: /ShimmerZone }
          - expect: { hidden: /FirZone, shown: /Pets/Unicorn }
          - walk: { to: /ShimmerZone, seconds: 20 }
          - expect: { shown: /Canvas/speechbubble/Text1, text: /Canvas/number1, equals: "2" }
          - expect: { shown: /Canvas/speechbubble/Shimmer }
          - expect: { shown: /Canvas/kVolt }
          - click: /Canvas/speechbubble/Continue1
          - expect: { hidden: /Canvas/speechbubble, shown: /BubbleZone }

          # Buzzy the bee: one recorded question
          - walk: { to: /BubbleZone, seconds: 20 }
          - expect: { shown: /Canvas/speechbubble/Text2, text: /Canvas/number2, equals: "0.2" }
          - expect: { shown: /Canvas/speechbubble/Bubblina, hidden: /Canvas/answer1 }
          - click: /Canvas/speechbubble/Continue2
          - expect: { shown: /Canvas/speechbubble/Text3, hidden: /Canvas/speechbubble/Continue2 }
          - click: /Canvas/answer1
          - expect: { shown: /Canvas/speechbubble/textIncorrect, hidden: /Canvas/speechbubble/Text3 }
          - click: /Canvas/answer2
          - expect: { shown: /Canvas/speechbubble/textCorrect, hidden: /Canvas/answer1 }
          - click: /Canvas/speechbubble/Continue2
          - expect: { hidden: /Canvas/speechbubble, shown: /FirZone }
          - expect: { hidden: /Canvas/speechbubble/Bubblina }

          # Merla the wizard: one recorded question, then the reward
          - walk: { to: /FirZone, seconds: 20 }
          - expect: { shown: /Canvas/speechbubble/Text4, text: /Canvas/number3, equals: "25" }
          - click: /Canvas/speechbubble/Continue3
          - expect: { shown: /Canvas/answer3, hidden: /Canvas/speechbubble/Continue3 }
          - click: /Canvas/answer3
          - expect: { shown: /Canvas/speechbubble/textI }
          - click: /Canvas/answer4
          - expect: { shown: /Canvas/speechbubble/textC, hidden: /Canvas/answer4 }
          - click: /Canvas/speechbubble/Continue3
          - expect: { shown: /Canvas/speechbubble/Text6 }
          - click: /Canvas/speechbubble/Continue3
          - until: { scene: Scene8, seconds: 3 }
          - frames: 2
          - expect: { text: /Canvas/Unicoins, equals: "Unicoins: 1", shown: /Canvas/Badges/Scientist/Electric, hidden: /Canvas/Badges/Scientist/Magnetic }
        """;

    /// <summary>
    /// One entry for the tutorial's question, one for BubbleZone and one for FirZone; ShimmerZone
    /// only talks and so has none. The scenario never quotes these texts, so a caption changed in
    /// the lab is changed here, and the steps need an edit only if a button's path or the side of
    /// the right answer changes.
    /// </summary>
    private static readonly (string Question, string Right, string Wrong)[] answers =
    [
        ("Which two charges pull toward each other?", "Plus and minus (+, -)", "Minus and minus (-, -)"),
        ("The air rubs tiny particles off my fuzz, and that leaves me positive. Which particles carry the negative charge away?", "Electrons (-)", "Protons (+)"),
        ("You touch a metal door handle and feel a tiny zap. What jumped across in that spark?", "Electrons (-)", "A tiny bit of fire"),
    ];

    /// <summary>
    /// The lab key is "electric", although the scene is named StaticElectricity; the achievement is
    /// Scientist/Electric, the same pair as in the badge path of the last step. That step also
    /// expects the Magnetic badge to be hidden: it shares the Scientist category, and on a fresh
    /// game only the lab just played should have earned its badge.
    /// </summary>
    [Fact]
    public Task StaticLab_FromTheLabMenu_PlaysEveryQuestionWrongThenRight_ToTheReward_AndRecordsEachAnswer() =>
        LabPlaythrough.PlayAsync(Scenario, "electric", "Scientist", "Electric", answers);
}
