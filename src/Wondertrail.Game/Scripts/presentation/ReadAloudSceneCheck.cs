using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Game.Scripts.World;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Every scene with a lesson or an encounter (a speech bubble a child must read) offers read-aloud: an overlay that
/// reads taps, with its voice controller, the speaker icon that switches it and the keys that read the bubble. In
/// every scene that has one, the overlay must let the keyboard focus through and draw nothing while the mode is off,
/// and its icon must cover no control at the 1280×720 reference size.
/// </summary>
public sealed class ReadAloudSceneCheck : ISceneCheck
{
    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        var objects = scene.AllObjects().ToList();
        var reads = objects.Any(o => o.Components.Any(c => c is LessonStepMachine or Encounter));
        var overlays = objects.Where(o => o.GetComponent<TTSOverlayPanel>() is not null).ToList();
        if (reads && overlays.Count == 0)
        {
            yield return $"{sceneName} has a lesson or a speech bubble but no read-aloud overlay";
        }

        foreach (var overlay in overlays)
        {
            var panel = overlay.GetComponent<TTSOverlayPanel>()!;
            if (panel.voiceControllerObj?.GetComponent<VoiceController>() is null)
            {
                yield return $"{sceneName}: the read-aloud overlay {overlay.Path} has no voice controller";
            }

            if (!overlay.Children.Any(c => c.GetComponent<TTSIconScript>() is not null))
            {
                yield return $"{sceneName}: the read-aloud overlay {overlay.Path} has no speaker icon to switch it";
            }

            if (overlay.GetComponent<ReadAloudKeys>() is null)
            {
                yield return $"{sceneName}: the read-aloud overlay {overlay.Path} does not read the bubble on R";
            }

            if (overlay.GetComponent<Image>() is not { PassesFocus: true, Type: ImageType.Sliced, Sprite: null })
            {
                yield return $"{sceneName}: the read-aloud overlay {overlay.Path} must be a sliced image with no picture that lets the focus through, so it shows only while the mode is on";
            }

            if (overlay.GetComponentInParent<Canvas>() is null)
            {
                yield return $"{sceneName}: the read-aloud overlay {overlay.Path} is on no canvas";
                continue;
            }

            // the icon lies over everything: where it covers a control (shown now or later), that control cannot be pressed there
            foreach (var icon in overlay.Children.Where(c => c.GetComponent<TTSIconScript>() is not null))
            {
                var at = icon.GetComponent<RectTransform>()!.ScreenRect;
                foreach (var control in objects.Where(o => o.GetComponent<Selectable>() is not null && o.GetComponent<RectTransform>() is not null))
                {
                    var r = control.GetComponent<RectTransform>()!.ScreenRect;
                    if (r.Width > 0 && r.Height > 0 && at.X < r.XMax && at.XMax > r.X && at.Y < r.YMax && at.YMax > r.Y)
                    {
                        yield return $"{sceneName}: the read-aloud icon {icon.Path} covers {control.Path}";
                    }
                }
            }
        }
    }
}
