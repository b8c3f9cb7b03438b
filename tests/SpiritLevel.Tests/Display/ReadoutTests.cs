using SpiritLevel.Core;
using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;
using static SpiritLevel.Tests.Display.Oracle;

namespace SpiritLevel.Tests.Display;

public class ReadoutTests
{
    public static TheoryData<string, float, float, float, string> LevelPlacements => new()
    {
        // name, reading, the panel that serves it
        { "LandscapeLeft", 0, 1, 0, Horizontal },
        { "LandscapeRight", 0, -1, 0, Horizontal },
        { "PortraitUp", -1, 0, 0, Vertical },
        { "PortraitDown", 1, 0, 0, Vertical },
    };

    [Theory]
    [MemberData(nameof(LevelPlacements))]
    public void Level_on_each_edge_reads_zero(string orientation, float x, float y, float z, string panel)
    {
        using var culture = new CultureScope("");
        using var app = BootWithReading(new Vector3(x, y, z));
        Assert.Equal(orientation, app.Core().Orientation.ToStoredName());
        Assert.Equal("0.0", app.RollText(panel));
        Assert.Equal("0.0", app.PitchText(panel));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(-1, 0, 0)]
    public void Level_face_up_reads_zero_on_both_panels(float x, float y, float z)
    {
        using var culture = new CultureScope("");
        using var app = BootWithReading(new Vector3(x, y, z));
        app.SettleReading(new Vector3(0, 0, -1));
        Assert.Equal("FaceUp", app.Core().Orientation.ToStoredName());
        foreach (var panel in new[] { Horizontal, Vertical })
        {
            Assert.Equal("0.0", app.RollText(panel));
            Assert.Equal("0.0", app.PitchText(panel));
        }
    }

    [Theory]
    [InlineData("DegToggle", 45f, "45.0", null)]
    [InlineData("PercentageToggle", 45f, "100.0", "%")]
    [InlineData("MilimeterPerMeterToggle", 45f, "1000", "mm/m")]
    [InlineData("InchPerFootToggle", 45f, "12.0", "in/ft")]
    [InlineData("PercentageToggle", 30f, "57.7", "%")]
    [InlineData("MilimeterPerMeterToggle", 1f, "17", "mm/m")]
    [InlineData("InchPerFootToggle", 30f, "6.9", "in/ft")]
    [InlineData("NoSuchToggle", 30f, "30.0", "deg")]
    public void Unit_modes_convert_and_format_both_angles(string mode, float degrees, string expected, string? unit)
    {
        using var culture = new CultureScope("");
        using var app = BootWithReading(new Vector3(0, 1, 0));
        app.Followed().Unit.SetStored(mode);
        // degrees show the language table's sign, not the literal fallback
        string expectedUnit = unit ?? new SpiritLevel.App.AppRoute(app.Engine).Text("deg");
        if (unit is null) Assert.NotEqual("deg", expectedUnit);
        float rad = degrees * MathF.PI / 180;

        app.SettleReading(new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0));
        Assert.Equal(expected, app.RollText(Horizontal));
        app.SettleReading(new Vector3(0, MathF.Cos(rad), MathF.Sin(rad)));
        Assert.Equal(expected, app.PitchText(Horizontal));
        Assert.Equal(expectedUnit, app.UnitText(Horizontal));

        app.SettleReading(new Vector3(-MathF.Cos(rad), 0, -MathF.Sin(rad)));
        Assert.Equal("PortraitUp", app.Core().Orientation.ToStoredName());
        Assert.Equal(expected, app.PitchText(Vertical));
        Assert.Equal(expectedUnit, app.UnitText(Vertical));
    }

    public static TheoryData<float, string, string, string, string> SlopeTable => new()
    {
        // angle, degrees, percent grade (100·tan), mm/m, in/ft
        { 0f, "0.0", "0.0", "0", "0.0" },
        { 0.05f, "0.1", "0.1", "1", "0.0" },
        { 1f, "1.0", "1.7", "17", "0.2" },
        { 10f, "10.0", "17.6", "176", "2.1" },
        { 30f, "30.0", "57.7", "577", "6.9" },
        { 45f, "45.0", "100.0", "1000", "12.0" },
        { 60f, "60.0", "173.2", "1732", "20.8" },
        // the singles 89.9 and 89.99 are 89.9000015° and 89.9899979°, and this close to 90° that shows
        { 89.9f, "89.9", "57296.6", "572966", "6875.6" },
        { 89.99f, "90.0", "572835.4", "∞", "68740.2" },
        { 90f, "90.0", "∞", "∞", "∞" },
        { 95f, "95.0", "∞", "∞", "∞" },
    };

    [Theory]
    [MemberData(nameof(SlopeTable))]
    public void Slope_units_show_the_tangent_and_infinity_beyond_it(float degrees, string deg, string percent, string mm, string inches)
    {
        using var culture = new CultureScope("");
        Assert.Equal(deg, Writes(UnitMode.Degrees, degrees));
        Assert.Equal(percent, Writes(UnitMode.Percentage, degrees));
        Assert.Equal(mm, Writes(UnitMode.MillimetresPerMetre, degrees));
        Assert.Equal(inches, Writes(UnitMode.InchesPerFoot, degrees));
    }

    private static string Writes(UnitMode mode, float degrees)
    {
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        var reading = new SteadyReading();
        reading.Update(UnitConversion.Convert(mode, degrees), DisplaySteps.StepOf(mode, fine: false));
        new NumberLabelWriter().Write(label, reading, DisplaySteps.StepOf(mode, fine: false), DisplaySteps.FormatOf(mode, fine: false));
        return label.Text;
    }

    [Theory]
    [InlineData("MilimeterPerMeterToggle", "mm/m")]
    [InlineData("InchPerFootToggle", "in/ft")]
    [InlineData("PercentageToggle", "%")]
    public void Standing_the_level_on_end_shows_infinity_with_the_unit_and_a_record_keeps_it(string mode, string unit)
    {
        using var culture = new CultureScope("");
        using var app = BootWithReading(new Vector3(0, 1, 0));
        app.Followed().Unit.SetStored(mode);
        app.Press(ControlPaths.LockButton);
        // turned through 90° along the level with the orientation locked: the main angle is 90°
        app.SettleReading(new Vector3(1, 0, 0));
        Assert.Equal("LandscapeLeft", app.Core().Orientation.ToStoredName());
        Assert.Equal("∞", app.RollText(Horizontal));
        Assert.Equal(unit, app.UnitText(Horizontal));
        app.Press(Horizontal + "RecordButton");
        var saved = app.ZeroState().RecordList[app.ZeroState().RecordListIndex - 1];
        Assert.Equal("∞", saved.MainAngle);
        Assert.Equal(unit, saved.Unit);
    }

    [Fact]
    public void Numbers_follow_the_current_culture()
    {
        using var culture = new CultureScope("de-DE");
        using var app = BootWithReading(new Vector3(MathF.Sin(MathF.PI / 4), MathF.Cos(MathF.PI / 4), 0));
        app.Followed().Unit.SetStored("InchPerFootToggle");
        app.Step();
        Assert.Equal("12,0", app.RollText(Horizontal));
    }

    /// <summary>Seeded tilts around each orientation a level serves, in the order they are visited.</summary>
    private static IEnumerable<Vector3> Tilts(int seed, params Vector3[] ideals)
    {
        var random = new Random(seed);
        foreach (var ideal in ideals)
            for (int i = 0; i < 8; i++)
                yield return Tilted(ideal, (float)(random.NextDouble() * 56 - 28), (float)(random.NextDouble() * 56 - 28));
    }

    /// <summary>
    /// A zero reference as the readouts should apply it, worked out from the captured reading a0:
    /// its angles, the vector in force on its edge and face up, the sign term of its pitch row.
    /// </summary>
    private sealed record Reference(string Tag, Vector3 Angles, Vector3 OnEdge, Vector3 FaceUp, float PitchSign, bool Adds = false);

    private static Reference HorizontalReference(string tag, Vector3 a0) => tag switch
    {
        // x turned by −90° about right: (x, z, −y); by +90°: (x, −z, y); about left the other way round
        "LandscapeLeft" => new(tag, RefAngles(a0, Up, Up, Forward), a0, new(a0.X, a0.Z, -a0.Y), Sgn(a0.Z)),
        "LandscapeRight" => new(tag, RefAngles(a0, Down, Down, Back), a0, new(a0.X, -a0.Z, a0.Y), Sgn(a0.Z), Adds: true),
        "LandLeftFaceUp" => new(tag, RefAngles(new(a0.X, -a0.Z, a0.Y), Up, Forward, Forward), new(a0.X, -a0.Z, a0.Y), a0, Sgn(a0.Z)),
        "LandRightFaceUp" => new(tag, RefAngles(new(a0.X, a0.Z, -a0.Y), Down, Down, Back), new(a0.X, a0.Z, -a0.Y), a0, Sgn(a0.Y)),
        _ => new(tag, Vector3.Zero, Vector3.Zero, Vector3.Zero, 0),
    };

    private static Reference VerticalReference(string tag, Vector3 a0) => tag switch
    {
        // turned about y by θ: (x cos θ + z sin θ, y, −x sin θ + z cos θ)
        "PortraitUp" => new(tag, RefAngles(a0, Left, Up, Left), a0, new(-a0.Z, a0.Y, a0.X), Sgn(a0.Z)),
        "PortraitDown" => new(tag, RefAngles(a0, Right, Right, Forward), a0, new(a0.Z, a0.Y, -a0.X), Sgn(a0.X)),
        "PortraitUpFaceUp" => new(tag, RefAngles(new(a0.Z, a0.Y, -a0.X), Left, Right, Forward), new(a0.Z, a0.Y, -a0.X), a0, Sgn(a0.Z)),
        "PortraitDownFaceUp" => new(tag, RefAngles(new(-a0.Z, a0.Y, a0.X), Right, Right, Back), new(-a0.Z, a0.Y, a0.X), a0, Sgn(a0.Z)),
        _ => new(tag, Vector3.Zero, Vector3.Zero, Vector3.Zero, 0),
    };

    [Theory]
    // tag, the edge the reference belongs to, where it is taken, unit mode
    [InlineData("", "LandscapeLeft", false, "DegToggle")]
    [InlineData("", "LandscapeRight", false, "PercentageToggle")]
    [InlineData("LandscapeLeft", "LandscapeLeft", false, "DegToggle")]
    [InlineData("LandscapeRight", "LandscapeRight", false, "DegToggle")]
    [InlineData("LandLeftFaceUp", "LandscapeLeft", true, "DegToggle")]
    [InlineData("LandRightFaceUp", "LandscapeRight", true, "MilimeterPerMeterToggle")]
    public void Horizontal_readouts_match_the_formulas_over_random_tilts(string tag, string edge, bool takenFaceUp, string mode)
    {
        Vector3 ideal = edge == "LandscapeLeft" ? Up : Down;
        using var app = BootWithReading(Tilted(ideal, 4.5f, -3.2f));
        app.Followed().Unit.SetStored(mode);
        if (takenFaceUp) app.SettleReading(Tilted(Back, -2.5f, 3.5f));
        Vector3 a0 = app.Core().CalibrateAverageAccel;
        if (tag != "") app.Press(HorizontalZeroButton);
        Assert.Equal(tag, app.HorizontalZero().ReferenceOrientation);
        var reference = HorizontalReference(tag, a0);

        var visits = tag == "" ? new[] { ideal, Back, -ideal } : takenFaceUp ? new[] { Back, ideal } : new[] { ideal, Back };
        int faceUpSeen = 0;
        foreach (var tilt in Tilts(17, visits))
        {
            app.SettleReading(tilt, 32);
            var core = app.Core();
            Vector3 a = core.CalibrateAverageAccel;
            bool faceUp = core.Orientation == Orientation.FaceUp;
            if (faceUp) faceUpSeen++;
            bool applies = tag != "" && core.BaseOrientation.ToStoredName() == edge;
            Vector3 angles = applies ? reference.Angles : Vector3.Zero;
            Vector3 inForce = applies ? (faceUp ? reference.FaceUp : reference.OnEdge) : Vector3.Zero;
            // the tag picks the pitch row even where its angles are not in force
            float sign = tag == "" ? 0 : applies ? reference.PitchSign : 1;
            string context = $"tilt {tilt} in {core.Orientation}";
            Assert.True(ShowsSteady(mode, HorizontalRoll(a, angles, inForce), app.RollText(Horizontal)), context);
            Assert.True(ShowsSteady(mode, HorizontalPitch(a, angles.X, sign, reference.Adds), app.PitchText(Horizontal)), context);
        }
        Assert.Equal(8, faceUpSeen);
    }

    [Theory]
    [InlineData("", "PortraitUp", false, "DegToggle")]
    [InlineData("", "PortraitDown", false, "InchPerFootToggle")]
    [InlineData("PortraitUp", "PortraitUp", false, "DegToggle")]
    [InlineData("PortraitDown", "PortraitDown", false, "DegToggle")]
    [InlineData("PortraitUpFaceUp", "PortraitUp", true, "DegToggle")]
    [InlineData("PortraitDownFaceUp", "PortraitDown", true, "PercentageToggle")]
    public void Vertical_readouts_match_the_formulas_over_random_tilts(string tag, string edge, bool takenFaceUp, string mode)
    {
        Vector3 ideal = edge == "PortraitUp" ? Left : Right;
        using var app = BootWithReading(Tilted(ideal, -5.5f, 2.5f));
        Assert.Equal(edge, app.Core().Orientation.ToStoredName());
        app.Followed().Unit.SetStored(mode);
        if (takenFaceUp) app.SettleReading(Tilted(Back, 3f, -2f));
        Vector3 a0 = app.Core().CalibrateAverageAccel;
        if (tag != "") app.Press(VerticalZeroButton);
        Assert.Equal(tag, app.VerticalZero().ReferenceOrientation);
        var reference = VerticalReference(tag, a0);

        var visits = tag == "" ? new[] { ideal, Back, -ideal } : takenFaceUp ? new[] { Back, ideal } : new[] { ideal, Back };
        foreach (var tilt in Tilts(29, visits))
        {
            app.SettleReading(tilt, 32);
            var core = app.Core();
            Vector3 a = core.CalibrateAverageAccel;
            bool faceUp = core.Orientation == Orientation.FaceUp;
            bool applies = tag != "" && core.BaseOrientation.ToStoredName() == edge;
            Vector3 angles = applies ? reference.Angles : Vector3.Zero;
            Vector3 inForce = applies ? (faceUp ? reference.FaceUp : reference.OnEdge) : Vector3.Zero;
            float sign = tag == "" ? 0 : applies ? reference.PitchSign : 1;
            string context = $"tilt {tilt} in {core.Orientation}";
            Assert.True(ShowsSteady(mode, VerticalRoll(a, angles, inForce), app.RollText(Vertical)), context);
            Assert.True(ShowsSteady(mode, VerticalPitch(a, angles.Y, sign), app.PitchText(Vertical)), context);
        }
    }

    [Fact]
    public void Hold_freezes_texts_arrows_and_bubble_while_the_view_keeps_turning()
    {
        using var app = BootWithReading(Tilted(Up, 8, 5));
        var bubble = app.MainBubble();
        var cam1 = app.Engine.Find("Cam1")!;
        app.Press(Horizontal + "HoldButton");
        Assert.True(app.Get<AnglePanelScript>(Horizontal[..^1]).IsHeld);
        app.Step();
        string roll = app.RollText(Horizontal), pitch = app.PitchText(Horizontal);
        float right = app.Alpha(Horizontal + "RightDirImage"), left = app.Alpha(Horizontal + "LeftDirImage");
        Vector3 bubbleAt = bubble.Transform.Position;
        Quaternion view = cam1.Transform.Rotation;

        app.SettleReading(Tilted(Up, -12, -9));
        Assert.Equal(roll, app.RollText(Horizontal));
        Assert.Equal(pitch, app.PitchText(Horizontal));
        Assert.Equal(right, app.Alpha(Horizontal + "RightDirImage"));
        Assert.Equal(left, app.Alpha(Horizontal + "LeftDirImage"));
        Assert.Equal(bubbleAt, bubble.Transform.Position);
        Assert.NotEqual(view, cam1.Transform.Rotation);

        app.Press(Horizontal + "HoldButton");
        Assert.NotEqual(roll, app.RollText(Horizontal));
        Assert.NotEqual(bubbleAt, bubble.Transform.Position);
    }

    [Fact]
    public void Hold_button_shows_the_held_picture_and_ignores_presses_while_a_window_is_open()
    {
        using var app = BootWithReading(Tilted(Up, 3, 0));
        var image = app.Get<Image>(Horizontal + "HoldButton");
        app.Controller().WindowOpen = true;
        app.Press(Horizontal + "HoldButton");
        Assert.False(app.Get<AnglePanelScript>(Horizontal[..^1]).IsHeld);

        app.Controller().WindowOpen = false;
        app.Press(Horizontal + "HoldButton");
        app.Step();
        Assert.Same(SpiritLevel.Layout.Sprites.HoldHighlight, image.Sprite);
        app.Press(Horizontal + "HoldButton");
        app.Step();
        Assert.Same(SpiritLevel.Layout.Sprites.HoldNormal, image.Sprite);
    }

    [Fact]
    public void Vertical_hold_freezes_its_panel_and_bubble()
    {
        using var app = BootWithReading(Tilted(Left, 6, 4));
        var bubble = app.VerticalBubble();
        app.Press(Vertical + "VerticalHoldButton");
        app.Step();
        string roll = app.RollText(Vertical);
        Vector3 bubbleAt = bubble.Transform.Position;
        app.SettleReading(Tilted(Left, -10, 2));
        Assert.Equal(roll, app.RollText(Vertical));
        Assert.Equal(bubbleAt, bubble.Transform.Position);
        Assert.Same(SpiritLevel.Layout.Sprites.HoldHighlight, app.Get<Image>(Vertical + "VerticalHoldButton").Sprite);
        app.Press(Vertical + "VerticalHoldButton");
        Assert.NotEqual(roll, app.RollText(Vertical));
    }
}
