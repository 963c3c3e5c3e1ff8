using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>
/// The lesson step machine every lesson runs. A lesson walks the player through numbered steps: each step shows
/// one instruction text and reveals further objects of <see cref="ObjectList"/>; question steps wait for an answer
/// button; the continue button advances; after the last step the lesson's end runs. Each lesson class declares
/// its fields and gives its <see cref="Plan"/>; everything else is here. Main thread only.
/// </summary>
public abstract class LessonStepMachine : Behaviour
{
    /// <summary>The lesson's objects, in the order its steps reveal them.</summary>
    public List<GameObject> ObjectList = [];

    /// <summary>One text object per step.</summary>
    public List<GameObject> InstructionTextList = [];

    /// <summary>The step table, built from the plan at each scene start.</summary>
    public int[] numberOfObjectsToAdd = [];

    /// <summary>The current step; −1 before the first.</summary>
    public int index_txt = -1;

    /// <summary>Position in <see cref="ObjectList"/> of the next object to reveal.</summary>
    public int index_obj;

    /// <summary>The continue button; pressing it calls <see cref="UpdateTutorial"/>.</summary>
    public GameObject? continueBtn;

    /// <summary>The lesson's values: step table, walk, text hiding, step actions, questions, end.</summary>
    public abstract LessonPlan Plan { get; }

    /// <summary>The lesson's class name, as messages name it.</summary>
    public string LessonName => GetType().Name;

    /// <summary>Advances one step, or ends the lesson after its last step.</summary>
    public void UpdateTutorial()
    {
        index_txt++;
        if (index_txt >= InstructionTextList.Count)
        {
            endTutorial();
            return;
        }

        hideAllTxtObjects();
        if (Plan.StepActions.TryGetValue(index_txt, out var actions))
        {
            Run(actions);
        }

        Run(Plan.EveryStep);
        OnStepActions();
        Reveal();
        InstructionTextList[index_txt].SetActive(true);
        Run(Plan.AfterEveryStep);
    }

    /// <summary>Hides the lesson's hide set and its texts (the instruction list, or the speech bubble's text lines).</summary>
    public void hideAllTxtObjects()
    {
        var plan = Plan;
        if (plan.TextHiding != TextHiding.BubbleThenHideSet)
        {
            SetShown(plan.HideSet, false);
        }

        if (plan.TextHiding == TextHiding.TextList)
        {
            foreach (var text in InstructionTextList)
            {
                text.SetActive(false);
            }
        }
        else
        {
            var bubble = Object("speechbubble");
            // the count is read on every pass: hiding a line may run scripts that change the bubble
            for (var i = 0; i < bubble.Children.Count; i++)
            {
                var line = bubble.Children[i];
                if (LessonParts.CarriesText(line))
                {
                    line.SetActive(false);
                }
            }
        }

        if (plan.TextHiding == TextHiding.BubbleThenHideSet)
        {
            SetShown(plan.HideSet, false);
        }
    }

    /// <summary>A lesson's own step actions in code, run after the plan's step actions of <see cref="index_txt"/> and before its reveal.</summary>
    protected virtual void OnStepActions()
    {
    }

    /// <summary>Runs the lesson's end.</summary>
    public void endTutorial() => Run(Plan.End);

    /// <summary>
    /// The shared answer handler: <paramref name="correct"/> shows the question's right text, the continue button
    /// and hides its answer pair; otherwise its wrong text is shown and the pair stays for another try.
    /// </summary>
    protected void Answer(string handler, bool correct)
    {
        var q = Array.Find(Plan.Questions, x => x.Handler == handler)
            ?? throw new InvalidOperationException($"{LessonName} has no question answered by {handler}");
        if (q.LogsAnswer)
        {
            Runtime.Log.Info("valueofcorrectis" + correct);
        }

        if (q.Form == AnswerForm.HideFirst)
        {
            InstructionTextList[index_txt].SetActive(false);
        }

        if (correct)
        {
            Object(q.WrongText).SetActive(false);
            Object(q.RightText).SetActive(true);
            if (q.AlsoShowsOnRight is { } extra)
            {
                Object(extra).SetActive(true);
            }

            Object(Do.Continue).SetActive(true);
            Object(q.AnswerA).SetActive(false);
            Object(q.AnswerB).SetActive(false);
            if (q.Form == AnswerForm.HideOnRight)
            {
                InstructionTextList[index_txt].SetActive(false);
            }
        }
        else
        {
            Object(q.RightText).SetActive(false);
            Object(q.WrongText).SetActive(true);
        }
    }

    /// <summary>Scene start: tracker and extras, step table, the walk, text hiding, counters, and step 0 for scene-start lessons.</summary>
    protected override void Start()
    {
        var plan = Plan;
        Run(plan.BeforeWalk);
        numberOfObjectsToAdd = (int[])plan.Steps.Clone();
        Walk(plan.Walk);
        hideAllTxtObjects();
        index_txt = -1;
        index_obj = 0;
        Run(plan.AfterSetup);
        if (plan.Starts == LessonStart.SceneStart)
        {
            UpdateTutorial();
            Run(plan.AfterFirstStep);
        }
    }

    /// <summary>Zone entry: a zone-start lesson advances when its entry test passes.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var plan = Plan;
        if (plan.Starts != LessonStart.Zone || !EntryPasses(plan.Entry, other))
        {
            return;
        }

        Run(plan.OnEntry);
        UpdateTutorial();
    }

    private bool EntryPasses(EntryTest test, Collider hit) => test switch
    {
        EntryTest.PetAndBubbleHidden => hit.CompareTag("Player") && !Object("speechbubble").ActiveInHierarchy && !World.Encounter.AnotherBubbleOpen(GameObject.Scene, SpeechBubble),
        EntryTest.BubbleHidden => !Object("speechbubble").ActiveInHierarchy && !World.Encounter.AnotherBubbleOpen(GameObject.Scene, SpeechBubble),
        EntryTest.PetOnly => hit.CompareTag("Player"),
        _ => true,
    };

    private void Walk(LessonWalk walk)
    {
        var keep = walk.Kind is WalkKind.KeepState or WalkKind.KeepStateShowRest;
        var show = walk.Kind is WalkKind.ShowAll or WalkKind.KeepStateShowRest;
        foreach (var o in ObjectList)
        {
            if (keep && Bind(walk.KeepStateNames, o))
            {
                continue;
            }

            Bind(walk.Names, o);
            o.SetActive(show);
            if (walk.ShowsContinueEachObject)
            {
                Object(Do.Continue).SetActive(true);
            }
        }
    }

    private bool Bind(IReadOnlyList<Binding> bindings, GameObject o)
    {
        var matched = false;
        foreach (var b in bindings)
        {
            if (b.Name == o.Name)
            {
                Set(b.Field, o);
                matched = true;
            }
        }

        return matched;
    }

    private void Reveal()
    {
        if (index_obj >= ObjectList.Count)
        {
            return;
        }

        var count = numberOfObjectsToAdd.Length > index_txt
            ? numberOfObjectsToAdd[index_txt]
            : throw new InvalidOperationException($"{LessonName}: step {index_txt} has no entry in the step table");
        for (var i = 0; i < count; i++)
        {
            if (index_obj >= ObjectList.Count)
            {
                throw new InvalidOperationException($"{LessonName}: step {index_txt} reveals past the end of ObjectList");
            }

            ObjectList[index_obj].SetActive(true);
            index_obj++;
        }
    }

    private void Run(LessonOp[] ops)
    {
        foreach (var op in ops)
        {
            Run(op);
        }
    }

    private void Run(LessonOp op)
    {
        switch (op.Kind)
        {
            case LessonOpKind.Show:
                SetShown(op.Names, true);
                break;
            case LessonOpKind.Hide:
                SetShown(op.Names, false);
                break;
            case LessonOpKind.HideEach:
                foreach (var o in Get<List<GameObject>>(op.Names[0]) ?? [])
                {
                    o.SetActive(false);
                }

                break;
            case LessonOpKind.ContinueUnlessFirstStep:
                Object(Do.Continue).SetActive(index_txt != 0);
                break;
            case LessonOpKind.HideTexts:
                hideAllTxtObjects();
                break;
            case LessonOpKind.ResetCounters:
                index_txt = -1;
                index_obj = 0;
                break;
            case LessonOpKind.FindTracker:
                Set("achievementTracker", TrackerLookup.Find<AchievementTracker>(Runtime));
                break;
            case LessonOpKind.FindAudio:
                Set("audioMgr", Runtime.Find("/Song")?.GetComponent<MusicPause>());
                break;
            case LessonOpKind.PlayLooping:
                Audio().queueEffect(Get<AudioClip>(op.Names[0]) ?? throw Unset(op.Names[0]), true);
                break;
            case LessonOpKind.StopClip:
                Audio().stopClipPlay();
                break;
            case LessonOpKind.RewireContinue:
                var press = LessonParts.PressEvent(Object(Do.Continue))
                    ?? throw new InvalidOperationException($"{LessonName}: the continue button has no press event");
                press.RemoveAllListeners();
                press.AddListener(UpdateTutorial);
                break;
            case LessonOpKind.PayUnicoin:
                var coins = Runtime.Prefs.GetInt(PrefKeys.Coins) + 1;
                Set("coin", coins);
                Runtime.Prefs.SetInt(PrefKeys.Coins, coins);
                break;
            case LessonOpKind.SetPref:
                Runtime.Prefs.SetInt(op.Names[0], (int)op.Number);
                break;
            case LessonOpKind.Complete:
                Tracker().updateAchievement(op.Names[0], op.Names[1], true);
                break;
            case LessonOpKind.SetValue:
                Tracker().updateAchievement(op.Names[0], op.Names[1], op.Number);
                break;
            case LessonOpKind.MultiplyValue:
                var tracker = Tracker();
                tracker.updateAchievement(op.Names[0], op.Names[1], tracker.GetVal(op.Names[0], op.Names[1]) * op.Number);
                break;
            case LessonOpKind.LoadScene:
                Runtime.LoadScene(op.Names[0]);
                break;
            default:
                throw new InvalidOperationException($"{LessonName}: unknown step action {op.Kind}");
        }
    }

    private void SetShown(string[] fields, bool shown)
    {
        foreach (var f in fields)
        {
            Object(f).SetActive(shown);
        }
    }

    private AchievementTracker Tracker() => Get<AchievementTracker>("achievementTracker")
        ?? throw new InvalidOperationException($"{LessonName}: no achievement ledger (the scene has no \"{TrackerLookup.Tracker}\" object)");

    private MusicPause Audio() => Get<MusicPause>("audioMgr")
        ?? throw new InvalidOperationException($"{LessonName}: no audio manager on \"/Song\"");

    /// <summary>The lesson's speech bubble, or null for a lesson without one.</summary>
    internal GameObject? SpeechBubble => LessonParts.Field(GetType(), "speechbubble")?.GetValue(this) as GameObject;

    /// <summary>The object in field <paramref name="field"/>; an empty field stops the handler with a message naming it.</summary>
    private GameObject Object(string field) => Get<GameObject>(field) ?? throw Unset(field);

    private InvalidOperationException Unset(string field) => new($"{LessonName}: '{field}' is not set");

    private T? Get<T>(string field)
        where T : class
    {
        var info = LessonParts.Field(GetType(), field) ?? throw new InvalidOperationException($"{LessonName} has no field '{field}'");
        return info.GetValue(this) as T;
    }

    private void Set(string field, object? value)
    {
        var info = LessonParts.Field(GetType(), field) ?? throw new InvalidOperationException($"{LessonName} has no field '{field}'");
        info.SetValue(this, value);
    }
}
