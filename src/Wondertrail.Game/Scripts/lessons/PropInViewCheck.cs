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
/// first room, not a walk behind the pet), the middle of a prop lies inside the window, and neither its middle nor
/// more than a quarter of it lies behind the card that holds the lesson's lines or behind an answer button of a
/// question shown at the time, at 1280×720 and at 1024×768. How much of a prop is behind them is measured on points
/// spread evenly through each of its boxes (and the places of its models), so it follows the share of the prop's
/// drawn area: a quarter hidden already takes away a side or an end the lesson talks about, and a hidden middle hides
/// the thing itself. In a scene as it starts every prop of the lesson is measured against the card; in each screen of
/// a play-through, the props then shown are measured against the card and the answers then shown.
/// </summary>
public sealed class PropInViewCheck : IWholeGameCheck
{
    /// <summary>The share of a prop that may lie behind the card or the answers.</summary>
    public const float MostHidden = 0.25f;

    // points along each edge of a box: 5 × 5 × 5 spread through it
    private const int Steps = 5;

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
                    var covers = new List<(string What, UiRect Rect)>();
                    if (lesson.InstructionTextList.FirstOrDefault(t => t is not null)?.Parent?.GetComponent<RectTransform>()?.ScreenRect is { } card)
                    {
                        covers.Add(("the lesson's card", card));
                    }

                    var answers = Answers(lesson).Where(a => a.ActiveInHierarchy).ToList();
                    covers.AddRange(answers.Select(a => ($"the answer {a.Path}", a.GetComponent<RectTransform>()!.ScreenRect)));
                    var props = lesson.ObjectList.OfType<GameObject>().Where(p => p.GetComponent<RectTransform>() is null);
                    // while a question is asked only the props shown then count; as the scene starts, all of them
                    props = answers.Count > 0 ? props.Where(p => p.ActiveInHierarchy) : props;
                    return props.SelectMany(prop => Seen(camera, prop, covers, size).Select(problem => $"{sceneName}: at {size.Width}x{size.Height} the prop {prop.Path} {problem}")).ToList();
                }).ToList();
            });
        }
        finally
        {
            (camera.PixelWidth, camera.PixelHeight) = (keptWidth, keptHeight);
        }
    }

    // the answer buttons of the lesson's questions
    private static IEnumerable<GameObject> Answers(LessonStepMachine lesson) =>
        lesson.Plan.Questions.SelectMany(q => new[] { q.AnswerA, q.AnswerB })
            .Select(name => LessonParts.Field(lesson.GetType(), name)?.GetValue(lesson) as GameObject)
            .OfType<GameObject>().Where(a => a.GetComponent<RectTransform>() is not null).Distinct();

    private static IEnumerable<string> Seen(Camera camera, GameObject prop, List<(string What, UiRect Rect)> covers, (int Width, int Height) size)
    {
        var points = Points(prop).Select(camera.WorldToScreenPoint).Select(p => (X: p.X, Y: size.Height - p.Y, p.Z)).ToList();
        if (points.Count == 0)
        {
            yield break;
        }

        var (x, y) = (points.Average(p => p.X), points.Average(p => p.Y));
        if (points.Any(p => p.Z <= 0f) || x < 0f || y < 0f || x > size.Width || y > size.Height)
        {
            yield return "is off the screen";
            yield break;
        }

        static bool Behind(UiRect r, float px, float py) => px > r.X && px < r.XMax && py > r.Y && py < r.YMax;
        var hidden = points.Count(p => covers.Any(c => Behind(c.Rect, p.X, p.Y)));
        var share = (float)hidden / points.Count;
        var most = covers.OrderByDescending(c => points.Count(p => Behind(c.Rect, p.X, p.Y))).FirstOrDefault();
        if (covers.FirstOrDefault(c => Behind(c.Rect, x, y)) is { What: not null } middle)
        {
            yield return $"has its middle behind {middle.What} ({share:P0} of it hidden)";
        }
        else if (share > MostHidden)
        {
            yield return $"is {share:P0} behind {(covers.Count(c => points.Any(p => Behind(c.Rect, p.X, p.Y))) > 1 ? "the card and answers, most behind " : string.Empty)}{most.What}";
        }
    }

    // points spread through its boxes, and the places of its models and other shapes
    private static IEnumerable<Vector3> Points(GameObject prop)
    {
        foreach (var part in Walk(prop))
        {
            var world = part.Transform.LocalToWorld;
            if (part.GetComponent<MeshRenderer>() is { Mesh: Wondertrail.Platform.Rendering.PrimitiveKind.Cube })
            {
                for (var i = 0; i < Steps; i++)
                {
                    for (var j = 0; j < Steps; j++)
                    {
                        for (var k = 0; k < Steps; k++)
                        {
                            var at = new Vector3(i, j, k) / (Steps - 1) - new Vector3(0.5f);
                            yield return Vector3.Transform(at, world);
                        }
                    }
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
