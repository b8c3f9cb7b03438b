namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// The game controllers' device nodes this user may not open. SDL reads a controller's motion sensor through its
/// hidraw node (or the kernel's separate "Motion Sensors" event device); without access to it, SDL sees the
/// controller without an accelerometer, or not at all. Only the nodes are looked at, never their data.
/// </summary>
internal static class GamepadAccess
{
    /// <summary>The rule that grants the user at the seat access to a controller's hidraw node.</summary>
    public const string UdevRule = "KERNEL==\"hidraw*\", ATTRS{idVendor}==\"VENDOR\", TAG+=\"uaccess\"";

    /// <summary>"/dev/hidraw3 (Sony Interactive Entertainment DualSense Wireless Controller)", one for each node the user cannot open.</summary>
    public static IReadOnlyList<string> Unopenable(string devRoot = "/dev", string sysRoot = "/sys", Func<string, bool>? canOpen = null)
    {
        canOpen ??= CanOpenForReading;
        var found = new List<string>();
        foreach (var (node, name) in Nodes(devRoot, sysRoot))
            if (LooksLikeController(name) && !canOpen(node)) found.Add($"{node} ({name})");
        return found;
    }

    // keyboards, mice and touchpads have hidraw nodes too, closed to users by default and of no interest here
    private static readonly string[] ControllerWords = ["controller", "gamepad", "joy-con", "dualsense", "dualshock", "joystick"];

    private static bool LooksLikeController(string name) =>
        ControllerWords.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase));

    /// <summary>The message for a user whose controller cannot be opened: which nodes, and the rule that fixes it.</summary>
    public static string Explain(IReadOnlyList<string> nodes) =>
        $"a game controller's motion sensor cannot be opened for want of access ({string.Join(", ", nodes)}); " +
        $"a udev rule grants it, e.g. {UdevRule} in /etc/udev/rules.d/70-game-controller.rules (VENDOR: the controller's " +
        "USB vendor id, as lsusb shows it), then unplug the controller and plug it in again";

    private static IEnumerable<(string Node, string Name)> Nodes(string devRoot, string sysRoot)
    {
        string[] hidraw;
        try
        {
            hidraw = Directory.Exists(devRoot) ? Directory.GetFiles(devRoot, "hidraw*") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            hidraw = [];
        }
        foreach (string node in hidraw.Order(StringComparer.Ordinal))
        {
            string uevent = Path.Combine(sysRoot, "class", "hidraw", Path.GetFileName(node), "device", "uevent");
            yield return (node, HidName(uevent));
        }
    }

    private static string HidName(string uevent)
    {
        try
        {
            if (!File.Exists(uevent)) return "";
            foreach (string line in SysfsAttribute.ReadText(uevent).Split('\n'))
                if (line.StartsWith("HID_NAME=", StringComparison.Ordinal)) return line["HID_NAME=".Length..].Trim();
        }
        catch (SensorException)
        {
        }
        return "";
    }

    private static bool CanOpenForReading(string node)
    {
        try
        {
            // opening is enough to know; nothing is read
            using var handle = File.OpenHandle(node, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            // busy or gone: not a matter of access
            return true;
        }
    }
}
