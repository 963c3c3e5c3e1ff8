/*
 * Plays the magnetism lab through the user interface and then checks what the game has stored. The
 * scenario text drives three lab scenes in turn, Magnetic, Compass and Compass2, and ends on the
 * reward scene Scene8. LabPlaythrough.PlayAsync does the work around it: it starts a new game,
 * loads the lab menu, sets the student's identity, runs the scenario on that same runner and
 * checks the saved state and answer documents. The answers array holds the texts expected in those
 * documents, so it has to stay in step with the questions the scenario answers.
 */
namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>The magnetism lab from the lab menu to the reward.</summary>
public sealed class MagnetLabPlaythroughTests
{
    /// <summary>
    /// The text names no scene of its own: its first click needs the LabMenu scene that PlayAsync
    /// has just loaded. Consecutive expect lines with no click between them check the same moment.
    /// In the three scenes answer2 is the wrong button and answer1 the right one, and the wrong one
    /// is clicked first so that both attempts happen. What becomes of the question differs by
    /// scene: the tutorial hides Text7 on the wrong answer, Compass keeps Text2 until the right
    /// answer, and Compass2 keeps Text2 through both. Copying expectations from one scene to
    /// another would therefore fail.
    /// </summary>
    private const string Scenario = """
        name: magnetism lab
        steps:
          - click: MagneticLab
          - until: { scene: Magnetic, seconds: 2 }
          - frames: 2
          - expect: { shown: /Props/horn, text: /Canvas/speechbubble/Text1, contains: "Sir Sprocket" }

          # Sir Sprocket's tutorial: steps 0 to 5, the question wrong then right, the last two steps
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/clips, hidden: /Props/minus }
          - expect: { shown: /Props/wood }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/minus, hidden: /Props/field }
          - expect: { shown: /Props/wire }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/field, hidden: /Props/horn }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/pull, hidden: /Props/minus }
          - expect: { shown: /Props/push }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/earth, hidden: /Canvas/answer1 }
          - expect: { shown: /Props/compass }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text7, hidden: /Canvas/speechbubble/Continue }
          - expect: { shown: /Canvas/answer2 }
          - click: /Canvas/answer2
          - expect: { shown: /Canvas/textIncorrect, hidden: /Canvas/speechbubble/Text7 }
          - click: /Canvas/answer1
          - expect: { shown: /Canvas/textCorrect, hidden: /Canvas/textIncorrect }
          - expect: { hidden: /Canvas/answer1, shown: /Canvas/speechbubble/Continue }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text8, hidden: /Canvas/textCorrect }
          - click: /Canvas/speechbubble/Continue
          - click: /Canvas/speechbubble/Continue
          - until: { scene: Compass, seconds: 2 }
          - frames: 2

          # up the mountain: the talk waits for the pet
          - expect: { hidden: /Canvas/speechbubble, shown: /MountainZone }
          - expect: { hidden: /northpole }
          - walk: { to: /MountainZone, seconds: 20 }
          - expect: { shown: /Canvas/speechbubble/Text1, text: /Canvas/speechbubble/keela/Name, equals: "Captain Fenn" }
          - expect: { shown: /northpole }
          - expect: { shown: /opal }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text2, hidden: /northpole }
          - expect: { shown: /Canvas/answer1, hidden: /Canvas/speechbubble/Continue }
          - click: /Canvas/answer2
          - expect: { shown: /Canvas/textIncorrect }
          - expect: { shown: /Canvas/speechbubble/Text2 }
          - click: /Canvas/answer1
          - expect: { shown: /Canvas/textCorrect, hidden: /Canvas/speechbubble/Text2 }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text3, hidden: /Canvas/answer1 }
          - expect: { shown: /firefall }
          - expect: { shown: /UnicornCoin }
          - click: /Canvas/speechbubble/Continue
          - until: { scene: Compass2, seconds: 2 }
          - frames: 2

          # Horseshoe Valley: the question stays in view beside its feedback, then the reward
          - expect: { hidden: /Canvas/speechbubble, shown: /ValleyZone }
          - walk: { to: /ValleyZone, seconds: 20 }
          - expect: { shown: /Canvas/speechbubble/Text1, hidden: /UnicornCoin }
          - expect: { shown: /firefall }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text2, hidden: /firefall }
          - click: /Canvas/answer2
          - expect: { shown: /Canvas/textIncorrect }
          - click: /Canvas/answer1
          - expect: { shown: /Canvas/textCorrect, hidden: /Canvas/textIncorrect }
          - expect: { shown: /Canvas/speechbubble/Text2 }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text3, hidden: /Canvas/answer1 }
          - expect: { shown: /UnicornCoin }
          - click: /Canvas/speechbubble/Continue
          - until: { scene: Scene8, seconds: 3 }
          - frames: 2
          - expect: { pref: Slab, equals: 5 }
          - expect: { text: /Canvas/Unicoins, equals: "Unicoins: 1", shown: /Canvas/Badges/Scientist/Magnetic, hidden: /Canvas/Badges/Scientist/Electric }
        """;

    /// <summary>
    /// One entry for each question the scenario answers: the tutorial's, the mountain's and the
    /// valley's. The scenario clicks buttons by path and never quotes these texts, so a reworded
    /// question or caption is changed here, while a renamed or reordered button is changed in the
    /// steps. Adding a question to the lab needs both.
    /// </summary>
    internal static readonly (string Question, string Right, string Wrong)[] answers =
    [
        ("Magnets and electricity are partners. When does Sir Sprocket's copper wire become a magnet?", "When electrons flow through it", "Always, because it is metal"),
        ("I hid the horn magnet! Now I bring the north pole of another magnet near it. Which end of the horn magnet pushes it away?", "The tip (N)", "The base (S)"),
        ("Remember the horn magnet? I held my compass near it, and the needle's north end swung round to one end. Which end?", "The base (S)", "The tip (N)"),
    ];

    /// <summary>
    /// The arguments after the scenario are the lab key for the answer documents, then the category
    /// and item of the achievement, which also name the badge path in the last step,
    /// Scientist/Magnetic. Besides that achievement, PlayAsync requires Scene8 to be active, one
    /// coin, and 9000 - 175 = 8825 credits.
    /// </summary>
    [Fact]
    public Task MagnetLab_FromTheLabMenu_PlaysEveryQuestionWrongThenRight_ToTheReward_AndRecordsEachAnswer() =>
        LabPlaythrough.PlayAsync(Scenario, "magnetic", "Scientist", "Magnetic", answers);
}
