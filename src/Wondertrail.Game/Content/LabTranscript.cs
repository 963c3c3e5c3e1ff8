using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Platform;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Content;

/// <summary>What a transcript line is to the child: a line a character says, a question, an answer button or a feedback text.</summary>
public enum TranscriptKind
{
    /// <summary>A speech-bubble line of a lesson step.</summary>
    Says,

    /// <summary>The speech-bubble line of a step that asks a question.</summary>
    Asks,

    /// <summary>The caption of the question's right answer button.</summary>
    RightAnswer,

    /// <summary>The caption of the question's wrong answer button.</summary>
    WrongAnswer,

    /// <summary>The feedback shown for the right answer.</summary>
    IfRight,

    /// <summary>The feedback shown for the wrong answer.</summary>
    IfWrong,

    /// <summary>Any other text of the scene (titles, signs, panels), in scene order.</summary>
    Shows,
}

/// <summary>One text a child meets in a lab.</summary>
/// <param name="Scene">The scene the text is in.</param>
/// <param name="Lesson">The lesson that shows it, or empty for the scene's other texts.</param>
/// <param name="Step">The lesson step that shows it (-1 for the scene's other texts).</param>
/// <param name="Kind">What the text is.</param>
/// <param name="Text">The text itself.</param>
public sealed record TranscriptLine(string Scene, string Lesson, int Step, TranscriptKind Kind, string Text);

/// <summary>
/// Every text of a lab in the order the child meets it, read from the scene files: each lesson's steps in order, a
/// question's answer captions and feedback at the step that asks it, then the scene's other texts. For reviewers of
/// the lesson content and for the content checks.
/// </summary>
public static class LabTranscript
{
    /// <summary>The labs of the lab menu, from the one lab table.</summary>
    public static IReadOnlyList<LabRow> Labs => LabTable.Rows;

    /// <summary>The lab of that name (any case), or null.</summary>
    public static LabRow? Find(string name) => Labs.FirstOrDefault(l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Every text of the lab's scenes, scene after scene.</summary>
    public static IReadOnlyList<TranscriptLine> Of(LabRow lab, YamlSceneSource source, GameRuntime runtime) =>
        lab.Scenes.SelectMany(s => OfScene(s, source, runtime)).ToList();

    /// <summary>
    /// Every text of one scene: its lessons' steps in order (a question's captions and feedback after the line that
    /// asks it), then every other text in scene order. The scene is built, not loaded: nothing wakes.
    /// </summary>
    public static IReadOnlyList<TranscriptLine> OfScene(string sceneName, YamlSceneSource source, GameRuntime runtime)
    {
        var scene = source.BuildUnloaded(sceneName, runtime);

        var lines = new List<TranscriptLine>();
        var told = new HashSet<GameObject>();
        foreach (var lesson in scene.AllObjects().SelectMany(o => o.Components.OfType<LessonStepMachine>()))
        {
            lines.AddRange(OfLesson(sceneName, lesson, told));
        }

        // questions asked by a talk rather than a lesson: the recorder names their label and captions
        var asked = RecordedQuestions(scene).Where(q => !told.Contains(q.Label)).ToDictionary(q => q.Label);
        foreach (var o in scene.AllObjects())
        {
            if (told.Contains(o) || o.GetComponent<Text>() is not { } text || string.IsNullOrWhiteSpace(text.Value) || told.Any(t => o.IsDescendantOf(t)))
            {
                continue;
            }

            if (!asked.TryGetValue(o, out var q))
            {
                lines.Add(new(sceneName, string.Empty, -1, TranscriptKind.Shows, Clean(text.Value)));
                continue;
            }

            lines.Add(new(sceneName, string.Empty, -1, TranscriptKind.Asks, Clean(text.Value)));
            lines.Add(new(sceneName, string.Empty, -1, TranscriptKind.RightAnswer, TextOf(q.Right)));
            lines.Add(new(sceneName, string.Empty, -1, TranscriptKind.WrongAnswer, TextOf(q.Wrong)));
            told.Add(q.Right);
            told.Add(q.Wrong);
        }

        return lines;
    }

    /// <summary>The transcript as plain text: a heading per scene and lesson, one line per text.</summary>
    public static string Format(IEnumerable<TranscriptLine> lines)
    {
        var sb = new System.Text.StringBuilder();
        string? scene = null, lesson = null;
        foreach (var line in lines)
        {
            if (line.Scene != scene)
            {
                sb.Append(scene is null ? string.Empty : "\n").Append("## ").AppendLine(line.Scene);
                scene = line.Scene;
                lesson = null;
            }

            if (line.Lesson != lesson)
            {
                sb.AppendLine(line.Lesson.Length == 0 ? "(other texts)" : $"({line.Lesson})");
                lesson = line.Lesson;
            }

            var label = line.Kind switch
            {
                TranscriptKind.Says => $"{line.Step + 1,3}. ",
                TranscriptKind.Asks when line.Step < 0 => "   ? ",
                TranscriptKind.Asks => $"{line.Step + 1,3}? ",
                TranscriptKind.RightAnswer => "     [right] ",
                TranscriptKind.WrongAnswer => "     [wrong] ",
                TranscriptKind.IfRight => "     if right: ",
                TranscriptKind.IfWrong => "     if wrong: ",
                _ => "   - ",
            };
            sb.Append(label).AppendLine(line.Text);
        }

        return sb.ToString();
    }

    private static IEnumerable<TranscriptLine> OfLesson(string sceneName, LessonStepMachine lesson, HashSet<GameObject> told)
    {
        var plan = lesson.Plan;
        var name = lesson.LessonName;
        for (var step = 0; step < lesson.InstructionTextList.Count; step++)
        {
            var question = Array.Find(plan.Questions, q => q.Step == step);
            var line = lesson.InstructionTextList[step];
            told.Add(line);
            yield return new(sceneName, name, step, question is null ? TranscriptKind.Says : TranscriptKind.Asks, TextOf(line));
            if (question is null)
            {
                continue;
            }

            var a = FieldObject(lesson, question.AnswerA);
            var b = FieldObject(lesson, question.AnswerB);
            var (right, wrong) = IsRight(a, lesson, question.Handler) ? (a, b) : (b, a);
            foreach (var (o, kind) in new[] { (right, TranscriptKind.RightAnswer), (wrong, TranscriptKind.WrongAnswer), (FieldObject(lesson, question.RightText), TranscriptKind.IfRight), (FieldObject(lesson, question.WrongText), TranscriptKind.IfWrong) })
            {
                if (o is null)
                {
                    continue;
                }

                told.Add(o);
                yield return new(sceneName, name, step, kind, TextOf(o));
            }
        }
    }

    // every question a recorder of the scene records: its label and its two captions
    private static IEnumerable<(GameObject Label, GameObject Right, GameObject Wrong)> RecordedQuestions(Scene scene)
    {
        foreach (var recorder in scene.AllObjects().SelectMany(o => o.Components))
        {
            if (!QuizRecorderTable.Rows.TryGetValue(recorder.GetType().Name, out var row))
            {
                continue;
            }

            foreach (var q in row.Questions)
            {
                if (Field(recorder, q.Label) is { } label && Field(recorder, q.Right) is { } right && Field(recorder, q.Wrong) is { } wrong)
                {
                    yield return (label, right, wrong);
                }
            }
        }
    }

    private static GameObject? Field(object o, string name) => o.GetType().GetField(name)?.GetValue(o) as GameObject;

    // a lesson field is set in the scene file, or bound at scene start from ObjectList by the walk's name
    private static GameObject? FieldObject(LessonStepMachine lesson, string field)
    {
        if (LessonParts.Field(lesson.GetType(), field)?.GetValue(lesson) is GameObject set)
        {
            return set;
        }

        var binding = lesson.Plan.Walk.All.FirstOrDefault(b => b.Field == field);
        return binding is null ? null : lesson.ObjectList.FirstOrDefault(o => o?.Name == binding.Name);
    }

    // the right button is the one whose press calls the handler with true
    private static bool IsRight(GameObject? button, LessonStepMachine lesson, string handler) =>
        button is not null && LessonParts.PressEvent(button) is { } press
        && press.Persistent.Any(c => c.Method == handler && c.Argument is true);

    private static string TextOf(GameObject o) =>
        Clean(o.SelfAndDescendants().Select(x => x.GetComponent<Text>()?.Value).FirstOrDefault(v => !string.IsNullOrWhiteSpace(v)) ?? string.Empty);

    private static string Clean(string text) => string.Join(' ', text.Split((char[])['\n', '\r', ' '], StringSplitOptions.RemoveEmptyEntries));
}
