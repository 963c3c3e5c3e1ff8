using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Game.Scripts.World;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Every scene with a lesson or an encounter (a speech bubble a child must read) offers read-aloud: an overlay that
/// reads taps, with its voice controller, the speaker icon that switches it and the keys that read the bubble. The
/// overlay must let the keyboard focus through and draw nothing while the mode is off.
/// </summary>
public sealed class ReadAloudSceneCheck : ISceneCheck
{
    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        var objects = scene.AllObjects().ToList();
        var reads = objects.Any(o => o.Components.Any(c => c is LessonStepMachine or Encounter));
        if (!reads)
        {
            yield break;
        }

        var overlays = objects.Where(o => o.GetComponent<TTSOverlayPanel>() is not null).ToList();
        if (overlays.Count == 0)
        {
            yield return $"{sceneName} has a lesson or a speech bubble but no read-aloud overlay";
            yield break;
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
            }
        }
    }
}
