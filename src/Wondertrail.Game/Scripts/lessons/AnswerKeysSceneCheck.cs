using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>
/// Every answer button of every lesson question is a numbered choice (<see cref="Selectable.Choice"/>), so a child
/// at the keyboard answers it with 1 or 2 and the focus comes to it when the question appears.
/// </summary>
public sealed class AnswerKeysSceneCheck : ISceneCheck
{
    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        foreach (var lesson in scene.AllObjects().SelectMany(o => o.Components.OfType<LessonStepMachine>()))
        {
            foreach (var q in lesson.Plan.Questions)
            {
                foreach (var field in new[] { q.AnswerA, q.AnswerB })
                {
                    if (AnswerOf(lesson, field) is { } answer && answer.GetComponent<Selectable>() is { Choice: false })
                    {
                        yield return $"{sceneName}: {lesson.LessonName} {field} ({answer.Path}) is not a numbered choice: give its button Choice: true";
                    }
                }
            }
        }
    }

    // the field's object, or (for a lesson that binds it when it starts) the object of that name in its list
    private static GameObject? AnswerOf(LessonStepMachine lesson, string field)
    {
        if (LessonParts.Field(lesson.GetType(), field)?.GetValue(lesson) is GameObject go)
        {
            return go;
        }

        var name = lesson.Plan.Walk.All.FirstOrDefault(b => b.Field == field)?.Name ?? field;
        return lesson.ObjectList.FirstOrDefault(o => o?.Name == name);
    }
}
