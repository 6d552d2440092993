using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;

namespace karvane.vestra;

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

    protected override void OnGui()
    {
        if (!windowOpen) return;
        var (x, y, w, h) = WindowRect(Screen.Width, Screen.Height);
        Gui.ModalWindow(0, new Rect(x, y, w, h), DrawWindow, "Permissions Request Dialog");
    }

    private void DrawWindow(int id)
    {
        Gui.Label(new Rect(10, 20, 280, 50), "Please let me use the camera.");
        if (Gui.Button(new Rect(10, 70, 100, 20), "No"))
        {
            // Nothing: the dialog stays until the user agrees.
        }
        if (Gui.Button(new Rect(190, 70, 100, 20), "Yes")) OnYes();
    }

    /// <summary>The "Yes" button: ask again, close.</summary>
    internal void OnYes()
    {
        Permissions.Request(Permissions.Camera);
        windowOpen = false;
    }
}
