using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Services;

/// <summary>
/// The desktop's torch: a torch LED of the kernel's LED class, if the machine has one. Each time it is asked
/// whether a torch is available it looks for the LED afresh, and switches the one it found then.
/// </summary>
internal sealed class DesktopTorch : ITorch
{
    private TorchLed? led;

    public DesktopTorch(string ledRoot = TorchLed.DefaultLedRoot) => LedRoot = ledRoot;

    /// <summary>The folder of the LED class devices.</summary>
    public string LedRoot { get; }

    public bool Available
    {
        get
        {
            led = TorchLed.Find(LedRoot);
            return led is not null;
        }
    }

    public bool IsOn { get; private set; }

    public void On() => Set(true);

    public void Off() => Set(false);

    private void Set(bool on)
    {
        if (led is null) throw new InvalidOperationException("The torch was not set up or there is none.");
        led.Set(on);
        IsOn = on;
    }
}

/// <summary>A torch LED of the kernel's LED class: a folder with "brightness" and "max_brightness".</summary>
internal sealed class TorchLed
{
    public const string DefaultLedRoot = "/sys/class/leds";

    private TorchLed(string folder, int maxBrightness)
    {
        Folder = folder;
        MaxBrightness = maxBrightness;
    }

    public string Folder { get; }
    public int MaxBrightness { get; }

    /// <summary>The first LED (by name) whose name has "flash" or "torch" in it, whose full brightness is known and whose brightness can be written.</summary>
    public static TorchLed? Find(string ledRoot)
    {
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(ledRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        Array.Sort(folders, StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            string name = Path.GetFileName(folder);
            if (!name.Contains("flash", StringComparison.OrdinalIgnoreCase) && !name.Contains("torch", StringComparison.OrdinalIgnoreCase)) continue;
            if (ReadMax(folder) is { } max && CanWrite(Path.Combine(folder, "brightness"))) return new TorchLed(folder, max);
        }
        return null;
    }

    public void Set(bool on)
    {
        string brightness = Path.Combine(Folder, "brightness");
        // a FIFO in its place would block the open for ever
        if (LocalFiles.NotAFile(LocalFiles.KindOf(brightness)) is { } notAFile) throw new IOException($"{brightness}: {notAFile}");
        using var stream = new FileStream(brightness, FileMode.Truncate, FileAccess.Write);
        using var writer = new StreamWriter(stream);
        writer.Write(on ? MaxBrightness : 0);
    }

    private static int? ReadMax(string folder)
    {
        try
        {
            return int.TryParse(Sensors.SysfsAttribute.ReadText(Path.Combine(folder, "max_brightness")), out int max) && max > 0 ? max : null;
        }
        catch (Sensors.SensorException)
        {
            return null;
        }
    }

    private static bool CanWrite(string path)
    {
        if (LocalFiles.KindOf(path) != FileKind.Regular) return false;
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.Write);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
