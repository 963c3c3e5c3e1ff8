using System.Numerics;
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Game.Scripts.World;
using Wondertrail.Platform.Models;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>
/// The props a lesson shows while its lines point at them are seen whole: where the camera stands still (a lab's
/// first room, not a walk behind the pet), the middle of a prop (of the corners of its boxes and the places of its
/// models) lies inside the window, and no more than half of those points lie behind the card that holds the
/// lesson's lines, at 1280×720 and at 1024×768.
/// </summary>
public sealed class PropInViewCheck : IWholeGameCheck
{
    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        var cameras = scene.AllObjects().SelectMany(o => o.Components.OfType<Camera>()).Where(c => c.Enabled).ToList();
        var camera = cameras.FirstOrDefault(c => c.CompareTag("MainCamera")) ?? cameras.FirstOrDefault();
        if (camera is null || camera.GetComponent<PetTrackerCam>() is not null)
        {
            return [];
        }

        var (keptWidth, keptHeight) = (camera.PixelWidth, camera.PixelHeight);
        try
        {
            return CoverCheck.AtEachSize(scene, size =>
            {
                (camera.PixelWidth, camera.PixelHeight) = size;
                return scene.AllObjects().SelectMany(o => o.Components.OfType<LessonStepMachine>()).SelectMany(lesson =>
                {
                    var card = lesson.InstructionTextList.FirstOrDefault(t => t is not null)?.Parent?.GetComponent<RectTransform>()?.ScreenRect;
                    return lesson.ObjectList.OfType<GameObject>().Where(p => p.GetComponent<RectTransform>() is null)
                        .SelectMany(prop => Seen(camera, prop, card, size).Select(problem => $"{sceneName}: at {size.Width}x{size.Height} the prop {prop.Path} {problem}"))
                        .ToList();
                }).ToList();
            });
        }
        finally
        {
            (camera.PixelWidth, camera.PixelHeight) = (keptWidth, keptHeight);
        }
    }

    private static IEnumerable<string> Seen(Camera camera, GameObject prop, UiRect? card, (int Width, int Height) size)
    {
        var points = Points(prop).Select(camera.WorldToScreenPoint).Select(p => (X: p.X, Y: size.Height - p.Y, p.Z)).ToList();
        if (points.Count == 0)
        {
            yield break;
        }

        var share = (float)points.Count(p => card is { } c && p.X > c.X && p.X < c.XMax && p.Y > c.Y && p.Y < c.YMax) / points.Count;
        var (x, y) = (points.Average(p => p.X), points.Average(p => p.Y));
        if (points.Any(p => p.Z <= 0f) || x < 0f || y < 0f || x > size.Width || y > size.Height)
        {
            yield return "is off the screen";
        }
        else if (share >= 0.5f)
        {
            yield return $"is {share:P0} behind the lesson's card";
        }
    }

    // the corners of its boxes and the places of its models and other shapes
    private static IEnumerable<Vector3> Points(GameObject prop)
    {
        foreach (var part in Walk(prop))
        {
            var world = part.Transform.LocalToWorld;
            if (part.GetComponent<MeshRenderer>() is { Mesh: Wondertrail.Platform.Rendering.PrimitiveKind.Cube })
            {
                for (var i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                    yield return Vector3.Transform(corner, world);
                }
            }
            else if (part.GetComponent<MeshRenderer>() is not null || part.GetComponent<ModelRenderer>() is not null)
            {
                yield return part.Transform.Position;
            }
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go) => go.Children.SelectMany(Walk).Prepend(go);
}
