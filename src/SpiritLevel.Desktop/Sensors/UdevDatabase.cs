namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// The properties udev keeps for a device, read the way libudev reads them: the file named after the
/// device's character device ("c" MAJOR ":" MINOR, from the sysfs folder's "dev") in udev's data folder,
/// one "E:KEY=VALUE" line per property. Rules and the hardware database (ACCEL_MOUNT_MATRIX,
/// ACCEL_LOCATION) put their results there.
/// </summary>
internal static class UdevDatabase
{
    public const string DefaultDataDir = "/run/udev/data";

    /// <summary>The device's udev properties; empty when it has no character device or udev knows nothing of it.</summary>
    public static IReadOnlyDictionary<string, string> PropertiesOf(string sysfsDeviceDir, string dataDir = DefaultDataDir)
    {
        var properties = new Dictionary<string, string>(StringComparer.Ordinal);
        string? entry = EntryFile(sysfsDeviceDir, dataDir);
        if (entry is null) return properties;
        string text;
        try
        {
            text = SysfsAttribute.ReadText(entry);
        }
        catch (SensorException)
        {
            return properties;
        }
        foreach (string line in text.Split('\n'))
        {
            if (!line.StartsWith("E:", StringComparison.Ordinal)) continue;
            int eq = line.IndexOf('=', 2);
            if (eq <= 2) continue;
            properties[line[2..eq]] = line[(eq + 1)..].TrimEnd('\r');
        }
        return properties;
    }

    private static string? EntryFile(string sysfsDeviceDir, string dataDir)
    {
        string dev = Path.Combine(sysfsDeviceDir, "dev");
        if (!File.Exists(dev)) return null;
        string numbers;
        try
        {
            numbers = SysfsAttribute.ReadText(dev);
        }
        catch (SensorException)
        {
            return null;
        }
        // "MAJOR:MINOR", both decimal; anything else names no file of ours
        int colon = numbers.IndexOf(':');
        if (colon <= 0 || !uint.TryParse(numbers.AsSpan(0, colon), out uint major) || !uint.TryParse(numbers.AsSpan(colon + 1), out uint minor))
            return null;
        string path = Path.Combine(dataDir, $"c{major}:{minor}");
        return File.Exists(path) ? path : null;
    }
}
