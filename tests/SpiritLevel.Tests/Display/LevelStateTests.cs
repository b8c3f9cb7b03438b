/*
 * Checks when an angle counts as level and that the signs of it agree: the mark, the text colour,
 * the bubble rings, the JSON output and a stored record. Most tests boot the app at a known
 * reading, settle it on another and compare these signs. Level depends on the shown zero and so on
 * the angles that came before, which is why the walk test feeds its angles in a fixed order to one
 * running app.
 */
using SpiritLevel.Core;
using System.Numerics;
using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Records;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Display;

/// <summary>The level state: a reading shown as zero takes the level colour and its mark, with the steady rule's hysteresis.</summary>
public class LevelStateTests
{
    /// <summary>
    /// A fixed time for the JSON output, so that it does not depend on the clock.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 24, 14, 5, 9, 0, TimeSpan.Zero);

    /// <summary>
    /// Returns whether the mark is lit, but first asserts that the text colour says the same. A
    /// disagreement between the two therefore fails the test whichever state the caller expects.
    /// </summary>
    private static bool MainLooksLevel(TestApp app, string panel)
    {
        bool mark = app.Obj(panel + "LevelMark").ActiveSelf;
        bool colour = app.Get<TextLabel>(panel + "AngleText").Color == AnglePanelScript.LevelColor;
        Assert.Equal(mark, colour);
        return mark;
    }

    /// <summary>
    /// Throws with the ring's name when the object, its renderer or its material is missing, so a
    /// renamed ring is reported as such and not as a null reference.
    /// </summary>
    private static Material Ring(TestApp app, string name) =>
        app.Engine.Find(name)?.GetComponent<MeshRenderer>()?.Material ?? throw new Xunit.Sdk.XunitException($"no ring {name}");

    /// <summary>
    /// Each row is one walk, and the order of its angles matters. In degrees 0.07° is still level
    /// when reached from 0°, yet the smaller 0.03° is not when reached from 0.09°. In percent 0.03°
    /// is 0.052 %, still above the 0.02 % at which the zero comes back.
    /// </summary>
    public static TheoryData<UnitMode, float[], bool[]> Walks => new()
    {
        // degrees: the zero holds to 0.08° (half the step and 0.3 of it) and comes back below 0.02° (the single-precision
        // angles near level come in steps: 0.03° reads 0.028°, 0.01° reads 0)
        { UnitMode.Degrees, [0f, 0.07f, 0.09f, 0.03f, 0.01f], [true, true, false, false, true] },
        // percent: 0.08 % is 0.046°, so 0.07° is a tilt there
        { UnitMode.Percentage, [0f, 0.04f, 0.07f, 0.03f, 0.005f], [true, true, false, false, true] },
        // mm/m: the step is 1 mm/m (0.057°), the zero holds to 0.8 mm/m (0.046°)
        { UnitMode.MillimetresPerMetre, [0f, 0.04f, 0.05f, 0.03f, 0.01f], [true, true, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_main_angle_reads_level_while_it_shows_zero_with_the_steady_hysteresis(UnitMode mode, float[] degrees, bool[] level)
    {
        using var app = BootWithReading(Oracle.Up);
        app.Followed().Unit.SetStored(mode.ToStoredName());
        var panel = app.Get<AnglePanelScript>(Horizontal.TrimEnd('/'));
        // The materials are fetched once, before the walk, so the loop sees a colour change only
        // if the panel recolours these same objects and does not replace them.
        var rings = panel.LevelRings.Select(r => r.Material!).ToArray();
        Assert.Equal(2, rings.Length);
        var ringColour = SpiritLevel.Layout.Models.LevelMaterials.Mark().Color;
        for (int i = 0; i < degrees.Length; i++)
        {
            // a move this small is within the follow band, so it shows once the longer average has taken it in too
            app.SettleReading(Oracle.Tilted(Oracle.Up, degrees[i], 0), 240);
            string context = $"{degrees[i]}° shows {app.RollText(Horizontal)}";
            Assert.True(level[i] == panel.MainIsLevel, context);
            Assert.True(level[i] == MainLooksLevel(app, Horizontal), context);
            Assert.True(level[i] == UnitConversion.ShowsZero(app.RollText(Horizontal)), context);
            Assert.All(rings, r => Assert.Equal(level[i] ? AnglePanelScript.LevelColor : ringColour, r.Color));
        }
        // Were the two colours equal, the ring check in the loop would pass in either state and
        // prove nothing.
        Assert.NotEqual(AnglePanelScript.LevelColor, ringColour);
    }

    [Fact]
    public void The_second_angle_has_its_own_level_mark_and_the_vertical_level_its_own_rings()
    {
        // Turning the portrait reading about z puts the 0.5° into the main angle and leaves the
        // second at zero, so only the second mark may light.
        using var app = BootWithReading(Oracle.Tilted(Oracle.Left, 0.5f, 0f));
        Assert.Equal("PortraitUp", app.Core().Orientation.ToStoredName());
        Assert.False(MainLooksLevel(app, Vertical));
        Assert.True(app.Obj(Vertical + "SecondLevelMark").ActiveSelf);
        Assert.Equal(AnglePanelScript.LevelColor, app.Get<TextLabel>(Vertical + "Angle2Text").Color);
        Assert.NotEqual(AnglePanelScript.LevelColor, Ring(app, "BubbleLeftMark.Vertical").Color);

        // leaning 0.5° across the level standing on its short edge
        app.SettleReading(Oracle.Reading(-1f, 0f, 0.0087f));
        // The roles are now swapped: 0.0087 is about the tangent of 0.5° and lies in z alone, so
        // the main angle is zero and the second shows the lean.
        Assert.True(MainLooksLevel(app, Vertical), app.RollText(Vertical) + " " + app.PitchText(Vertical));
        Assert.Equal("0.5", app.PitchText(Vertical));
        Assert.Equal(AnglePanelScript.LevelColor, Ring(app, "BubbleRightMark.Vertical").Color);
        Assert.False(app.Obj(Vertical + "SecondLevelMark").ActiveSelf);
        Assert.NotEqual(AnglePanelScript.LevelColor, app.Get<TextLabel>(Vertical + "Angle2Text").Color);
    }

    [Fact]
    public void No_signal_is_never_level()
    {
        using var app = BootWithReading(Oracle.Up);
        Assert.True(MainLooksLevel(app, Horizontal));
        // The level was lit just before, so this also proves that the mark goes out. The 90 frames
        // last 1.5 s at the default step of 1/60 s, longer than the delay before the signal counts
        // as lost.
        app.Settle(0, 0, 0, 90);
        Assert.Equal(AnglePanelScript.NoSignalReadout, app.RollText(Horizontal));
        Assert.False(MainLooksLevel(app, Horizontal));
        Assert.False(app.Obj(Horizontal + "SecondLevelMark").ActiveSelf);
    }

    [Fact]
    public void The_watch_json_says_whether_the_level_in_use_reads_level()
    {
        using var app = BootWithReading(Oracle.Up);
        using (var json = JsonDocument.Parse(Readout.Json(app.Engine, At)))
            Assert.True(json.RootElement.GetProperty("isLevel").GetBoolean());
        app.SettleReading(Oracle.Tilted(Oracle.Up, 1f, 0));
        using (var json = JsonDocument.Parse(Readout.Json(app.Engine, At)))
            Assert.False(json.RootElement.GetProperty("isLevel").GetBoolean());
    }

    [Fact]
    public void A_record_is_level_as_it_was_shown()
    {
        // Only the pitch is tilted, so the record must keep the two angles' level states apart.
        using var app = BootWithReading(Oracle.Tilted(Oracle.Up, 0f, 2f));
        app.Press(Horizontal + "RecordButton");
        var record = app.ZeroState().RecordList[app.ZeroState().RecordListIndex - 1];
        var m = Measurement.Of(record, System.Globalization.CultureInfo.CurrentCulture);
        Assert.True(m.MainLevel);
        Assert.False(m.SecondLevel);
    }
}
