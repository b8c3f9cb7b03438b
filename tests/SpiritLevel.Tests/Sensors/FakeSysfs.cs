namespace SpiritLevel.Tests.Sensors;

/// <summary>A sysfs tree in a temp folder with IIO devices made of plain files.</summary>
internal sealed class FakeSysfs : IDisposable
{
    private readonly TempFolder folder = new();

    public string Root => folder.Path;
    public string DevicesDir => Path.Combine(Root, "bus", "iio", "devices");

    /// <summary>Creates (or adds to) a device folder; each pair is file name and contents.</summary>
    public string Device(string name, params (string File, string Contents)[] files)
    {
        string dir = Path.Combine(DevicesDir, name);
        Directory.CreateDirectory(dir);
        foreach (var (file, contents) in files) Write(name, file, contents);
        return dir;
    }

    public void Write(string device, string file, string contents) =>
        File.WriteAllText(Path.Combine(DevicesDir, device, file), contents);

    /// <summary>
    /// A typical raw-plus-shared-scale accelerometer lying on its back: −1 g on z, as iio-sensor-proxy expects of a
    /// device once its mount matrix is applied (upright reads −1 g on y).
    /// </summary>
    public string FlatAccelerometer(string name = "iio:device0") => Device(name,
        ("name", "fake-accel\n"),
        ("in_accel_x_raw", "0\n"),
        ("in_accel_y_raw", "0\n"),
        ("in_accel_z_raw", "-1000\n"),
        ("in_accel_scale", "0.00980665\n"));

    /// <summary>
    /// Gives the device a character device and udev database entry ("E:" lines, as udevd writes them) under
    /// <see cref="UdevDataDir"/>, the folder the source is told to read.
    /// </summary>
    public void UdevProperties(string device, string majorMinor, params (string Key, string Value)[] properties)
    {
        Write(device, "dev", majorMinor + "\n");
        Directory.CreateDirectory(UdevDataDir);
        var lines = new List<string> { "I:123456789", "G:systemd" };
        foreach (var (key, value) in properties) lines.Add($"E:{key}={value}");
        lines.Add("Q:1");
        File.WriteAllText(Path.Combine(UdevDataDir, "c" + majorMinor), string.Join('\n', lines) + "\n");
    }

    public string UdevDataDir => Path.Combine(Root, "run", "udev", "data");

    public void Dispose() => folder.Dispose();
}
