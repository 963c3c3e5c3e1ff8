using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>
/// A reusable recorder of one question: set up with its two buttons and texts, it holds the wrong answer once the
/// wrong button is pressed and adds an answer document of its ten document properties at each press of the right one.
/// </summary>
public class myQuestionTracker(GameRuntime runtime)
{
    /// <summary>The wrong-answer text given at set-up, held until the wrong button is pressed.</summary>
    public string incorrectResponse = string.Empty;

    /// <summary>The student's account id.</summary>
    [DocumentField]
    public string UserID { get; set; } = string.Empty;

    /// <summary>The teacher.</summary>
    [DocumentField]
    public string Teacher { get; set; } = string.Empty;

    /// <summary>The grade.</summary>
    [DocumentField]
    public string grade { get; set; } = string.Empty;

    /// <summary>The year.</summary>
    [DocumentField]
    public string Year { get; set; } = string.Empty;

    /// <summary>The school.</summary>
    [DocumentField]
    public string School { get; set; } = string.Empty;

    /// <summary>The subject tag.</summary>
    [DocumentField]
    public string lab { get; set; } = string.Empty;

    /// <summary>The question text.</summary>
    [DocumentField]
    public string Question1 { get; set; } = string.Empty;

    /// <summary>The right answer's text.</summary>
    [DocumentField]
    public string Correct1 { get; set; } = string.Empty;

    /// <summary>The wrong answer's text once it was chosen, else empty.</summary>
    [DocumentField]
    public string Incorrect1 { get; set; } = string.Empty;

    /// <summary>The store's timestamp placeholder.</summary>
    [DocumentField]
    public object? myTimestamp { get; set; }

    /// <summary>Sets the recorder up for one question and adds its two actions to the buttons' listeners.</summary>
    public void initialize(GameObject correctButton, GameObject incorrectButton, string xlab, string question, string correct, string incorrect)
    {
        Incorrect1 = string.Empty;
        var prefs = runtime.Prefs;
        UserID = prefs.GetString(PrefKeys.UserID);
        Teacher = prefs.GetString(PrefKeys.Teacher);
        grade = prefs.GetString(PrefKeys.Grade);
        Year = prefs.GetString(PrefKeys.Year);
        School = prefs.GetString(PrefKeys.School);
        myTimestamp = CloudLookup.Store(runtime).ServerTimestamp;
        lab = xlab;
        Question1 = question;
        Correct1 = correct;
        incorrectResponse = incorrect;
        Widgets.Click(correctButton).AddListener(actionCorrect);
        Widgets.Click(incorrectButton).AddListener(actionIncorrect);
        runtime.Log.Info($"tracker initialized with {lab} {question} {correct} {incorrect}");
    }

    /// <summary>The wrong answer: holds its text for the document.</summary>
    public void actionIncorrect()
    {
        Incorrect1 = incorrectResponse;
        runtime.Log.Info("tracker - incorrect answer clicked : " + incorrectResponse);
    }

    /// <summary>The right answer: sends the document.</summary>
    public void actionCorrect()
    {
        runtime.Log.Info("tracker - correct answer clicked");
        pushDataToDB();
    }

    /// <summary>Adds the recorder, with its current values, as a new answer document to "user".</summary>
    public void pushDataToDB()
    {
        var log = runtime.Log;
        if (runtime.GetService<IAuthService>()?.CurrentUser is { IsValid: true } signedIn)
        {
            log.Info("Signed in " + signedIn.UserId);
        }

        _ = CloudLookup.Store(runtime).Collection("user").AddAsync(this).ContinueOnWorker(task =>
        {
            var reference = task.Result;
            log.Info("document reference" + reference);
            return reference;
        });
        log.Info($"tracker recorded {lab} {Question1}");
    }
}
