using System.Numerics;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// A Linux IIO accelerometer read through sysfs.
/// <para>Per axis: in_accel_A_raw with in_accel_A_scale or the shared in_accel_scale and the optional
/// in_accel_A_offset / in_accel_offset, giving (raw + offset) · scale in m/s²; or a processed
/// in_accel_A_input in m/s².</para>
/// <para>The desktop's convention, that of iio-sensor-proxy and of the ACCEL_MOUNT_MATRIX entries of
/// systemd's sensor database: the mount matrix turns the chip's values into the device's axes and
/// nothing else is done, so a device standing upright reads (0, −1 g, 0) and one lying on its back
/// (0, 0, −1 g), as our samples do. The matrix is the first of <see cref="MountMatrixSources"/> that
/// parses. Devices whose axes still come out mirrored are fixed with <see cref="AxisFlip"/> (",flip=xz"
/// on the command line), applied last.</para>
/// <para>A device that stops answering keeps its last sample; the files are reopened at most once per
/// second of frame time until it answers again.</para>
/// </summary>
internal sealed class IioAccelerometer : IAccelerometer, IDisposable
{
    public const double StandardGravity = 9.80665;
    public const string DefaultSysfsRoot = "/sys";
    private const string StatusOk = "ok";
    private const string StatusLost = "device lost, holding last sample";
    private const double ReopenIntervalSeconds = 1.0;

    private readonly ILog log;
    private Channels? channels;
    private double lastReopenAttempt;

    /// <param name="deviceDir">The device's sysfs folder, e.g. .../bus/iio/devices/iio:device0.</param>
    public IioAccelerometer(string deviceDir, ILog log, AxisFlip flip = AxisFlip.None, string udevDataDir = UdevDatabase.DefaultDataDir)
    {
        DeviceDir = deviceDir;
        this.log = log;
        Flip = flip;
        if (!Directory.Exists(deviceDir))
            throw new SensorException($"{deviceDir}: no such IIO device folder");
        Mount = ReadMount(deviceDir, udevDataDir, log);
        channels = Channels.Open(deviceDir, Mount.Matrix);
        string dirName = Path.GetFileName(Path.TrimEndingDirectorySeparator(deviceDir));
        string baseName = dirName.StartsWith("iio:", StringComparison.Ordinal) ? dirName : "iio:" + dirName;
        string driver = TryReadDriverName(deviceDir);
        Name = driver.Length > 0 ? $"{baseName} ({driver})" : baseName;
        if (!channels.TryRead(Flip, out var first))
        {
            channels.Dispose();
            throw new SensorException($"{deviceDir}: the accelerometer channels could not be read");
        }
        Current = first;
    }

    public string DeviceDir { get; }
    public AxisFlip Flip { get; }

    /// <summary>The mount matrix in use and where it came from.</summary>
    public (MountMatrix Matrix, string Source) Mount { get; }

    /// <summary>Where a mount matrix may come from, in the order the desktop's sensor service looks: the first that parses wins.</summary>
    public static readonly string[] MountMatrixSources = ["udev ACCEL_MOUNT_MATRIX", "mount_matrix", "in_accel_mount_matrix", "in_mount_matrix"];

    /// <summary>The device's mount matrix from the first source that parses; the identity when none does.</summary>
    internal static (MountMatrix Matrix, string Source) ReadMount(string dir, string udevDataDir, ILog log)
    {
        if (UdevDatabase.PropertiesOf(dir, udevDataDir).TryGetValue("ACCEL_MOUNT_MATRIX", out var fromUdev)
            && TryParseMount(fromUdev, $"{dir}: udev property ACCEL_MOUNT_MATRIX", log) is { } udevMatrix)
            return (udevMatrix, MountMatrixSources[0]);
        foreach (string name in MountMatrixSources.AsSpan(1))
        {
            string path = Path.Combine(dir, name);
            if (!File.Exists(path)) continue;
            string text;
            try
            {
                text = SysfsAttribute.ReadText(path);
            }
            catch (SensorException e)
            {
                log.Warning($"{e.Message}; looking further for a mount matrix");
                continue;
            }
            if (TryParseMount(text, path, log) is { } matrix) return (matrix, name);
        }
        return (MountMatrix.Identity, "none (identity)");
    }

    private static MountMatrix? TryParseMount(string text, string source, ILog log)
    {
        try
        {
            return MountMatrix.Parse(text, source);
        }
        catch (SensorException e)
        {
            log.Warning($"{e.Message}; looking further for a mount matrix");
            return null;
        }
    }
    public string Name { get; }
    public bool TurnsWithScreen => true;
    public string Status { get; private set; } = StatusOk;
    public Vector3 Current { get; private set; }
    public bool IsLost => channels == null;

    public void BeginFrame(double timeSinceStart)
    {
        if (channels != null)
        {
            if (channels.TryRead(Flip, out var sample))
            {
                Current = sample;
                return;
            }
            channels.Dispose();
            channels = null;
            lastReopenAttempt = timeSinceStart;
            Status = StatusLost;
            log.Warning($"{Name}: accelerometer stopped answering; holding the last sample and retrying once a second");
            return;
        }
        if (timeSinceStart - lastReopenAttempt < ReopenIntervalSeconds && timeSinceStart >= lastReopenAttempt)
            return;
        lastReopenAttempt = timeSinceStart;
        TryResume();
    }

    private void TryResume()
    {
        Channels reopened;
        try
        {
            reopened = Channels.Open(DeviceDir, Mount.Matrix);
        }
        catch (SensorException)
        {
            return;
        }
        if (!reopened.TryRead(Flip, out var sample))
        {
            reopened.Dispose();
            return;
        }
        channels = reopened;
        Current = sample;
        Status = StatusOk;
        log.Info($"{Name}: accelerometer is back");
    }

    /// <summary>The devices under the sysfs root that have accelerometer channels, in device number order.</summary>
    public static IReadOnlyList<string> FindDevices(string sysfsRoot = DefaultSysfsRoot)
    {
        string devices = Path.Combine(sysfsRoot, "bus", "iio", "devices");
        if (!Directory.Exists(devices)) return [];
        try
        {
            return Directory.GetDirectories(devices)
                .Where(HasAccelChannels)
                .OrderBy(DeviceNumber)
                .ThenBy(d => d, StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>A device given as a path, or as a folder name under the sysfs root's IIO devices.</summary>
    public static string ResolveDeviceDir(string device, string sysfsRoot = DefaultSysfsRoot)
    {
        if (Path.IsPathRooted(device) || Directory.Exists(device)) return device;
        return Path.Combine(sysfsRoot, "bus", "iio", "devices", device);
    }

    /// <summary>The first accelerometer found; throws when there is none.</summary>
    public static IioAccelerometer OpenFirst(ILog log, AxisFlip flip = AxisFlip.None, string sysfsRoot = DefaultSysfsRoot)
    {
        var found = FindDevices(sysfsRoot);
        if (found.Count == 0)
            throw new SensorException($"no IIO accelerometer under {Path.Combine(sysfsRoot, "bus", "iio", "devices")}");
        return new IioAccelerometer(found[0], log, flip);
    }

    public static bool HasAccelChannels(string deviceDir) =>
        File.Exists(Path.Combine(deviceDir, "in_accel_x_raw")) || File.Exists(Path.Combine(deviceDir, "in_accel_x_input"));

    private static long DeviceNumber(string dir)
    {
        string name = Path.GetFileName(dir);
        int start = name.Length;
        while (start > 0 && char.IsAsciiDigit(name[start - 1])) start--;
        return start < name.Length && long.TryParse(name.AsSpan(start), out var n) ? n : long.MaxValue;
    }

    private static string TryReadDriverName(string deviceDir)
    {
        string path = Path.Combine(deviceDir, "name");
        try
        {
            return File.Exists(path) ? SysfsAttribute.ReadText(path) : "";
        }
        catch (SensorException)
        {
            return "";
        }
    }

    public void Dispose()
    {
        channels?.Dispose();
        channels = null;
    }

    /// <summary>One axis: its value file and the conversion to m/s².</summary>
    private sealed class Channel(SysfsAttribute value, double offset, double scale) : IDisposable
    {
        public bool TryRead(out double metresPerSecond2)
        {
            // The file can vanish while our handle still reads the old contents.
            if (!value.TryRead(out double v) || !File.Exists(value.Path))
            {
                metresPerSecond2 = 0;
                return false;
            }
            metresPerSecond2 = (v + offset) * scale;
            return true;
        }

        public void Dispose() => value.Dispose();

        public static Channel Open(string dir, char axis)
        {
            string raw = Path.Combine(dir, $"in_accel_{axis}_raw");
            string input = Path.Combine(dir, $"in_accel_{axis}_input");
            if (!File.Exists(raw))
            {
                if (File.Exists(input)) return new Channel(SysfsAttribute.Open(input), 0, 1);
                throw new SensorException($"{raw}: missing (and no {Path.GetFileName(input)} either)");
            }
            double scale = SysfsAttribute.ReadNumber(FirstExisting(dir, $"in_accel_{axis}_scale", "in_accel_scale")
                ?? throw new SensorException($"{Path.Combine(dir, $"in_accel_{axis}_scale")}: missing (and no in_accel_scale either)"));
            string? offsetFile = FirstExisting(dir, $"in_accel_{axis}_offset", "in_accel_offset");
            double offset = offsetFile != null ? SysfsAttribute.ReadNumber(offsetFile) : 0;
            return new Channel(SysfsAttribute.Open(raw), offset, scale);
        }

        private static string? FirstExisting(string dir, string first, string second)
        {
            string a = Path.Combine(dir, first);
            if (File.Exists(a)) return a;
            string b = Path.Combine(dir, second);
            return File.Exists(b) ? b : null;
        }
    }

    private sealed class Channels(Channel x, Channel y, Channel z, MountMatrix mount) : IDisposable
    {
        public bool TryRead(AxisFlip flip, out Vector3 sample)
        {
            sample = default;
            if (!x.TryRead(out double ax) || !y.TryRead(out double ay) || !z.TryRead(out double az)) return false;
            var chip = new Vector3((float)(ax / StandardGravity), (float)(ay / StandardGravity), (float)(az / StandardGravity));
            sample = AxisFlips.Apply(flip, mount.Apply(chip));
            return true;
        }

        public static Channels Open(string dir, MountMatrix mount)
        {
            var opened = new List<Channel>(3);
            try
            {
                foreach (char axis in "xyz") opened.Add(Channel.Open(dir, axis));
                return new Channels(opened[0], opened[1], opened[2], mount);
            }
            catch
            {
                foreach (var c in opened) c.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            x.Dispose();
            y.Dispose();
            z.Dispose();
        }
    }
}
