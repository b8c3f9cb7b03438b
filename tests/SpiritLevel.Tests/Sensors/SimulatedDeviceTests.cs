using System.Numerics;
using SpiritLevel.Desktop.Sensors;

namespace SpiritLevel.Tests.Sensors;

public class SimulatedDeviceTests
{
    // Each pose as the user sees it: the way gravity points and the screen axis the level runs along.
    public static TheoryData<string, double, double, double, double, double, double> Poses => new()
    {
        { "FaceUp", 0, 0, -1, 1, 0, 0 },
        { "LandscapeLeft", 0, -1, 0, 1, 0, 0 },
        { "LandscapeRight", 0, 1, 0, 1, 0, 0 },
        { "PortraitUp", 1, 0, 0, 0, 1, 0 },
        { "PortraitDown", -1, 0, 0, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Level_surface_without_imperfections_reads_the_resting_gravity(string pose, double dx, double dy, double dz,
        double ax, double ay, double az)
    {
        _ = (ax, ay, az);
        var device = new SimulatedDevice();
        device.SetPose(pose);
        device.BeginFrame(0);
        Assert.Equal(new Vector3((float)dx, (float)dy, (float)dz), device.Current);
        device.TurnAround();
        device.BeginFrame(0.1);
        VectorAssert.Near(new Vector3((float)dx, (float)dy, (float)dz), device.Current);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Both_calibration_placements_on_a_tilted_surface_with_a_misaligned_sensor(string pose, double dx, double dy, double dz,
        double ax, double ay, double az)
    {
        foreach (double azimuth in (double[])[0, 90, 37])
        {
            var options = SimulatedDeviceOptions.Parse(surface: $"1,{azimuth}", misalign: "2");
            var device = new SimulatedDevice(options);
            device.SetPose(pose);

            var down = new Vec(dx, dy, dz);
            var up = -down;
            var along = new Vec(ax, ay, az);
            var across = up.Cross(along);
            // Gravity seen from the surface, which is turned 1 degree about its axis at the azimuth.
            var surfaceAxis = new Vec(Math.Cos(azimuth * Math.PI / 180), Math.Sin(azimuth * Math.PI / 180), 0);
            var onSurface = new Vec(0, 0, -1).Rotate(surfaceAxis, -1);
            var first = onSurface.X * along + onSurface.Y * across + onSurface.Z * up;
            var turned = first.Rotate(up, 180);
            var z = new Vec(0, 0, 1);

            device.BeginFrame(0);
            VectorAssert.Near(first.Rotate(z, 2).ToVector3(), device.Current);
            device.TurnAround();
            device.BeginFrame(1);
            VectorAssert.Near(turned.Rotate(z, 2).ToVector3(), device.Current);
        }
    }

    [Fact]
    public void Face_up_pair_on_a_surface_tilted_about_x_matches_hand_computed_values()
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Parse(surface: "1", misalign: "2"));
        double s1 = Math.Sin(Math.PI / 180), c1 = Math.Cos(Math.PI / 180);
        double s2 = Math.Sin(2 * Math.PI / 180), c2 = Math.Cos(2 * Math.PI / 180);
        // Surface turned +1 degree about x: gravity leans to -y; a sensor turned 2 degrees about z sees it turned by 2.
        device.BeginFrame(0);
        VectorAssert.Near(new Vector3((float)(s1 * s2), (float)(-s1 * c2), (float)-c1), device.Current);
        device.TurnAround();
        device.BeginFrame(1);
        VectorAssert.Near(new Vector3((float)(-s1 * s2), (float)(s1 * c2), (float)-c1), device.Current);
        // Turning back restores the first placement: the pair averages out the surface.
        device.TurnAround();
        device.BeginFrame(2);
        VectorAssert.Near(new Vector3((float)(s1 * s2), (float)(-s1 * c2), (float)-c1), device.Current);
    }

    [Theory]
    [InlineData("x", 1, 0, 0)]
    [InlineData("y", 0, 1, 0)]
    [InlineData("z", 0, 0, 1)]
    public void Misalignment_turns_the_sample_about_the_chosen_axis(string axis, double kx, double ky, double kz)
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Parse(misalign: $"3,{axis}"), DevicePose.LandscapeLeft);
        device.BeginFrame(0);
        VectorAssert.Near(new Vec(0, -1, 0).Rotate(new Vec(kx, ky, kz), 3).ToVector3(), device.Current);
    }

    [Theory]
    [InlineData("FaceUp", "Right", 1, 0, 0)]
    [InlineData("FaceUp", "Up", 0, 1, 0)]
    [InlineData("LandscapeLeft", "Right", 1, 0, 0)]
    [InlineData("LandscapeLeft", "Left", -1, 0, 0)]
    [InlineData("LandscapeRight", "Right", 1, 0, 0)]
    [InlineData("PortraitUp", "Right", 0, 1, 0)]
    [InlineData("PortraitDown", "Right", 0, 1, 0)]
    public void Arrow_keys_tip_gravity_towards_the_documented_axis(string pose, string keyName, double ex, double ey, double ez)
    {
        var key = Enum.Parse<SimulatorKey>(keyName);
        var device = new SimulatedDevice();
        device.SetPose(pose);
        device.BeginFrame(0);
        var rest = device.Current;
        for (int i = 0; i < 4; i++) Assert.True(device.HandleKey(key));
        device.BeginFrame(1);
        var moved = device.Current - rest;
        var direction = new Vector3((float)ex, (float)ey, (float)ez);
        // Four half-degree steps: the gravity vector moves sin(2 degrees) towards the axis.
        Assert.Equal(Math.Sin(2 * Math.PI / 180), Vector3.Dot(device.Current, direction), 5);
        Assert.True(Vector3.Dot(moved, direction) > 0.03f);
        Assert.Equal(1f, device.Current.Length(), 5);
    }

    [Fact]
    public void Home_undoes_the_tilt_and_page_keys_rotate_on_the_surface()
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Parse(surface: "2"));
        device.BeginFrame(0);
        var start = device.Current;
        device.HandleKey(SimulatorKey.Right);
        device.HandleKey(SimulatorKey.Up);
        device.HandleKey(SimulatorKey.Home);
        device.BeginFrame(1);
        Assert.Equal(start, device.Current);

        for (int i = 0; i < 12; i++) device.HandleKey(SimulatorKey.PageUp);
        Assert.Equal(180f, device.RotationDeg, 4);
        for (int i = 0; i < 13; i++) device.HandleKey(SimulatorKey.PageDown);
        Assert.Equal(345f, device.RotationDeg, 4);
        // A quarter turn on a surface tilted about x puts the lean on the device's x axis.
        var quarter = new SimulatedDevice(SimulatedDeviceOptions.Parse(surface: "2"));
        quarter.Rotate(90);
        quarter.BeginFrame(0);
        VectorAssert.Near(new Vec(0, 0, -1).Rotate(new Vec(1, 0, 0), -2).Rotate(new Vec(0, 0, 1), -90).ToVector3(), quarter.Current);
    }

    [Fact]
    public void Digit_keys_lay_the_device_down_in_each_pose()
    {
        var device = new SimulatedDevice();
        var keys = new[] { SimulatorKey.Digit1, SimulatorKey.Digit2, SimulatorKey.Digit3, SimulatorKey.Digit4, SimulatorKey.Digit5 };
        var names = new[] { "FaceUp", "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown" };
        for (int i = 0; i < keys.Length; i++)
        {
            device.Tilt(3, 3);
            Assert.True(device.HandleKey(keys[i]));
            Assert.Equal(names[i], device.PoseName);
            Assert.Equal(0f, device.TiltAlongDeg);
            Assert.StartsWith(names[i], device.Description);
        }
    }

    [Fact]
    public void Bias_is_added_after_the_misalignment()
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Parse(misalign: "90,x", bias: "0.01,-0.02,0.03"));
        device.BeginFrame(0);
        // FaceUp (0,0,-1) turned 90 degrees about x is (0,1,0).
        VectorAssert.Near(new Vector3(0.01f, 0.98f, 0.03f), device.Current);
    }

    [Fact]
    public void Noise_is_reproducible_by_seed_and_has_the_requested_spread()
    {
        static Vector3[] Run(string seed)
        {
            var device = new SimulatedDevice(SimulatedDeviceOptions.Parse(noise: "0.01", seed: seed));
            var samples = new Vector3[20000];
            for (int i = 0; i < samples.Length; i++)
            {
                device.BeginFrame(i / 60.0);
                samples[i] = device.Current;
            }
            return samples;
        }

        var a = Run("7");
        Assert.Equal(a, Run("7"));
        Assert.NotEqual(a, Run("8"));
        foreach (Func<Vector3, float> axis in (Func<Vector3, float>[])[v => v.X, v => v.Y, v => v.Z + 1])
        {
            double mean = a.Average(v => axis(v));
            double sd = Math.Sqrt(a.Average(v => Math.Pow(axis(v) - mean, 2)));
            Assert.InRange(mean, -0.0005, 0.0005);
            Assert.InRange(sd, 0.0095, 0.0105);
        }
    }

    [Fact]
    public void Default_seed_gives_the_same_noise_every_run()
    {
        var a = new SimulatedDevice(SimulatedDeviceOptions.Parse(noise: "0.01"));
        var b = new SimulatedDevice(SimulatedDeviceOptions.Parse(noise: "0.01"));
        a.BeginFrame(0);
        b.BeginFrame(0);
        Assert.Equal(a.Current, b.Current);
        Assert.NotEqual(new Vector3(0, 0, -1), a.Current);
    }

    [Fact]
    public void Raw_override_holds_until_the_device_is_moved()
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Parse(noise: "0.05"));
        device.SetRawOverride(new Vector3(0.1f, 0.2f, 0.3f));
        device.BeginFrame(0);
        device.BeginFrame(1);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), device.Current);
        Assert.NotEqual("ok", device.Status);
        device.SetPose("PortraitUp");
        device.BeginFrame(2);
        Assert.False(device.HasRawOverride);
        Assert.Equal("ok", device.Status);
        Assert.True(device.Current.X > 0.8f);
    }

    [Theory]
    [InlineData("faceup")]
    [InlineData("Flat")]
    [InlineData("")]
    public void Unknown_pose_names_are_refused_with_the_known_names(string name)
    {
        var e = Assert.Throws<SensorException>(() => new SimulatedDevice().SetPose(name));
        Assert.Contains("LandscapeLeft", e.Message);
    }
}
