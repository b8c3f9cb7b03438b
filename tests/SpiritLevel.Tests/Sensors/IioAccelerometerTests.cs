using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Sensors;

public class IioAccelerometerTests
{
    private const string G = "9.80665";

    // Samples follow the desktop's convention: the mount matrix applied and nothing else, so an upright device
    // reads (0, -1, 0) and one lying on its back (0, 0, -1).
    public static TheoryData<string, (string, string)[], Vector3> Trees => new()
    {
        {
            "raw with a shared scale, lying on its back",
            [("in_accel_x_raw", "0"), ("in_accel_y_raw", "0"), ("in_accel_z_raw", "-1000\n"), ("in_accel_scale", "0.00980665")],
            new Vector3(0, 0, -1)
        },
        {
            "standing upright",
            [("in_accel_x_raw", "0"), ("in_accel_y_raw", "-1000"), ("in_accel_z_raw", "0"), ("in_accel_scale", "0.00980665")],
            new Vector3(0, -1, 0)
        },
        {
            "per-axis scales win over the shared one",
            [("in_accel_x_raw", "100"), ("in_accel_y_raw", "-200"), ("in_accel_z_raw", "400"), ("in_accel_scale", "1"),
             ("in_accel_x_scale", "0.0980665"), ("in_accel_y_scale", "0.0490332500"), ("in_accel_z_scale", "0.00980665")],
            new Vector3(1, -1, 0.4f)
        },
        {
            "shared offset",
            [("in_accel_x_raw", " 7 \n"), ("in_accel_y_raw", "-3"), ("in_accel_z_raw", "1003"), ("in_accel_scale", "0.00980665"),
             ("in_accel_offset", "-3")],
            new Vector3(0.004f, -0.006f, 1)
        },
        {
            "per-axis offsets win over the shared one",
            [("in_accel_x_raw", "10"), ("in_accel_y_raw", "10"), ("in_accel_z_raw", "0"), ("in_accel_scale", "0.980665"),
             ("in_accel_offset", "100"), ("in_accel_x_offset", "-10"), ("in_accel_y_offset", "0"), ("in_accel_z_offset", "-0.5")],
            new Vector3(0, 1, -0.05f)
        },
        {
            "processed values in m/s²",
            [("in_accel_x_input", "-" + G), ("in_accel_y_input", "0.0"), ("in_accel_z_input", "0")],
            new Vector3(-1, 0, 0)
        },
        {
            "in_accel_mount_matrix swaps x and y of the chip",
            [("in_accel_x_raw", "1000"), ("in_accel_y_raw", "0"), ("in_accel_z_raw", "0"), ("in_accel_scale", "0.00980665"),
             ("in_accel_mount_matrix", "0, 1, 0; 1, 0, 0; 0, 0, -1\n")],
            new Vector3(0, 1, 0)
        },
        {
            "in_mount_matrix (bmc150, bmi160, mc3230) maps chip x to device y",
            [("in_accel_x_raw", "1000"), ("in_accel_y_raw", "0"), ("in_accel_z_raw", "0"), ("in_accel_scale", "0.00980665"),
             ("in_mount_matrix", "0, 1, 0.0; 1, 0, 0; 0, 0, 1")],
            new Vector3(0, 1, 0)
        },
        {
            "mount_matrix alone",
            [("in_accel_x_raw", "0"), ("in_accel_y_raw", "0"), ("in_accel_z_raw", "1000"), ("in_accel_scale", "0.00980665"),
             ("mount_matrix", "1, 0, 0; 0, 1, 0; 0, 0, -1")],
            new Vector3(0, 0, -1)
        },
        {
            "mount_matrix wins over in_accel_mount_matrix and in_mount_matrix",
            [("in_accel_x_raw", "0"), ("in_accel_y_raw", "1000"), ("in_accel_z_raw", "0"), ("in_accel_scale", "0.00980665"),
             ("mount_matrix", "-1, 0, 0; 0, -1, 0; 0, 0, 1"), ("in_accel_mount_matrix", "1, 0, 0; 0, 1, 0; 0, 0, 1"),
             ("in_mount_matrix", "1, 0, 0; 0, 1, 0; 0, 0, 1")],
            new Vector3(0, -1, 0)
        },
        {
            "in_accel_mount_matrix wins over in_mount_matrix",
            [("in_accel_x_raw", "0"), ("in_accel_y_raw", "1000"), ("in_accel_z_raw", "0"), ("in_accel_scale", "0.00980665"),
             ("in_accel_mount_matrix", "-1, 0, 0; 0, -1, 0; 0, 0, 1"), ("in_mount_matrix", "1, 0, 0; 0, 1, 0; 0, 0, 1")],
            new Vector3(0, -1, 0)
        },
        {
            "a matrix that does not parse gives way to the next",
            [("in_accel_x_raw", "0"), ("in_accel_y_raw", "1000"), ("in_accel_z_raw", "0"), ("in_accel_scale", "0.00980665"),
             ("mount_matrix", "1, 0, 0; 0, 0, 0; 0, 0, 1"), ("in_accel_mount_matrix", "-1, 0, 0; 0, -1, 0; 0, 0, 1")],
            new Vector3(0, -1, 0)
        },
        {
            "none parses: the identity",
            [("in_accel_x_raw", "0"), ("in_accel_y_raw", "1000"), ("in_accel_z_raw", "0"), ("in_accel_scale", "0.00980665"),
             ("mount_matrix", "garbage"), ("in_mount_matrix", "1, 0, 0; 0, 1, 0")],
            new Vector3(0, 1, 0)
        },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void Reads_and_converts_a_device_tree(string what, (string, string)[] files, Vector3 expected)
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.Device("iio:device0", files);
        using var source = new IioAccelerometer(dir, new MemoryLog(), udevDataDir: sysfs.UdevDataDir);
        source.BeginFrame(0);
        Assert.True(Vector3.Distance(expected, source.Current) < 1e-5f, $"{what}: expected {expected}, got {source.Current}");
        Assert.Equal("ok", source.Status);
    }

    // The orientations iio-sensor-proxy's tests expect of a device once its mount matrix is applied.
    [Theory]
    [InlineData("upright", 0, -1000, 0, "LandscapeLeft")]
    [InlineData("upside down", 0, 1000, 0, "LandscapeRight")]
    [InlineData("right side up", -1000, 0, 0, "PortraitDown")]
    [InlineData("left side up", 1000, 0, 0, "PortraitUp")]
    [InlineData("lying on its back", 0, 0, -1000, "FaceUp")]
    public void The_desktops_orientations_read_as_ours(string pose, int x, int y, int z, string orientation)
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.Device("iio:device0", ("in_accel_x_raw", $"{x}"), ("in_accel_y_raw", $"{y}"), ("in_accel_z_raw", $"{z}"),
            ("in_accel_scale", "0.00980665"));
        using var source = new IioAccelerometer(dir, new MemoryLog(), udevDataDir: sysfs.UdevDataDir);
        source.BeginFrame(0);
        using var app = new TestApp(source.Current).Boot(40);
        var core = app.Get<Accel3D>(ControlPaths.InitGame);
        Assert.True(orientation == core.Orientation.ToStoredName(), $"{pose}: {core.Orientation.ToStoredName()}");
    }

    [Fact]
    public void The_udev_databases_matrix_wins_over_every_sysfs_one()
    {
        using var sysfs = new FakeSysfs();
        sysfs.Device("iio:device0", ("in_accel_x_raw", "1000"), ("in_accel_y_raw", "0"), ("in_accel_z_raw", "0"),
            ("in_accel_scale", "0.00980665"), ("mount_matrix", "1, 0, 0; 0, 1, 0; 0, 0, 1"),
            ("in_accel_mount_matrix", "1, 0, 0; 0, 1, 0; 0, 0, 1"), ("in_mount_matrix", "1, 0, 0; 0, 1, 0; 0, 0, 1"));
        sysfs.UdevProperties("iio:device0", "234:0", ("IIO_SENSOR_PROXY_TYPE", "iio-poll-accel"),
            ("ACCEL_MOUNT_MATRIX", "0, -1, 0; 1, 0, 0; 0, 0, 1"));
        var log = new MemoryLog();
        using var source = new IioAccelerometer(Path.Combine(sysfs.DevicesDir, "iio:device0"), log, udevDataDir: sysfs.UdevDataDir);
        source.BeginFrame(0);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), source.Current) < 1e-6f, source.Current.ToString());
        Assert.Equal("udev ACCEL_MOUNT_MATRIX", source.Mount.Source);
    }

    [Theory]
    [InlineData("a bad udev matrix", "234:0", "c234:0", "1, 0; 0, 1", "in_accel_mount_matrix")]
    [InlineData("a udev entry of another device", "234:0", "c234:1", "0, -1, 0; 1, 0, 0; 0, 0, 1", "in_accel_mount_matrix")]
    public void Without_a_usable_udev_matrix_sysfs_decides(string what, string dev, string entry, string matrix, string source)
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.Device("iio:device0", ("in_accel_x_raw", "1000"), ("in_accel_y_raw", "0"), ("in_accel_z_raw", "0"),
            ("in_accel_scale", "0.00980665"), ("in_accel_mount_matrix", "-1, 0, 0; 0, 1, 0; 0, 0, 1"));
        sysfs.Write("iio:device0", "dev", dev);
        Directory.CreateDirectory(sysfs.UdevDataDir);
        File.WriteAllText(Path.Combine(sysfs.UdevDataDir, entry), $"E:ACCEL_MOUNT_MATRIX={matrix}\n");
        using var iio = new IioAccelerometer(dir, new MemoryLog(), udevDataDir: sysfs.UdevDataDir);
        iio.BeginFrame(0);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), iio.Current) < 1e-6f, $"{what}: {iio.Current}");
        Assert.Equal(source, iio.Mount.Source);
    }

    [Theory]
    [InlineData("x", 1, 0, 0)]
    [InlineData("xz", 1, 0, 1)]
    [InlineData("zyx", 1, 1, 1)]
    public void Flip_mirrors_the_chosen_axes(string letters, int fx, int fy, int fz)
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.Device("iio:device0", ("in_accel_x_raw", "-100"), ("in_accel_y_raw", "-200"),
            ("in_accel_z_raw", "-300"), ("in_accel_scale", "0.00980665"));
        Assert.True(AxisFlips.TryParse(letters, out var flip));
        using var source = new IioAccelerometer(dir, new MemoryLog(), flip);
        source.BeginFrame(0);
        var plain = new Vector3(-0.1f, -0.2f, -0.3f);
        var expected = new Vector3(fx == 1 ? -plain.X : plain.X, fy == 1 ? -plain.Y : plain.Y, fz == 1 ? -plain.Z : plain.Z);
        Assert.True(Vector3.Distance(expected, source.Current) < 1e-6f, $"expected {expected}, got {source.Current}");
    }

    [Fact]
    public void Each_read_rereads_the_open_files()
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.FlatAccelerometer();
        using var source = new IioDevice(dir, new MemoryLog());
        Assert.Equal("iio:device0 (fake-accel)", source.Name);
        Assert.Equal(ReadOutcome.Sample, source.Read(out _));
        sysfs.Write("iio:device0", "in_accel_x_raw", "-500\n");
        sysfs.Write("iio:device0", "in_accel_z_raw", "9\n");
        Assert.Equal(ReadOutcome.Sample, source.Read(out var sample));
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0, 0.009f), sample) < 1e-6f, sample.ToString());
    }

    public static TheoryData<string, string, string> BrokenTrees => new()
    {
        // what is broken, file to write (or "-name" to leave out), which file the message must name
        { "no y channel", "-in_accel_y_raw", "in_accel_y_raw" },
        { "no scale at all", "-in_accel_scale", "in_accel_x_scale" },
        { "non-numeric raw", "in_accel_z_raw=12abc", "in_accel_z_raw" },
        { "empty raw", "in_accel_x_raw=", "in_accel_x_raw" },
        { "non-numeric scale", "in_accel_scale=fast", "in_accel_scale" },
        { "non-numeric offset", "in_accel_offset=--1", "in_accel_offset" },
    };

    [Theory]
    [MemberData(nameof(BrokenTrees))]
    public void A_broken_tree_is_refused_naming_the_file(string what, string change, string namedFile)
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.FlatAccelerometer();
        if (change.StartsWith('-'))
        {
            File.Delete(Path.Combine(dir, change[1..]));
        }
        else
        {
            int eq = change.IndexOf('=');
            sysfs.Write("iio:device0", change[..eq], change[(eq + 1)..]);
        }
        var e = Assert.Throws<SensorException>(() => new IioAccelerometer(dir, new MemoryLog()));
        Assert.True(e.Message.Contains(Path.Combine(dir, namedFile), StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [LinuxFact]
    public void A_channel_that_cannot_be_read_is_refused_naming_the_file()
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.FlatAccelerometer();
        string raw = Path.Combine(dir, "in_accel_y_raw");
        File.Delete(raw);
        // Reading our own memory at address 0 fails with an I/O error, as a sick driver would; root cannot bypass it.
        File.CreateSymbolicLink(raw, Path.Combine(Path.DirectorySeparatorChar + "proc", "self", "mem"));
        var e = Assert.Throws<SensorException>(() => new IioAccelerometer(dir, new MemoryLog()));
        Assert.Contains(raw, e.Message);
    }

    [Fact]
    public void A_missing_device_folder_is_refused()
    {
        using var sysfs = new FakeSysfs();
        var e = Assert.Throws<SensorException>(() => new IioAccelerometer(Path.Combine(sysfs.DevicesDir, "iio:device9"), new MemoryLog()));
        Assert.Contains("iio:device9", e.Message);
        var none = Assert.Throws<SensorException>(() => IioAccelerometer.OpenFirst(new MemoryLog(), sysfsRoot: sysfs.Root));
        Assert.Contains("no IIO accelerometer", none.Message);
    }

    [Fact]
    public void Finding_devices_skips_other_sensors_and_orders_by_number()
    {
        using var sysfs = new FakeSysfs();
        sysfs.Device("iio:device0", ("in_illuminance_raw", "12"));
        sysfs.FlatAccelerometer("iio:device10");
        sysfs.FlatAccelerometer("iio:device2");
        var found = IioAccelerometer.FindDevices(sysfs.Root).Select(d => Path.GetFileName(d)).ToArray();
        Assert.Equal(["iio:device2", "iio:device10"], found);
        using var first = IioAccelerometer.OpenFirst(new MemoryLog(), sysfsRoot: sysfs.Root);
        Assert.StartsWith("iio:device2", first.Name);
        Assert.Empty(IioAccelerometer.FindDevices(Path.Combine(sysfs.Root, "nothing-here")));
    }

    // The worker reads the device; what one read does is the device's own business.
    [Fact]
    public void A_device_that_disappears_fails_its_reads_and_reads_again_when_back()
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.FlatAccelerometer();
        using var device = new IioDevice(dir, new MemoryLog());
        sysfs.Write("iio:device0", "in_accel_x_raw", "250");
        Assert.Equal(ReadOutcome.Sample, device.Read(out _));

        Directory.Delete(dir, recursive: true);
        Assert.Equal(ReadOutcome.Failed, device.Read(out _));
        Assert.True(device.IsLost);
        Assert.Equal(ReadOutcome.Failed, device.Read(out _));

        sysfs.Device("iio:device0", ("in_accel_x_raw", "0"), ("in_accel_y_raw", "-1000"), ("in_accel_z_raw", "0"),
            ("in_accel_scale", "0.00980665"));
        Assert.Equal(ReadOutcome.Sample, device.Read(out var back));
        Assert.False(device.IsLost);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), back) < 1e-6f);

        sysfs.Write("iio:device0", "in_accel_z_raw", "500");
        Assert.Equal(ReadOutcome.Sample, device.Read(out var next));
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0.5f), next) < 1e-6f);
    }

    [Fact]
    public void A_device_that_comes_back_broken_stays_lost_until_it_reads_again()
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.FlatAccelerometer();
        using var device = new IioDevice(dir, new MemoryLog());
        File.Delete(Path.Combine(dir, "in_accel_z_raw"));
        Assert.Equal(ReadOutcome.Failed, device.Read(out _));
        sysfs.Write("iio:device0", "in_accel_z_raw", "garbage");
        Assert.Equal(ReadOutcome.Failed, device.Read(out _));
        Assert.True(device.IsLost);
        sysfs.Write("iio:device0", "in_accel_z_raw", "-1000");
        Assert.Equal(ReadOutcome.Sample, device.Read(out var sample));
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), sample) < 1e-6f);
    }

    [Theory]
    [InlineData("EBUSY", SysfsAttribute.Ebusy, true)]
    [InlineData("EIO", 5, false)]
    [InlineData("ENODEV", 19, false)]
    public void A_failed_read_says_whether_the_device_is_busy(string errno, int code, bool busy)
    {
        Assert.True((busy ? ReadOutcome.Busy : ReadOutcome.Failed) == SysfsAttribute.OutcomeOf(new IOException(errno, code)), errno);
        Assert.Equal(ReadOutcome.NoAccess, SysfsAttribute.OutcomeOf(new UnauthorizedAccessException()));
    }

    [Theory]
    [InlineData("42", 42.0)]
    [InlineData("-17\n", -17.0)]
    [InlineData(" +3.25 ", 3.25)]
    [InlineData("0.009576806\n", 0.009576806)]
    public void Sysfs_numbers_parse_without_allocating_strings(string text, double expected)
    {
        Assert.True(SysfsAttribute.TryParseDecimal(System.Text.Encoding.ASCII.GetBytes(text), out double value));
        Assert.Equal(expected, value, 12);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("-")]
    [InlineData("1e3")]
    [InlineData("1.2.3")]
    [InlineData("12 34")]
    [InlineData("0x10")]
    public void Sysfs_numbers_reject_anything_else(string text)
    {
        Assert.False(SysfsAttribute.TryParseDecimal(System.Text.Encoding.ASCII.GetBytes(text), out _));
    }
}

public class ConvertibleTests
{
    public static TheoryData<string, (string Device, string? Label, string? UdevLocation)[], string, bool> Machines => new()
    {
        { "labels, base first in number", [("iio:device0", "accel-base", null), ("iio:device1", "accel-display", null)], "iio:device1", true },
        { "udev's ACCEL_LOCATION", [("iio:device0", null, "base"), ("iio:device1", null, "display")], "iio:device1", true },
        { "a label wins over udev", [("iio:device0", "accel-display", "base"), ("iio:device1", null, "display")], "iio:device0", true },
        { "only a base sensor", [("iio:device3", "accel-base", null)], "iio:device3", false },
        { "no place known: the first", [("iio:device2", null, null), ("iio:device5", null, null)], "iio:device2", true },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Automatic_takes_the_displays_sensor_and_only_it_turns_the_controls(string what,
        (string Device, string? Label, string? UdevLocation)[] sensors, string chosen, bool builtIntoScreen)
    {
        using var sysfs = new FakeSysfs();
        int minor = 0;
        foreach (var (device, label, location) in sensors)
        {
            sysfs.FlatAccelerometer(device);
            if (label is not null) sysfs.Write(device, "label", label + "\n");
            if (location is not null) sysfs.UdevProperties(device, $"234:{minor++}", ("ACCEL_LOCATION", location));
        }
        using var source = Assert.IsType<IioAccelerometer>(SensorFactory.Create(null, SimulatedDeviceOptions.Default, new MemoryLog(), sysfs.Root, false));
        Assert.True(Path.GetFileName(source.DeviceDir) == chosen, $"{what}: {source.Name}");
        Assert.Equal(builtIntoScreen, source.TurnsWithScreen);
    }
}
