using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// Opening and closing a window: one window at a time holds the controller's flag, and the main screen's
/// controls wait while it is set.
/// </summary>
internal static class WindowOpener
{
    /// <summary>The press of a button that opens a window: nothing while another window covers the screen.</summary>
    public static bool TryOpen(InitGame? controller, SceneObject? window)
    {
        // Without a window to show, claiming the flag would leave it set with nothing to clear it.
        if (controller is null || controller.WindowOpen || window is null) return false;
        controller.WindowOpen = true;
        window.SetActive(true);
        return true;
    }

    /// <summary>
    /// Gives the screen back and hides the window. A window that stays active while hidden (the rating
    /// prompt moves itself off the canvas) passes null and hides itself.
    /// </summary>
    public static void Close(InitGame? controller, SceneObject? window)
    {
        if (controller is not null) controller.WindowOpen = false;
        window?.SetActive(false);
    }
}
