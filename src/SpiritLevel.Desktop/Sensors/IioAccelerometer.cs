using System.Numerics;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// A Linux IIO accelerometer read through sysfs.
/// <para>Per axis: in_accel_A_raw with in_accel_A_scale or the shared in_accel_scale and the optional
/// in_accel_A_offset / in_accel_offset, giving (raw + offset) · scale in m/s²; or a processed
/// in_accel_A_input in m/s². The mount matrix (in_accel_mount_matrix, else mount_matrix) turns the
/// chip's axes into the device's, which IIO defines like ours: x right, y to the top of the screen,
/// z out of the screen.</para>
/// <para>Sign: IIO reports the reaction to gravity (a device lying flat on its back reads about
/// +9.81 m/s² on z, one tipped with its top down reads negative y), while our samples point along
/// gravity, so the device vector is negated. Devices whose axes still come out mirrored are fixed
/// with <see cref="AxisFlip"/> (",flip=xz" on the command line), applied last.</para>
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
    public IioAccelerometer(string deviceDir, ILog log, AxisFlip flip = AxisFlip.None)
    {
        DeviceDir = deviceDir;
        this.log = log;
        Flip = flip;
        if (!Directory.Exists(deviceDir))
            throw new SensorException($"{deviceDir}: no such IIO device folder");
        channels = Channels.Open(deviceDir);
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
            reopened = Channels.Open(DeviceDir);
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
            sample = AxisFlips.Apply(flip, -mount.Apply(chip));
            return true;
        }

        public static Channels Open(string dir)
        {
            var opened = new List<Channel>(3);
            try
            {
                foreach (char axis in "xyz") opened.Add(Channel.Open(dir, axis));
                return new Channels(opened[0], opened[1], opened[2], ReadMount(dir));
            }
            catch
            {
                foreach (var c in opened) c.Dispose();
                throw;
            }
        }

        private static MountMatrix ReadMount(string dir)
        {
            foreach (string name in (string[])["in_accel_mount_matrix", "mount_matrix"])
            {
                string path = Path.Combine(dir, name);
                if (File.Exists(path)) return MountMatrix.Parse(SysfsAttribute.ReadText(path), path);
            }
            return MountMatrix.Identity;
        }

        public void Dispose()
        {
            x.Dispose();
            y.Dispose();
            z.Dispose();
        }
    }
}
