using Vestra.Engine.Platform;

namespace karvane.vestra
{
    /// <summary>
    /// The small window that asks for the camera while the permission is missing: a label, "No" (does
    /// nothing) and "Yes" (asks the system again and closes the window).
    /// </summary>
    public sealed class PermissionsRationaleDialog : Behaviour
    {
        public const int kDialogWidth = 300;
        public const int kDialogHeight = 100;

        public bool windowOpen = true;

        /// <summary>Where the window lies on a screen of the given size (GUI pixels, origin top-left).</summary>
        public static (int X, int Y, int Width, int Height) WindowRect(int screenWidth, int screenHeight) =>
            (screenWidth / 2 - kDialogWidth / 2, screenHeight / 2 - kDialogHeight / 2, kDialogWidth, kDialogHeight);

        /// <summary>The "Yes" button: ask again, close.</summary>
        internal void OnYes()
        {
            Permissions.Request(KXVestraAndroidPlugin.CameraPermission);
            windowOpen = false;
        }
    }
}
