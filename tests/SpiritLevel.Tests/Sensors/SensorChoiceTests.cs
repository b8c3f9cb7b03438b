using System.Numerics;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Sensors;

public class SensorChoiceTests
{
    [Theory]
    [InlineData(null, "Auto", null, "None", null)]
    [InlineData("", "Auto", null, "None", null)]
    [InlineData("auto", "Auto", null, "None", null)]
    [InlineData("sim", "Simulated", null, "None", null)]
    [InlineData("gamepad", "Gamepad", null, "None", null)]
    [InlineData("iio", "Iio", null, "None", null)]
    [InlineData("iio:iio:device3", "Iio", "iio:device3", "None", null)]
    [InlineData("iio,flip=x", "Iio", null, "X", null)]
    [InlineData("iio:some/dir,flip=xz", "Iio", "some/dir", "X, Z", null)]
    [InlineData("iio,flip=x,flip=y", "Iio", null, "X, Y", null)]
    [InlineData("replay:runs/a,b.csv", "Replay", null, "None", "runs/a,b.csv")]
    public void Accepted_forms(string? text, string kind, string? device, string flip, string? path)
    {
        var spec = SensorChoice.Parse(text);
        Assert.Equal(Enum.Parse<SensorKind>(kind), spec.Kind);
        Assert.Equal(device, spec.Device);
        Assert.Equal(Enum.Parse<AxisFlip>(flip), spec.Flip);
        Assert.Equal(path, spec.Path);
    }

    [Fact]
    public void Constant_takes_three_invariant_numbers()
    {
        Assert.Equal(new Vector3(0.5f, -1e-3f, -1), SensorChoice.Parse("const:0.5,-1e-3,-1").Constant);
    }

    [Theory]
    [InlineData("simulated")]
    [InlineData("Sim")]
    [InlineData("const:1,2")]
    [InlineData("const:1,2,x")]
    [InlineData("const:")]
    [InlineData("replay:")]
    [InlineData("iio:")]
    [InlineData("iio,flip=w")]
    [InlineData("iio,flip=xx")]
    [InlineData("iio,flip=")]
    [InlineData("iio,mode=fast")]
    [InlineData("iio:dev,flip=x,speed=1")]
    [InlineData("camera")]
    public void Bad_forms_are_refused_with_what_was_expected(string text)
    {
        var e = Assert.Throws<SensorException>(() => SensorChoice.Parse(text));
        Assert.Contains(text, e.Message);
        Assert.True(e.Message.Contains(SensorChoice.AcceptedForms) || e.Message.Contains("const:X,Y,Z"), e.Message);
    }

    [Fact]
    public void Simulator_options_parse_each_flag()
    {
        var o = SimulatedDeviceOptions.Parse(surface: "1.5,90", misalign: "2,x", noise: "0.002", bias: "0.01,0,-0.02", seed: "42");
        Assert.Equal(1.5f, o.SurfaceTiltDeg);
        Assert.Equal(90f, o.SurfaceAzimuthDeg);
        Assert.Equal(2f, o.MisalignDeg);
        Assert.Equal(Vector3.UnitX, o.MisalignAxis);
        Assert.Equal(0.002f, o.NoiseStdDev);
        Assert.Equal(new Vector3(0.01f, 0, -0.02f), o.Bias);
        Assert.Equal(42UL, o.Seed);

        var defaults = SimulatedDeviceOptions.Parse(surface: "1", misalign: "2");
        Assert.Equal(0f, defaults.SurfaceAzimuthDeg);
        Assert.Equal(Vector3.UnitZ, defaults.MisalignAxis);
        Assert.Equal(SimulatedDeviceOptions.DefaultSeed, defaults.Seed);
        Assert.Equal(0f, defaults.NoiseStdDev);
    }

    [Theory]
    [InlineData("surface", "", "--sim-surface")]
    [InlineData("surface", "1,2,3", "--sim-surface")]
    [InlineData("surface", "1;5", "--sim-surface")]
    [InlineData("misalign", "2,w", "--sim-misalign")]
    [InlineData("misalign", "two", "--sim-misalign")]
    [InlineData("noise", "-0.1", "--sim-noise")]
    [InlineData("noise", "Infinity", "--sim-noise")]
    [InlineData("bias", "0,0", "--sim-bias")]
    [InlineData("seed", "-3", "--seed")]
    [InlineData("seed", "1.5", "--seed")]
    public void Bad_simulator_options_name_the_flag_and_its_form(string which, string value, string flag)
    {
        var e = Assert.Throws<SensorException>(() => which switch
        {
            "surface" => SimulatedDeviceOptions.Parse(surface: value),
            "misalign" => SimulatedDeviceOptions.Parse(misalign: value),
            "noise" => SimulatedDeviceOptions.Parse(noise: value),
            "bias" => SimulatedDeviceOptions.Parse(bias: value),
            _ => SimulatedDeviceOptions.Parse(seed: value),
        });
        Assert.Contains(flag, e.Message);
        Assert.Contains($"'{value}'", e.Message);
    }
}

public class SensorFactoryTests
{
    [Fact]
    public void Builds_the_requested_source()
    {
        using var sysfs = new FakeSysfs();
        sysfs.FlatAccelerometer("iio:device1");
        var log = new MemoryLog();
        var options = SimulatedDeviceOptions.Parse(surface: "1");

        var constant = Assert.IsType<ConstantAccelerometer>(SensorFactory.Create("const:0,-1,0", options, log, sysfs.Root, false));
        Assert.Equal(new Vector3(0, -1, 0), constant.Sample);
        Assert.Same(options, Assert.IsType<SimulatedDevice>(SensorFactory.Create("sim", options, log, sysfs.Root, false)).Options);
        using var named = Assert.IsType<IioAccelerometer>(SensorFactory.Create("iio:iio:device1,flip=z", options, log, sysfs.Root, false));
        Assert.Equal(AxisFlip.Z, named.Flip);
        named.BeginFrame(0);
        Assert.Equal(1f, named.Current.Z, 5);
        using var first = Assert.IsType<IioAccelerometer>(SensorFactory.Create("iio", options, log, sysfs.Root, false));
        Assert.StartsWith("iio:device1", first.Name);
    }

    [Fact]
    public void Auto_prefers_an_iio_accelerometer_and_skips_broken_ones()
    {
        using var sysfs = new FakeSysfs();
        sysfs.Device("iio:device0", ("in_accel_x_raw", "1"), ("in_accel_y_raw", "1"), ("in_accel_z_raw", "1")); // no scale
        sysfs.FlatAccelerometer("iio:device1");
        var log = new MemoryLog();
        using var source = Assert.IsType<IioAccelerometer>(SensorFactory.Create(null, SimulatedDeviceOptions.Default, log, sysfs.Root, false));
        Assert.StartsWith("iio:device1", source.Name);
        Assert.Contains(log.Lines, l => l.StartsWith("warn:") && l.Contains("in_accel_x_scale"));
    }

    [Fact]
    public void Auto_falls_back_to_the_simulated_device()
    {
        using var folder = new TempFolder();
        var options = SimulatedDeviceOptions.Parse(noise: "0.001");
        var source = Assert.IsType<SimulatedDevice>(SensorFactory.Create("auto", options, new MemoryLog(), folder.Path, false));
        Assert.Same(options, source.Options);
    }

    [Fact]
    public void Errors_of_the_chosen_source_reach_the_caller()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        Assert.Throws<SensorException>(() => SensorFactory.Create("iio", SimulatedDeviceOptions.Default, log, folder.Path, false));
        Assert.Throws<SensorException>(() => SensorFactory.Create("replay:" + folder.File("no.csv"), SimulatedDeviceOptions.Default, log, folder.Path, false));
        Assert.Throws<SensorException>(() => SensorFactory.Create("bogus", SimulatedDeviceOptions.Default, log, folder.Path, false));
    }
}
