using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// How the in-game players put a video over the camera and clear the screen for it: the canvas children tagged
/// "VideoControl" (pause, close, caption) show while a video plays and every other child is hidden, then put back.
/// </summary>
public static class VideoScreen
{
    /// <summary>The tag of a canvas child that belongs to the video (its pause and close controls).</summary>
    public const string ControlTag = "VideoControl";

    /// <summary>The camera the players find when their scene starts.</summary>
    public const string MainCamera = "Main Camera";

    /// <summary>Adds a player to <paramref name="camera"/> that covers its view, plays <paramref name="url"/> once, and starts it.</summary>
    public static VideoPlayer AddPlayer(GameObject camera, string url)
    {
        var player = camera.AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.RenderMode = VideoRenderMode.CameraNearPlane;
        player.Url = url;
        player.IsLooping = false;
        player.Play();
        return player;
    }

    /// <summary>Pauses a playing video, or lets a paused one go on.</summary>
    public static void TogglePause(VideoPlayer? player)
    {
        if (player is null)
        {
            return;
        }

        if (player.IsPlaying)
        {
            player.Pause();
        }
        else
        {
            player.Play();
        }
    }

    /// <summary>Stops the player and takes it off its camera (gone at the end of the frame).</summary>
    public static void RemovePlayer(VideoPlayer? player)
    {
        if (player is null)
        {
            return;
        }

        player.Stop();
        player.Runtime.Destroy(player);
    }

    /// <summary>
    /// Records each direct child's name and visibility into <paramref name="saved"/>, in order, then shows the video
    /// controls and hides the rest. Two children of one name stop it at the second (the record takes a name once).
    /// </summary>
    public static void ClearForVideo(GameObject canvas, Dictionary<string, bool> saved)
    {
        foreach (var child in canvas.Children.ToList())
        {
            saved.Add(child.Name, child.ActiveSelf);
            child.SetActive(IsControl(child));
        }
    }

    /// <summary>Hides the video controls and gives every other child the visibility recorded for its name.</summary>
    public static void Restore(GameObject canvas, Dictionary<string, bool> saved)
    {
        foreach (var child in canvas.Children.ToList())
        {
            child.SetActive(!IsControl(child) && saved[child.Name]);
        }
    }

    /// <summary>Hides the direct children tagged as video controls.</summary>
    public static void HideControls(GameObject canvas)
    {
        foreach (var child in canvas.Children.Where(IsControl).ToList())
        {
            child.SetActive(false);
        }
    }

    private static bool IsControl(GameObject child) => child.Tag == ControlTag;
}
