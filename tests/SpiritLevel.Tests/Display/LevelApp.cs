using SpiritLevel.State;
using System.Globalization;
using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Display;

/// <summary>Paths and typed access to the level windows of a running <see cref="TestApp"/>.</summary>
internal static class LevelApp
{
    /// <summary>Sets the culture of the calling test's flow and puts the old one back when disposed.</summary>
    public sealed class CultureScope : IDisposable
    {
        private readonly CultureInfo previous = CultureInfo.CurrentCulture;
        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }

    public const string Horizontal = ControlPaths.AnglePanel + "/";
    public const string Vertical = ControlPaths.VerticalAnglePanel + "/";
    public const string HorizontalZeroButton = Horizontal + "ZeroReferenceButton";
    public const string VerticalZeroButton = Vertical + "VerticalZeroReferenceButton";

    /// <summary>The raw sensor sample whose filtered, sign-changed reading is <paramref name="reading"/> (no calibration).</summary>
    public static Vector3 SampleFor(Vector3 reading) => new(-reading.X, -reading.Y, reading.Z);

    public static void SettleReading(this TestApp app, Vector3 reading, int frames = 40)
    {
        var s = SampleFor(reading);
        app.Settle(s.X, s.Y, s.Z, frames);
    }

    public static TestApp BootWithReading(Vector3 reading, string? dataDir = null, float step = 1f / 60)
    {
        var app = new TestApp(SampleFor(reading), dataDir: dataDir, step: step);
        return app.Boot(40);
    }

    public static SpiritLevel.State.Game2State ZeroState(this TestApp app) => GameStateManager.Of(app.Engine)!.Saved2Game;

    public static string RollText(this TestApp app, string panel) => app.Text(panel + "AngleText");
    public static string PitchText(this TestApp app, string panel) => app.Text(panel + "Angle2Text");
    public static string UnitText(this TestApp app, string panel) => app.Text(panel + "UnitText");
    public static float Alpha(this TestApp app, string path) => app.Get<Graphic>(path).Color.A;

    public static ZeroReferenceController HorizontalZero(this TestApp app) => app.Get<ZeroReferenceController>(HorizontalZeroButton);
    public static ZeroReferenceController VerticalZero(this TestApp app) => app.Get<ZeroReferenceController>(VerticalZeroButton);

    public static SceneObject MainBubble(this TestApp app) => app.Engine.Find("Bubble") ?? throw new Xunit.Sdk.XunitException("no bubble");
    public static SceneObject VerticalBubble(this TestApp app) => app.Engine.Find("Bubble.Vertical") ?? throw new Xunit.Sdk.XunitException("no vertical bubble");
    public static CameraManager Cameras(this TestApp app) => app.Get<CameraManager>("CameraManager");
}

/// <summary>
/// The readout formulas written out again, plainly, to check the panels against: attitude angles,
/// roll and pitch rules, the zero-reference corrections, unit conversion and formatting.
/// </summary>
internal static class Oracle
{
    public static readonly Vector3 Up = new(0, 1, 0), Down = new(0, -1, 0), Left = new(-1, 0, 0), Right = new(1, 0, 0);
    public static readonly Vector3 Forward = new(0, 0, 1), Back = new(0, 0, -1);

    public static float Sgn(float v) => v >= 0 ? 1f : -1f;

    public static float Angle(Vector3 u, Vector3 v)
    {
        float den = MathF.Sqrt((u.X * u.X + u.Y * u.Y + u.Z * u.Z) * (v.X * v.X + v.Y * v.Y + v.Z * v.Z));
        if (den < 1e-15f) return 0f;
        float c = Math.Clamp((u.X * v.X + u.Y * v.Y + u.Z * v.Z) / den, -1f, 1f);
        return (float)(Math.Acos(c) * 180.0 / Math.PI);
    }

    /// <summary>(αx, αy, αz); αy against forward for the horizontal level, against left for the vertical one.</summary>
    public static Vector3 Attitude(Vector3 a, bool vertical) => new(
        Angle(new Vector3(0, a.Y, a.Z), Up),
        Angle(new Vector3(a.X, 0, a.Z), vertical ? Left : Forward),
        Angle(new Vector3(a.X, a.Y, 0), Up));

    /// <summary>Reference angles of a vector with the three directions.</summary>
    public static Vector3 RefAngles(Vector3 v, Vector3 d1, Vector3 d2, Vector3 d3) => new(
        Angle(new Vector3(0, v.Y, v.Z), d2), Angle(new Vector3(v.X, 0, v.Z), d3), Angle(new Vector3(v.X, v.Y, 0), d1));

    public static float HorizontalRoll(Vector3 a, Vector3 refAngle, Vector3 inForce)
    {
        Vector3 t = Attitude(a, false);
        float r = t.X <= 45 ? t.Z : t.X <= 135 ? ((double)a.Z < 0.707107 ? 180 - t.Y : t.Z) : 180 - t.Z;
        return MathF.Abs(r * Sgn(a.X) - refAngle.Z * Sgn(inForce.X));
    }

    /// <summary>Horizontal pitch; <paramref name="refSign"/> is the sign term of the tag's row (0 with no tag).</summary>
    public static float HorizontalPitch(Vector3 a, float refPitch, float refSign, bool adds = false)
    {
        float ax = Attitude(a, false).X;
        float p = refSign == 0 ? ax : MathF.Abs(ax * Sgn(a.Z) + (adds ? 1 : -1) * refPitch * refSign);
        float q = p <= -45 ? -90 - p : p <= 45 ? p : p <= 90 ? 90 - p : p <= 135 ? p - 90 : 180 - p;
        return MathF.Abs(q);
    }

    public static float VerticalRoll(Vector3 a, Vector3 refAngle, Vector3 inForce)
    {
        Vector3 t = Attitude(a, true);
        float v = t.Y > 45 && t.Y < 135 ? t.X : t.Z;
        float r = v <= 90 ? 90 - v : v - 90;
        return MathF.Abs(r * Sgn(a.Y) - refAngle.Z * Sgn(inForce.Y));
    }

    public static float VerticalPitch(Vector3 a, float refPitch, float refSign)
    {
        float ay = Attitude(a, true).Y;
        float p = refSign == 0 ? ay : MathF.Abs(ay * Sgn(a.Z) - refPitch * refSign);
        float q = p <= -45 ? -90 - p : p <= 45 ? p : p <= 90 ? 90 - p : p <= 135 ? p - 90 : p <= 180 ? 180 - p : p <= 225 ? 180 - p : 270 - p;
        return MathF.Abs(q);
    }

    /// <summary>The text a panel shows for an angle in a unit mode: the slope units are the tangent, "∞" from 90° or seven digits on.</summary>
    public static string Shown(string mode, float degrees)
    {
        double scale = mode switch { "PercentageToggle" => 100, "MilimeterPerMeterToggle" => 1000, "InchPerFootToggle" => 12, _ => 0 };
        if (scale == 0) return degrees.ToString("F1", CultureInfo.CurrentCulture);
        double slope = Math.Tan(degrees * Math.PI / 180) * scale;
        if (degrees >= 90 || slope >= 999999.5) return "∞";
        return ((float)slope).ToString(mode == "MilimeterPerMeterToggle" ? "F0" : "F1", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Whether <paramref name="text"/> is what a steady readout may show for the angle: the rounded text, or the
    /// neighbouring step while the angle is within the steady band of it (half a step plus the hysteresis). While the
    /// angle <paramref name="moving"/> slowly, the longer average may trail it by up to the follow band besides.
    /// </summary>
    public static bool ShowsSteady(string mode, float degrees, string text, bool moving = false)
    {
        string rounded = Shown(mode, degrees);
        if (rounded == text || rounded == "∞" || text == "∞") return rounded == text;
        double scale = mode switch { "PercentageToggle" => 100, "MilimeterPerMeterToggle" => 1000, "InchPerFootToggle" => 12, _ => 0 };
        double value = scale == 0 ? degrees : Math.Tan(degrees * Math.PI / 180) * scale;
        double step = mode == "MilimeterPerMeterToggle" ? 1 : 0.1;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out double shown)
            && Math.Abs(shown - Math.Abs(value)) <= step * (0.5 + SpiritLevel.Display.SteadyReading.Hysteresis)
                + (moving ? SpiritLevel.Display.AngleReadout.FollowBand(UnitModes.FromStored(mode), degrees) : 0) + 1e-4;
    }

    /// <summary>Turn about x by −90°: a landscape-left reading to the face-up reading of the same surface.</summary>
    public static Vector3 LandscapeLeftToFaceUp(Vector3 v) => new(v.X, v.Z, -v.Y);

    /// <summary>Turn about y by −90°: a portrait-up reading to the face-up reading of the same surface.</summary>
    public static Vector3 PortraitUpToFaceUp(Vector3 v) => new(-v.Z, v.Y, v.X);

    public static Vector3 Reading(float x, float y, float z) => Vector3.Normalize(new Vector3(x, y, z));

    /// <summary>A level reading tilted by degrees: roll turns about z, pitch about x, both from the edge's ideal reading.</summary>
    public static Vector3 Tilted(Vector3 ideal, float rollDegrees, float pitchDegrees)
    {
        double r = rollDegrees * Math.PI / 180, p = pitchDegrees * Math.PI / 180;
        // about z
        double x = ideal.X * Math.Cos(r) - ideal.Y * Math.Sin(r), y = ideal.X * Math.Sin(r) + ideal.Y * Math.Cos(r), z = ideal.Z;
        // about x
        double y2 = y * Math.Cos(p) - z * Math.Sin(p), z2 = y * Math.Sin(p) + z * Math.Cos(p);
        return new Vector3((float)x, (float)y2, (float)z2);
    }
}
