using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// A shop's owned places never speak by colour alone: the owned text says it in words ("yours, open it!"), and each
/// button's label stays readable on the owned colour (a contrast of 4.5 or more) for normal sight and for the three
/// common colour-vision deficiencies, simulated as the feedback check does.
/// </summary>
public sealed class OwnedMarksSceneCheck : ISceneCheck
{
    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        foreach (var marks in scene.AllObjects().SelectMany(o => o.Components.OfType<OwnedMarks>()))
        {
            if (!marks.ownedText.Any(char.IsLetter))
            {
                yield return $"{sceneName}: {marks.GameObject.Path} marks owned places with \"{marks.ownedText}\", which has no words: the colour alone would say it";
            }

            if (marks.ownedColor.Length == 0)
            {
                continue;
            }

            var owned = Color.Parse(marks.ownedColor);
            foreach (var button in marks.buttons)
            {
                if (button.Children.FirstOrDefault(c => c.Name == "Label")?.GetComponent<Text>() is not { } label)
                {
                    yield return $"{sceneName}: {button.Path} has no Label for the owned text";
                    continue;
                }

                foreach (var (sight, simulate) in FeedbackSceneCheck.Sights)
                {
                    var contrast = ReadingSettings.Contrast(simulate(label.Color), simulate(owned));
                    if (contrast < FeedbackSceneCheck.LeastContrast)
                    {
                        yield return $"{sceneName}: the label of the owned {button.Path} has a contrast of {contrast:0.0} on {marks.ownedColor} for {sight} sight (at least {FeedbackSceneCheck.LeastContrast} is needed)";
                        break;
                    }
                }
            }
        }
    }
}
