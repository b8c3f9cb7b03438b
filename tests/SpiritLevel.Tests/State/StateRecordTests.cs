using System.Globalization;
using System.Numerics;

namespace SpiritLevel.Tests.State;

using SpiritLevel.State;

public class StateRecordTests
{
    [Fact]
    public void New_GameState_holds_the_default_settings_four_silent_alerts_and_zero_calibration()
    {
        var s = new GameState();

        Assert.Equal((0f, 0f), (s.CurrentAngleOffset, s.CurrentAngle2Offset));
        Assert.Equal(("DegToggle", "YellowToggle", "AutomaticToggle"), (s.Mode, s.BubbleColor, s.OrientationType));
        Assert.True(s.ScreenOn);
        Assert.True(s.BeepEnabled);
        Assert.Equal([(0f, false, 3), (15f, false, 3), (30f, false, 3), (45f, false, 3)],
            s.SoundAngleList.Select(a => (a.Angle, a.EnabledAngle, a.SoundCount)));
        SerializableVector3[] calibration =
        [
            s.CalibrateFaceUpVector, s.CalibrateLandscapeLeftVector, s.CalibrateLandscapeRightVector,
            s.CalibratePortraitUpVector, s.CalibratePortraitDownVector,
        ];
        Assert.All(calibration, v => Assert.Equal(Vector3.Zero, (Vector3)v));
        Assert.Equal(5, calibration.Distinct().Count()); // each is an object of its own
        Assert.Equal((6, "2.0.0"), (s.VersionNumber, s.Version));
    }

    [Fact]
    public void New_Game2State_has_no_references_and_ten_blank_records()
    {
        var s = new Game2State();

        SerializableVector3[] references =
        [
            s.ZeroReferenceLandscapeLeftVector, s.ZeroReferenceLandscapeRightVector, s.ZeroReferenceLandscapeFaceUpVector,
            s.ZeroReferencePortraitUpVector, s.ZeroReferencePortraitDownVector, s.ZeroReferencePortraitFaceUpVector,
        ];
        Assert.All(references, v => Assert.Equal(Vector3.Zero, (Vector3)v));
        Assert.False(s.IsEnabledRefLandscapeLeft || s.IsEnabledRefLandscapeRight || s.IsEnabledRefPortraitUp || s.IsEnabledRefPortraitDown);
        Assert.Equal(("", ""), (s.ReferenceOrientation, s.VerticalReferenceOrientation));
        Assert.Equal(10, s.RecordList.Count);
        Assert.All(s.RecordList, StateSamples.AssertBlank);
        Assert.Equal(10, s.RecordList.Distinct().Count());
        Assert.Equal(0, s.RecordListIndex);
    }

    [Fact]
    public void New_Game3State_and_alert_hold_their_new_values()
    {
        var rating = new Game3State();
        var alert = new SoundAngleItem();

        Assert.Equal((false, 0f, 240f), (rating.IsRated, rating.RateElapsedTime, rating.RateRequestTime));
        Assert.Equal((0f, false, 3), (alert.Angle, alert.EnabledAngle, alert.SoundCount));
        StateSamples.AssertBlank(new RecordItem());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    public void Adding_to_a_list_with_room_puts_the_record_at_the_index(int saved, int expectedIndex)
    {
        Game2State s = StateSamples.WithMeasurements(saved);
        var added = StateSamples.Measurement("new");

        s.AddRecord(added);

        Assert.Equal(expectedIndex, s.RecordListIndex);
        Assert.Same(added, s.RecordList[saved]);
        Assert.Equal(10, s.RecordList.Count);
        Assert.Equal(Enumerable.Range(0, saved).Select(i => $"m{i}"), s.RecordList.Take(saved).Select(r => r.MainAngle));
        Assert.All(s.RecordList.Skip(expectedIndex), StateSamples.AssertBlank);
    }

    [Fact]
    public void Adding_an_eleventh_measurement_drops_the_oldest()
    {
        Game2State s = StateSamples.WithMeasurements(10);
        var added = StateSamples.Measurement("new");

        s.AddRecord(added);

        Assert.Equal(10, s.RecordListIndex);
        Assert.Equal(10, s.RecordList.Count);
        Assert.Same(added, s.RecordList[9]);
        Assert.Equal(Enumerable.Range(1, 9).Select(i => $"m{i}"), s.RecordList.Take(9).Select(r => r.MainAngle));
    }

    [Fact]
    public void Deleting_the_first_of_three_moves_the_others_up()
    {
        Game2State s = StateSamples.WithMeasurements(3);

        s.DeleteRecord(0);

        Assert.Equal(2, s.RecordListIndex);
        Assert.Equal(10, s.RecordList.Count);
        Assert.Equal(["m1", "m2"], s.RecordList.Take(2).Select(r => r.MainAngle));
        Assert.All(s.RecordList.Skip(2), StateSamples.AssertBlank);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(int.MaxValue)]
    public void Deleting_beyond_the_list_changes_nothing(int index)
    {
        Game2State s = StateSamples.WithMeasurements(3);
        List<RecordItem> before = [.. s.RecordList];

        s.DeleteRecord(index);

        Assert.Equal(3, s.RecordListIndex);
        Assert.Equal(before, s.RecordList);
    }

    [Fact]
    public void Stored_vector_converts_both_ways_and_absent_one_is_an_error()
    {
        var plain = new Vector3(0.25f, -1.5f, 3f);

        SerializableVector3 stored = plain;
        Vector3 back = stored;

        Assert.Equal((0.25f, -1.5f, 3f), (stored.x, stored.y, stored.z));
        Assert.Equal(plain, back);
        Assert.Throws<ArgumentNullException>(() => (Vector3)(SerializableVector3)null!);
    }

    [Fact]
    public void Stored_vector_prints_its_components_in_the_current_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("[0.25, -1.5, 3]", new SerializableVector3(0.25f, -1.5f, 3f).ToString());
            CultureInfo.CurrentCulture = new CultureInfo("es-ES");
            Assert.Equal("[0,25, -1,5, 3]", new SerializableVector3(0.25f, -1.5f, 3f).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
