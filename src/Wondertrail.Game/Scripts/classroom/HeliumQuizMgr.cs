using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Right and wrong feedback for a question whose answers are not recorded.</summary>
public class HeliumQuizMgr : Behaviour
{
    /// <summary>The answer pair.</summary>
    public GameObject answer1 = null!, answer2 = null!;

    /// <summary>The continue button, shown after the right answer.</summary>
    public GameObject continueBtn = null!;

    /// <summary>The feedback texts.</summary>
    public GameObject textCorrect = null!, textIncorrect = null!;

    /// <summary>An answer button (bound with true for the right one, false for the wrong one).</summary>
    public void answer(bool correct)
    {
        if (correct)
        {
            textIncorrect.SetActive(false);
            textCorrect.SetActive(true);
            continueBtn.SetActive(true);
            answer1.SetActive(false);
            answer2.SetActive(false);
        }
        else
        {
            textCorrect.SetActive(false);
            textIncorrect.SetActive(true);
        }
    }
}
