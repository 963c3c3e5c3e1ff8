using System.Reflection;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>How a lesson reads the scene objects it does not own: texts, the continue button's press, its own fields by name.</summary>
public static class LessonParts
{
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> fieldsByType = [];

    /// <summary>True when the object itself carries a text component (a line of a speech bubble).</summary>
    public static bool CarriesText(GameObject o)
    {
        foreach (var c in o.Components)
        {
            // the UI toolkit's text element; matched by name so lessons need no reference to how texts are drawn
            if (c.GetType().Name == "Text")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The press event of the button component on <paramref name="button"/>, or null when it has none.</summary>
    public static SceneEvent? PressEvent(GameObject button)
    {
        foreach (var c in button.Components)
        {
            var type = c.GetType();
            if (type.GetProperty("OnClick", BindingFlags.Public | BindingFlags.Instance) is { } p && typeof(SceneEvent).IsAssignableFrom(p.PropertyType))
            {
                return (SceneEvent?)p.GetValue(c);
            }

            if (type.GetField("OnClick", BindingFlags.Public | BindingFlags.Instance) is { } f && typeof(SceneEvent).IsAssignableFrom(f.FieldType))
            {
                return (SceneEvent?)f.GetValue(c);
            }
        }

        return null;
    }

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
