using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Every picture a scene names exists: an image's picture is one of the shapes the window draws or a picture file
/// of the content, and so is a raw image's picture. A misspelt name would otherwise draw a plain rectangle.
/// </summary>
public sealed class PictureCheck : IWholeGameCheck
{
    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        var content = scene.Runtime.Content;
        if (content is null)
        {
            yield break;
        }

        foreach (var o in scene.AllObjects())
        {
            foreach (var (kind, name) in Named(o))
            {
                if (!UiShapes.Names.Contains(name) && UiShapes.PictureFile(content, name) is null)
                {
                    yield return $"{sceneName}: the {kind} {o.Path} names the picture '{name}', which is neither a drawn shape nor a file in content/{string.Join(" or content/", UiShapes.PictureFolders)}";
                }
            }
        }
    }

    private static IEnumerable<(string Kind, string Name)> Named(GameObject o)
    {
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case Image { Sprite: { Length: > 0 } sprite }:
                    yield return ("image", sprite);
                    break;
                case RawImage { Texture: { Length: > 0 } texture }:
                    yield return ("raw image", texture);
                    break;
            }
        }
    }
}
