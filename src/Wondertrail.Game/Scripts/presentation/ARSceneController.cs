using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>The AR scenes' session keeping.</summary>
public static class ARSceneController
{
    /// <summary>
    /// Keeps the AR session healthy: 60 frames a second, the screen awake while tracking, quit on the back key, and
    /// a short notice before quitting when the camera is refused or the session fails.
    /// </summary>
    public class ARSessionController : Behaviour
    {
        /// <summary>The AR camera (kept for the scene; the session does not use it).</summary>
        public Platform.Scenes.GameObject? FirstPersonCamera;

        /// <summary>A quit is scheduled.</summary>
        public bool m_IsQuitting;

        protected override void Awake() => DeviceApp.Of(Runtime).TargetFrameRate = 60;

        protected override void Update() => _UpdateApplicationLifecycle();

        /// <summary>The per-frame session check.</summary>
        public void _UpdateApplicationLifecycle()
        {
            var app = DeviceApp.Of(Runtime);
            var status = ArSession.Of(Runtime).Status;
            app.SleepTimeout = status == ArSessionStatus.Tracking ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;
            if (m_IsQuitting)
            {
                return;
            }

            if (status == ArSessionStatus.ErrorPermissionNotGranted)
            {
                _ShowToastMessage("Face or object tracking required for AR features, parental supervisionrecommended, be aware of surroundings,tap to accept.");
            }
            else if (status.IsError())
            {
                _ShowToastMessage("The AR service encountered a problem connecting.  Please start the app again.");
            }
            else
            {
                return;
            }

            m_IsQuitting = true;
            Invoke(nameof(_DoQuit), 0.5f);
        }

        /// <summary>Quits the application.</summary>
        public void _DoQuit() => DeviceApp.Of(Runtime).Quit();

        /// <summary>Shows <paramref name="message"/> as a short toast on the window's interface thread; without a window, nothing.</summary>
        public void _ShowToastMessage(string message)
        {
            if (DeviceApp.Of(Runtime).CurrentWindow is not { } window)
            {
                return;
            }

            window.RunOnUiThread(() => window.ShowToast(message, ToastLength.Short));
        }
    }
}
