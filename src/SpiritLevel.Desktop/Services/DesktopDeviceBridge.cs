using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Services;

/// <summary>
/// The desktop's stand-in for the device's class bridge: the API level is a setting, and the torch plugin
/// drives a torch LED of the kernel's LED class, if the machine has one.
/// </summary>
internal sealed class DesktopDeviceBridge : IDeviceBridge
{
    public const string VersionClass = "android.os.Build$VERSION";
    public const string SdkIntField = "SDK_INT";
    public const string TorchPluginClass = "com.vornhal.flashlight.CameraBridge";
    public const int DefaultSdkInt = 34;

    public DesktopDeviceBridge(int sdkInt = DefaultSdkInt, string ledRoot = TorchLed.DefaultLedRoot)
    {
        SdkInt = sdkInt;
        LedRoot = ledRoot;
    }

    public int SdkInt { get; }

    /// <summary>The folder of the LED class devices.</summary>
    public string LedRoot { get; }

    public int GetStaticInt(string className, string fieldName) =>
        className == VersionClass && fieldName == SdkIntField
            ? SdkInt
            : throw new InvalidOperationException($"No static int {className}.{fieldName} on this device.");

    public IBridgeObject Create(string className, params object[] args) =>
        className == TorchPluginClass && args.Length == 0
            ? new TorchLedPlugin(LedRoot)
            : throw new InvalidOperationException($"No class '{className}' with {args.Length} arguments on this device.");
}

/// <summary>The torch plugin on the desktop: "init" finds a writable torch LED, "turnFlashlight" lights or darkens it.</summary>
internal sealed class TorchLedPlugin : IBridgeObject
{
    private readonly string ledRoot;
    private TorchLed? led;
    private bool lit;

    public TorchLedPlugin(string ledRoot) => this.ledRoot = ledRoot;

    public object? Call(string method, params object[] args)
    {
        switch (method)
        {
            case "init" when args.Length == 0:
                led = TorchLed.Find(ledRoot);
                return led is not null;
            case "turnFlashlight" when args is [bool on]:
                if (led is null) throw new InvalidOperationException("The torch was not set up or there is none.");
                led.Set(on);
                lit = on;
                return null;
            default:
                throw new InvalidOperationException($"The torch plugin has no method '{method}' with {args.Length} arguments.");
        }
    }

    /// <summary>Lets go of the torch, darkening it if it is still lit.</summary>
    public void Dispose()
    {
        if (lit && led is not null) led.Set(false);
        lit = false;
        led = null;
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
