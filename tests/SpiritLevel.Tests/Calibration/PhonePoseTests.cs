using System.Numerics;
using SpiritLevel.Layout.Models;
using SpiritLevel.Platform;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;

namespace SpiritLevel.Tests.Calibration;

public sealed class PhonePoseTests
{
    private static PhonePose Pose(string name) => PhonePoses.All.Single(p => p.Name == name);

    [Theory]
    [InlineData("FaceUp")]
    [InlineData("LandscapeLeft")]
    [InlineData("LandscapeRight")]
    [InlineData("PortraitUp")]
    [InlineData("PortraitDown")]
    public void Each_pose_rests_the_phone_so_it_feels_the_sample_of_its_orientation_and_the_second_is_a_half_turn(string orientation)
    {
        var first = Pose("Phone" + orientation + "0");
        var second = Pose("Phone" + orientation + "180");
        Vector3 raw = RawSample(orientation);
        WizardDriver.AssertClose(raw, PhonePoses.GravityInScreenAxes(first.RestRotation), 1e-5f);
        WizardDriver.AssertClose(raw, PhonePoses.GravityInScreenAxes(second.RestRotation), 1e-5f);

        // the turn between the two is half a turn about the vertical
        var between = second.RestRotation * Quaternion.Inverse(first.RestRotation);
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(between.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(180f, angle, 0.01f);
        Assert.Equal(1f, MathF.Abs(Vector3.Normalize(new Vector3(between.X, between.Y, between.Z)).Y), 1e-5f);
    }

    [Fact]
    public void The_phone_has_its_eleven_states_and_rests_above_the_table_while_it_bobs()
    {
        string[] names = ["PhoneIdle", "PhoneFaceUp0", "PhoneFaceUp180", "PhoneLandscapeLeft0", "PhoneLandscapeLeft180", "PhoneLandscapeRight0",
            "PhoneLandscapeRight180", "PhonePortraitUp0", "PhonePortraitUp180", "PhonePortraitDown0", "PhonePortraitDown180"];
        Assert.Equal(names, PhonePoses.All.Select(p => p.Name));
        foreach (var pose in PhonePoses.All)
        {
            for (float t = 0; t < pose.Length; t += pose.Length / 16)
            {
                pose.Sample(t, out var position, out var rotation);
                // the lowest corner of the handset stays above the table top
                float lowest = float.MaxValue;
                foreach (var corner in Corners())
                    lowest = MathF.Min(lowest, position.Y + Geometry.Rotate(rotation, corner).Y);
                Assert.True(lowest > PhonePoses.TableTop, $"{pose.Name} dips into the table at {t} s");
            }
        }
    }

    private static IEnumerable<Vector3> Corners()
    {
        foreach (float x in new[] { -1f, 1f })
            foreach (float y in new[] { -1f, 1f })
                foreach (float z in new[] { -1f, 1f })
                    yield return new Vector3(x * PhoneModel.Length / 2, y * PhoneModel.Height / 2, z * PhoneModel.Thickness / 2);
    }
}
