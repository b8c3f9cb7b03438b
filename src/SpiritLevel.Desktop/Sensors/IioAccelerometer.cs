using System.Numerics;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>Where a convertible's accelerometer sits, from its "label" or udev's ACCEL_LOCATION.</summary>
internal enum SensorLocation
{
    Unknown,
    Display,
    Base,
}

/// <summary>
/// A Linux IIO accelerometer read through sysfs, on a thread of its own (sysfs reads of a chip that powers up
/// for each one-shot read sleep for it).
/// </summary>
internal sealed class IioAccelerometer : WorkerAccelerometer
{
    /// <summary>How often the worker reads the device: faster than the frames, so a frame takes a mean of a few.</summary>
    public static readonly TimeSpan DefaultPollInterval = TimeSpan.FromMilliseconds(10);

    public const string DefaultSysfsRoot = "/sys";

    /// <param name="deviceDir">The device's sysfs folder, e.g. .../bus/iio/devices/iio:device0.</param>
    public IioAccelerometer(string deviceDir, ILog log, AxisFlip flip = AxisFlip.None, string udevDataDir = UdevDatabase.DefaultDataDir,
        TimeProvider? clock = null)
        : this(new IioDevice(deviceDir, log, flip, udevDataDir), log, clock)
    {
    }

    private IioAccelerometer(IioDevice device, ILog log, TimeProvider? clock)
        : base(device.Name, builtIntoScreen: device.Location != SensorLocation.Base, device, log, clock)
    {
        Device = device;
        PollInterval = DefaultPollInterval;
        log.Info($"{device.Name}: mount matrix from {device.Mount.Source}, place {device.Location.ToString().ToLowerInvariant()}");
        Start();
    }

    public IioDevice Device { get; }
    public AxisFlip Flip => Device.Flip;
    public (MountMatrix Matrix, string Source) Mount => Device.Mount;
    public string DeviceDir => Device.DeviceDir;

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

    /// <summary>The display's accelerometer, else the first found; throws when there is none.</summary>
    public static IioAccelerometer OpenFirst(ILog log, AxisFlip flip = AxisFlip.None, string sysfsRoot = DefaultSysfsRoot,
        string udevDataDir = UdevDatabase.DefaultDataDir)
    {
        var found = FindDevices(sysfsRoot);
        if (found.Count == 0)
            throw new SensorException($"no IIO accelerometer under {Path.Combine(sysfsRoot, "bus", "iio", "devices")}");
        return new IioAccelerometer(InPreferenceOrder(found, udevDataDir)[0], log, flip, udevDataDir);
    }

    /// <summary>The display's sensors first, then those of no known place, the base's last; else in device order.</summary>
    public static IReadOnlyList<string> InPreferenceOrder(IReadOnlyList<string> devices, string udevDataDir) =>
        devices.OrderBy(d => IioDevice.LocationOf(d, udevDataDir) switch
        {
            SensorLocation.Display => 0,
            SensorLocation.Unknown => 1,
            _ => 2,
        }).ToArray();

    public static bool HasAccelChannels(string deviceDir) =>
        File.Exists(Path.Combine(deviceDir, "in_accel_x_raw")) || File.Exists(Path.Combine(deviceDir, "in_accel_x_input"));

    private static long DeviceNumber(string dir)
    {
        string name = Path.GetFileName(dir);
        int start = name.Length;
        while (start > 0 && char.IsAsciiDigit(name[start - 1])) start--;
        return start < name.Length && long.TryParse(name.AsSpan(start), out var n) ? n : long.MaxValue;
    }
}

/// <summary>
/// One IIO accelerometer's files, read on the worker's thread.
/// <para>Per axis: in_accel_A_raw with in_accel_A_scale or the shared in_accel_scale and the optional
/// in_accel_A_offset / in_accel_offset, giving (raw + offset) · scale in m/s²; or a processed
/// in_accel_A_input in m/s².</para>
/// <para>The desktop's convention, that of iio-sensor-proxy and of the ACCEL_MOUNT_MATRIX entries of
/// systemd's sensor database: the mount matrix turns the chip's values into the device's axes and
/// nothing else is done, so a device standing upright reads (0, −1 g, 0) and one lying on its back
/// (0, 0, −1 g), as our samples do. The matrix is the first of <see cref="MountMatrixSources"/> that
/// parses. Devices whose axes still come out mirrored are fixed with <see cref="AxisFlip"/> (",flip=xz"
/// on the command line), applied after it.</para>
/// <para>A read that fails with EBUSY leaves the files open (the device is in use, not gone); any other failure
/// closes them, and the next read opens them afresh.</para>
/// </summary>
internal sealed class IioDevice : ISampleReader
{
    public const double StandardGravity = 9.80665;

    private Channels? channels;

    public IioDevice(string deviceDir, ILog log, AxisFlip flip = AxisFlip.None, string udevDataDir = UdevDatabase.DefaultDataDir)
    {
        DeviceDir = deviceDir;
        Flip = flip;
        if (!Directory.Exists(deviceDir))
            throw new SensorException($"{deviceDir}: no such IIO device folder");
        var udev = UdevDatabase.PropertiesOf(deviceDir, udevDataDir);
        Mount = ReadMount(deviceDir, udev, log);
        Location = LocationOf(deviceDir, udev);
        channels = Channels.Open(deviceDir, Mount.Matrix);
        Name = NameOf(deviceDir);
    }

    public string DeviceDir { get; }
    public AxisFlip Flip { get; }
    public string Name { get; }
    public SensorLocation Location { get; }
    public bool IsLost => channels == null;

    /// <summary>The mount matrix in use and where it came from.</summary>
    public (MountMatrix Matrix, string Source) Mount { get; }

    /// <summary>Where a mount matrix may come from, in the order the desktop's sensor service looks: the first that parses wins.</summary>
    public static readonly string[] MountMatrixSources = ["udev ACCEL_MOUNT_MATRIX", "mount_matrix", "in_accel_mount_matrix", "in_mount_matrix"];

    public ReadOutcome Read(out Vector3 sample)
    {
        sample = default;
        // Dispose may come from the frame's thread while this one reads: work on a copy of the reference.
        Channels? open = channels;
        if (open is null)
        {
            if (disposed) return ReadOutcome.Failed;
            try
            {
                channels = open = Channels.Open(DeviceDir, Mount.Matrix);
            }
            catch (SensorException)
            {
                return ReadOutcome.Failed;
            }
        }
        ReadOutcome outcome = open.Read(Flip, out sample);
        if (outcome is ReadOutcome.Failed or ReadOutcome.NoAccess)
        {
            open.Dispose();
            channels = null;
        }
        return outcome;
    }

    /// <summary>"iio:device0 (driver name)", and the place on a convertible when the device says it.</summary>
    public static string NameOf(string deviceDir)
    {
        string dirName = Path.GetFileName(Path.TrimEndingDirectorySeparator(deviceDir));
        string baseName = dirName.StartsWith("iio:", StringComparison.Ordinal) ? dirName : "iio:" + dirName;
        string driver = TryReadText(Path.Combine(deviceDir, "name"));
        return driver.Length > 0 ? $"{baseName} ({driver})" : baseName;
    }

    /// <summary>The sensor's place: its "label" (accel-display, accel-base), else udev's ACCEL_LOCATION (display, base).</summary>
    public static SensorLocation LocationOf(string deviceDir, string udevDataDir) =>
        LocationOf(deviceDir, UdevDatabase.PropertiesOf(deviceDir, udevDataDir));

    private static SensorLocation LocationOf(string deviceDir, IReadOnlyDictionary<string, string> udev)
    {
        switch (TryReadText(Path.Combine(deviceDir, "label")))
        {
            case "accel-display": return SensorLocation.Display;
            case "accel-base": return SensorLocation.Base;
        }
        return udev.TryGetValue("ACCEL_LOCATION", out var place) ? place.Trim() switch
        {
            "display" => SensorLocation.Display,
            "base" => SensorLocation.Base,
            _ => SensorLocation.Unknown,
        } : SensorLocation.Unknown;
    }

    /// <summary>The device's mount matrix from the first source that parses; the identity when none does.</summary>
    private static (MountMatrix Matrix, string Source) ReadMount(string dir, IReadOnlyDictionary<string, string> udev, ILog log)
    {
        if (udev.TryGetValue("ACCEL_MOUNT_MATRIX", out var fromUdev)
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

    private static string TryReadText(string path)
    {
        try
        {
            return File.Exists(path) ? SysfsAttribute.ReadText(path) : "";
        }
        catch (SensorException)
        {
            return "";
        }
    }

    private volatile bool disposed;

    public void Dispose()
    {
        disposed = true;
        channels?.Dispose();
        channels = null;
    }

    /// <summary>One axis: its value file and the conversion to m/s².</summary>
    private sealed class Channel(SysfsAttribute value, double offset, double scale) : IDisposable
    {
        public ReadOutcome Read(out double metresPerSecond2)
        {
            metresPerSecond2 = 0;
            ReadOutcome outcome = value.Read(out double v);
            if (outcome != ReadOutcome.Sample) return outcome;
            // The file can vanish while our handle still reads the old contents.
            if (!File.Exists(value.Path)) return ReadOutcome.Failed;
            metresPerSecond2 = (v + offset) * scale;
            return ReadOutcome.Sample;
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
        public ReadOutcome Read(AxisFlip flip, out Vector3 sample)
        {
            sample = default;
            ReadOutcome outcome;
            if ((outcome = x.Read(out double ax)) != ReadOutcome.Sample || (outcome = y.Read(out double ay)) != ReadOutcome.Sample
                || (outcome = z.Read(out double az)) != ReadOutcome.Sample)
                return outcome;
            var chip = new Vector3((float)(ax / StandardGravity), (float)(ay / StandardGravity), (float)(az / StandardGravity));
            sample = AxisFlips.Apply(flip, mount.Apply(chip));
            return ReadOutcome.Sample;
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
