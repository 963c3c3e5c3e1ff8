using System.Reflection;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>How a lesson reads the scene objects it does not own: texts, the continue button's press, its own fields by name.</summary>
public static class LessonParts
{
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> fieldsByType = [];

    /// <summary>True when the object itself carries a text component (a line of a speech bubble).</summary>
    public static bool CarriesText(GameObject o) => o.GetComponent<Text>() is not null;

    /// <summary>The press event of the button on <paramref name="button"/>, or null when it has none.</summary>
    public static SceneEvent? PressEvent(GameObject button) => button.GetComponent<Button>()?.OnClick;

    /// <summary>The public instance field <paramref name="name"/> of a lesson class, or null.</summary>
    public static FieldInfo? Field(Type lessonType, string name)
    {
        lock (fieldsByType)
        {
            if (!fieldsByType.TryGetValue(lessonType, out var fields))
            {
                fields = lessonType.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);
                fieldsByType[lessonType] = fields;
            }

            return fields.GetValueOrDefault(name);
        }
    }
}
