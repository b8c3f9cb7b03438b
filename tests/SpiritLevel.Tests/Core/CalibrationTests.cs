using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Core;

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public class CalibrationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 2e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float> Poses => new()
    {
        { 0, 0, -1 }, { 0, -1, 0 }, { 0, 1, 0 }, { 1, 0, 0 }, { -1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Without_calibration_or_zero_reference_the_reading_passes_through(float x, float y, float z)
    {
        using var h = new CoreHarness(Vector3.Normalize(new Vector3(x + 0.05f, y + 0.03f, z - 0.02f)));
        h.Step(40);
        Near(h.Core.AverageAccel, h.Core.CalibrateAverageAccel, 1e-6f);
        Near(h.Core.AverageAccel, h.Core.CalibrateRefAverageAccel, 1e-6f);
    }

    [Fact]
    public void A_landscape_left_calibration_turns_its_own_reading_onto_up()
    {
        var calibration = Vector3.Normalize(new Vector3(0.1f, 0.995f, 0));
        // the filtered reading is (-raw.x, -raw.y, raw.z)
        using var h = new CoreHarness(new Vector3(-calibration.X, -calibration.Y, 0));
        h.Core.Calibration[Orientation.LandscapeLeft] = calibration;
        h.Step(40);
        Near(calibration, h.Core.AverageAccel);
        Near(new Vector3(0, 1, 0), h.Core.CalibrateAverageAccel);
    }

    [Fact]
    public void Set_calibrate_sums_each_pair_drops_z_on_the_edges_and_skips_zero_pairs()
    {
        using var h = new CoreHarness(new Vector3(0, 0, -1));
        var old = Vector3.Normalize(new Vector3(0.9f, 0.1f, 0));
        h.Core.Calibration[Orientation.PortraitDown] = old;
        var pairs = new Vector3[10];
        pairs[0] = new Vector3(0.02f, 0, -1); pairs[1] = new Vector3(-0.01f, 0.01f, -1);
        pairs[4] = new Vector3(0.05f, -0.99f, 0.2f); pairs[5] = new Vector3(-0.03f, -0.99f, -0.1f);
        pairs[9] = new Vector3(1, 0, 0); // second of a skipped pair is not looked at
        h.Core.SetCalibrate(pairs);

        Near(Vector3.Normalize(new Vector3(0.01f, 0.01f, -2)), h.Core.Calibration[Orientation.FaceUp]);
        Near(Vector3.Normalize(new Vector3(0.02f, -1.98f, 0)), h.Core.Calibration[Orientation.LandscapeRight]);
        Assert.Equal(Vector3.Zero, h.Core.Calibration[Orientation.LandscapeLeft]);
        Assert.Equal(old, h.Core.Calibration[Orientation.PortraitDown]);
        // handed to the live settings record, not yet to the file
        Assert.Equal(h.Core.Calibration[Orientation.LandscapeRight], (Vector3)h.Settings.CalibrateLandscapeRightVector);
        Assert.Equal(old, (Vector3)h.Settings.CalibratePortraitDownVector);
    }

    [Fact]
    public void Reset_clears_calibrations_and_per_orientation_zero_references_in_memory_only()
    {
        using var h = new CoreHarness(new Vector3(0, 0, -1));
        h.Step();
        h.Core.Calibration[Orientation.FaceUp] = new Vector3(0, 0.1f, -1);
        h.Core.ZeroReferences[ReferencePosition.PortraitUp] = new Vector3(-1, 0.1f, 0);
        h.Core.ZeroReferences.Landscape.Angle = new Vector3(1, 2, 3);
        h.Core.ResetCalibrate();
        Assert.Equal(Vector3.Zero, h.Core.Calibration[Orientation.FaceUp]);
        Assert.Equal(Vector3.Zero, h.Core.ZeroReferences[ReferencePosition.PortraitUp]);
        Assert.Equal(new Vector3(1, 2, 3), h.Core.ZeroReferences.Landscape.Angle);
        Assert.Equal(Vector3.Zero, (Vector3)h.Settings.CalibrateFaceUpVector);
    }

    [Fact]
    public void Face_up_uses_the_zero_reference_of_the_base_family_and_puts_it_in_force_for_both()
    {
        using var h = new CoreHarness(new Vector3(1, 0, 0)); // PortraitUp
        h.Step(40);
        var portraitFaceUp = Vector3.Normalize(new Vector3(0.05f, 0, -1));
        var landscapeFaceUp = Vector3.Normalize(new Vector3(0, 0.05f, -1));
        h.Core.ZeroReferences[ReferencePosition.PortraitFaceUp] = portraitFaceUp;
        h.Core.ZeroReferences[ReferencePosition.LandscapeFaceUp] = landscapeFaceUp;
        h.Feed(new Vector3(-portraitFaceUp.X, -portraitFaceUp.Y, portraitFaceUp.Z), 40);
        Assert.Equal(Orientation.FaceUp, h.Core.Orientation);
        Assert.Equal(Orientation.PortraitUp, h.Core.BaseOrientation);
        Assert.Equal(portraitFaceUp, h.Core.ZeroReferences.Portrait.InForce);
        Assert.Equal(portraitFaceUp, h.Core.ZeroReferences.Landscape.InForce);
        Near(new Vector3(0, 0, -1), h.Core.CalibrateRefAverageAccel);
    }

    [Fact]
    public void The_zero_reference_turns_the_calibrated_reading_onto_the_target()
    {
        using var h = new CoreHarness(new Vector3(0, -1, 0));
        var reference = Vector3.Normalize(new Vector3(0.2f, 1, 0));
        h.Core.ZeroReferences[ReferencePosition.LandscapeLeft] = reference;
        h.Feed(new Vector3(-reference.X, -reference.Y, 0), 40);
        Near(reference, h.Core.CalibrateAverageAccel);
        Near(new Vector3(0, 1, 0), h.Core.CalibrateRefAverageAccel);
        Assert.Equal(reference, h.Core.ZeroReferences.Landscape.InForce);
        // the rotation is the shortest one from the reference onto up
        var q = Geometry.FromToRotation(reference, Geometry.Up);
        Near(Geometry.Rotate(q, h.Core.CalibrateAverageAccel), h.Core.CalibrateRefAverageAccel, 1e-6f);
    }

    [Fact]
    public void The_per_frame_work_allocates_nothing_after_the_first_frame()
    {
        using var h = new CoreHarness(new Vector3(0, -1, 0));
        h.Core.Calibration[Orientation.LandscapeLeft] = Vector3.Normalize(new Vector3(0.1f, 1, 0));
        h.Step(40);
        // the first round may still meet the runtime's own one-off work (tiered compilation); the second is steady
        long allocated = 0;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) h.Feed(new Vector3(MathF.Sin(i * 0.1f) * 0.2f, -1, 0.1f));
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
