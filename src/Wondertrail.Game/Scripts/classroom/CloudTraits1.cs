using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the traits lesson's two questions.</summary>
public class CloudTraits1 : QuizRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text7 = null!, Text12 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject a1 = null!, a2 = null!, a3 = null!, a4 = null!;

    /// <summary>The buttons of question 2.</summary>
    public GameObject correctButton2 = null!, incorrectButton2 = null!;

    /// <summary>The held wrong answers.</summary>
    public string incorrectResponse1 = string.Empty, incorrectResponse2 = string.Empty;

    /// <summary>Question 1, right.</summary>
    public void actionCorrect() => Correct(1);

    /// <summary>Question 1, wrong.</summary>
    public void actionIncorrect() => Incorrect(1);

    /// <summary>Question 2, right.</summary>
    public void actionCorrect2() => Correct(2);

    /// <summary>Question 2, wrong.</summary>
    public void actionIncorrect2() => Incorrect(2);
}
