/*
 * Plays the nuclear-physics lab through the user interface and then checks what the game has
 * stored. The scenario goes from a tutorial scene, NuclearPhysics, to a scene with two walk-in
 * rings, NuclearPhysics2, and ends on the reward scene Scene8. LabPlaythrough.PlayAsync prepares
 * the new game, the lab menu and the student's identity beforehand, and checks the coin, credits,
 * achievement and answer documents afterwards. Two questions are answered in each lab scene, and
 * the answers array lists the four of them for the document check.
 */
namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>The nuclear-physics lab from the lab menu to the reward.</summary>
public sealed class NuclearLabPlaythroughTests
{
    /// <summary>
    /// The first click relies on the LabMenu scene that PlayAsync leaves open. Both lab scenes use
    /// the same layout: answer1 and answer2 report through textIncorrect and textCorrect, answer3
    /// and answer4 through textI and textC, and the even-numbered button is the right one. In the
    /// second scene the order of the walks matters, because FusionZone is hidden until the greeting
    /// is closed and PhotonZone until the pet has left the fusion ring. The walk to ShellModel is
    /// what takes it out; no Continue click closes that talk. The photon object stays hidden until
    /// the last question is answered right.
    /// </summary>
    private const string Scenario = """
        name: nuclear physics lab
        steps:
          - click: NuclearphysicsLab
          - until: { scene: NuclearPhysics, seconds: 2 }
          - frames: 2
          - expect: { hidden: /Props/fourforces, text: /Canvas/speechbubble/Text1, contains: "Professor Hoot" }

          # Professor Hoot's tutorial: two questions, each wrong then right
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/fourforces, hidden: /Props/nucleus }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/nucleus }
          - click: /Canvas/speechbubble/Continue
          - click: /Canvas/speechbubble/Continue
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text6, hidden: /Canvas/speechbubble/Continue }
          - click: /Canvas/answer1
          - expect: { shown: /Canvas/speechbubble/textIncorrect, hidden: /Canvas/speechbubble/Text6 }
          - click: /Canvas/answer2
          - expect: { shown: /Canvas/speechbubble/textCorrect, hidden: /Canvas/answer2 }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/sunfusion, hidden: /Canvas/speechbubble/textCorrect }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Canvas/speechbubble/Text8, hidden: /Canvas/speechbubble/Continue }
          - expect: { shown: /Canvas/answer3 }
          - click: /Canvas/answer3
          - expect: { shown: /Canvas/speechbubble/textI }
          - click: /Canvas/answer4
          - expect: { shown: /Canvas/speechbubble/textC, hidden: /Canvas/answer3 }
          - click: /Canvas/speechbubble/Continue
          - expect: { shown: /Props/solar }
          - expect: { shown: /Props/luk }
          - click: /Canvas/speechbubble/Continue
          - until: { scene: NuclearPhysics2, seconds: 2 }
          - frames: 2

          # Grandpa Shell's greeting runs at once; the rings wait
          - expect: { shown: /Canvas/speechbubble/Text1, hidden: /FusionZone }
          - expect: { shown: /Canvas/speechbubble/luk, hidden: /PhotonZone }
          - expect: { hidden: /hydrogen2 }
          - click: /Canvas/speechbubble/ContinueA
          - expect: { shown: /Canvas/speechbubble/Text2, hidden: /Canvas/speechbubble/ContinueA }
          - click: /Canvas/answer1
          - expect: { shown: /Canvas/speechbubble/textIncorrect }
          - click: /Canvas/answer2
          - expect: { shown: /Canvas/speechbubble/textCorrect, hidden: /Canvas/answer1 }
          - click: /Canvas/speechbubble/ContinueA
          - expect: { shown: /Canvas/speechbubble/Text3 }
          - expect: { shown: /hydrogen2 }
          - click: /Canvas/speechbubble/ContinueA
          - expect: { hidden: /Canvas/speechbubble, shown: /FusionZone }

          # the fusion ring talks while the pet stands in it; stepping out opens the photon ring
          - walk: { to: /FusionZone, seconds: 20 }
          - expect: { shown: /Canvas/speechbubble/Text4 }
          - expect: { shown: /hydrogen3 }
          - walk: { to: /ShellModel, seconds: 20 }
          - expect: { hidden: /Canvas/speechbubble, shown: /PhotonZone }
          - expect: { hidden: /hydrogen3 }

          # the photon ring: one question, then the reward
          - walk: { to: /PhotonZone, seconds: 20 }
          - expect: { shown: /Canvas/speechbubble/Text5 }
          - expect: { shown: /helium4 }
          - click: /Canvas/speechbubble/ContinueC
          - expect: { shown: /Canvas/speechbubble/Text6, hidden: /photon }
          - click: /Canvas/answer3
          - expect: { shown: /Canvas/speechbubble/textI, hidden: /photon }
          - click: /Canvas/answer4
          - expect: { shown: /Canvas/speechbubble/textC }
          - expect: { shown: /photon }
          - click: /Canvas/speechbubble/ContinueC
          - expect: { shown: /Canvas/speechbubble/Text7 }
          - click: /Canvas/speechbubble/ContinueC
          - until: { scene: Scene8, seconds: 3 }
          - frames: 2
          - expect: { text: /Canvas/Unicoins, equals: "Unicoins: 1", shown: /Canvas/Badges/Explorer/NuclearPhysics, hidden: /Canvas/Badges/Explorer/Sound }
        """;

    /// <summary>
    /// Four entries for the four questions, two from the tutorial scene and two from the ring
    /// scene. The steps refer to buttons only by path, so these strings are the one place in the
    /// class that holds the wording and says which caption is right. They go unchanged to
    /// AnswerDocuments.AssertRecorded, together with the lab key.
    /// </summary>
    private static readonly (string Question, string Right, string Wrong)[] answers =
    [
        ("Which force can turn a proton into a neutron, and helps the Sun to shine?", "The weak force", "Gravity"),
        ("What do we call a nucleus together with the electrons around it?", "An atom", "A molecule"),
        ("One proton in the middle and one electron around it. Which atom is that?", "A hydrogen atom", "A helium atom"),
        ("The energy of fusion shoots out of the Sun as sunlight. What is sunlight made of?", "Photons", "Neutrons"),
    ];

    /// <summary>
    /// The lab key "nuclearphysics" is for the answer documents, while "Explorer" and
    /// "NuclearPhysics" are looked up in the achievement tracker. The scenario's last step checks
    /// the matching badge on the reward screen and that the neighbouring Sound badge stays hidden,
    /// so the screen and the saved state are tested separately.
    /// </summary>
    [Fact]
    public Task NuclearLab_FromTheLabMenu_PlaysEveryQuestionWrongThenRight_ToTheReward_AndRecordsEachAnswer() =>
        LabPlaythrough.PlayAsync(Scenario, "nuclearphysics", "Explorer", "NuclearPhysics", answers);
}
