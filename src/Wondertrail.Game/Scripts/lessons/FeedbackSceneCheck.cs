using System.Text.RegularExpressions;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>
/// A lesson's right and wrong feedback never speak by colour alone: each opens with words that say which it is
/// ("Yes!", "Not quite."), and each text's colour stays readable on its panel (a contrast of 4.5 or more) for normal
/// sight and for the three common colour-vision deficiencies, simulated.
/// </summary>
public sealed partial class FeedbackSceneCheck : ISceneCheck
{
    /// <summary>The least contrast of a feedback text on its panel, for every kind of sight.</summary>
    public const float LeastContrast = 4.5f;

    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        foreach (var lesson in scene.AllObjects().SelectMany(o => o.Components.OfType<LessonStepMachine>()))
        {
            foreach (var q in lesson.Plan.Questions)
            {
                foreach (var (field, right) in new[] { (q.RightText, true), (q.WrongText, false) })
                {
                    if (LessonParts.Field(lesson.GetType(), field)?.GetValue(lesson) is not GameObject go || go.GetComponent<Text>() is not { } text)
                    {
                        continue;
                    }

                    var words = right ? RightWords() : WrongWords();
                    if (!words.IsMatch(text.Value))
                    {
                        yield return $"{sceneName}: {lesson.LessonName} {field} \"{Start(text.Value)}\" does not open with words that say it is {(right ? "right" : "wrong")}";
                    }

                    if (PanelColour(go) is { } panel)
                    {
                        foreach (var (sight, simulate) in Sights)
                        {
                            var contrast = ReadingSettings.Contrast(simulate(text.Color), simulate(panel));
                            if (contrast < LeastContrast)
                            {
                                yield return $"{sceneName}: {lesson.LessonName} {field} has a contrast of {contrast:0.0} on its panel for {sight} sight (at least {LeastContrast} is needed)";
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Normal sight and the three common colour-vision deficiencies (dichromat simulation matrices of Machado, Oliveira
    /// and Fernandes 2009, severity 1, applied to linear RGB).
    /// </summary>
    public static readonly (string Name, Func<Color, Color> Simulate)[] Sights =
    [
        ("normal", c => c),
        ("red-blind (protan)", c => Apply(c, 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f)),
        ("green-blind (deutan)", c => Apply(c, 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f)),
        ("blue-blind (tritan)", c => Apply(c, 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f)),
    ];

    [GeneratedRegex(@"^\s*([\w-]+[!,.]\s+)?(Yes|Right|Correct|That's right|That's it|Well done|Great|Good|Super|Brilliant|Excellent|Exactly|Spot on|Hooray|Wonderful|Perfect|Awesome|Nice|Wow|Splendid|Bravo|Hurray|Yay|Huzzah|Marvell?ous|Fantastic|Amazing|Right you are|You got it|Indeed|Correct-o|Bingo|Terrific)\b", RegexOptions.IgnoreCase)]
    private static partial Regex RightWords();

    [GeneratedRegex(@"^\s*([\w-]+[!,.]\s+)?(Not|No|Oops|Try|Almost|Nope|Hmm|Close|Careful|Sorry|Whoops|Oh no|Uh-oh)\b", RegexOptions.IgnoreCase)]
    private static partial Regex WrongWords();

    private static string Start(string text) => text.Length > 30 ? text[..30] + "..." : text;

    // the nearest image up the parents that the text is drawn on
    private static Color? PanelColour(GameObject go)
    {
        for (var o = go.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Image>() is { } image && image.Color.A > 0.5f)
            {
                return image.Color;
            }
        }

        return null;
    }

    private static Color Apply(Color c, float a, float b, float d, float e, float f, float g, float h, float i, float j)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float Gam(float v) => Math.Clamp(v <= 0.0031308f ? v * 12.92f : (1.055f * MathF.Pow(v, 1f / 2.4f)) - 0.055f, 0f, 1f);
        var (r, gg, bb) = (Lin(c.R), Lin(c.G), Lin(c.B));
        return new Color(Gam((a * r) + (b * gg) + (d * bb)), Gam((e * r) + (f * gg) + (g * bb)), Gam((h * r) + (i * gg) + (j * bb)), c.A);
    }
}
