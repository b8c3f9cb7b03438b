using SpiritLevel.Core;
using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using Xunit.Abstractions;

namespace SpiritLevel.Tests.Rendering;

/// <summary>
/// The whole main screen drawn in the window for each resting orientation, tilted each way: the bubble
/// must show, and move to the side the readout's lit arrow points to.
/// </summary>
[Collection("window")]
public sealed class LevelViewWindowTests
{
    private const float TiltDegrees = 4f;
    private const string Horizontal = ControlPaths.AnglePanel + "/";
    private const string Vertical = ControlPaths.VerticalAnglePanel + "/";

    private readonly WindowFixture fixture;
    private readonly ITestOutputHelper output;

    public LevelViewWindowTests(WindowFixture fixture, ITestOutputHelper output)
    {
        this.fixture = fixture;
        this.output = output;
    }

    // orientation, gravity when level (screen axes), the axis the level in use measures along, its panel and the main arrow pair
    public static TheoryData<string, Vector3, Vector3, string, string, string> Orientations => new()
    {
        { "FaceUp", new(0, 0, -1), Vector3.UnitX, Horizontal, "LeftDirImage", "RightDirImage" },
        { "LandscapeLeft", new(0, -1, 0), Vector3.UnitX, Horizontal, "LeftDirImage", "RightDirImage" },
        { "LandscapeRight", new(0, 1, 0), Vector3.UnitX, Horizontal, "LeftDirImage", "RightDirImage" },
        { "PortraitUp", new(1, 0, 0), Vector3.UnitY, Vertical, "LeftDirImage", "RightDirImage" },
        { "PortraitDown", new(-1, 0, 0), Vector3.UnitY, Vertical, "LeftDirImage", "RightDirImage" },
    };

    [WindowTheory]
    [MemberData(nameof(Orientations))]
    public void The_bubble_shows_and_goes_to_the_side_of_the_lit_arrow(string orientation, Vector3 down, Vector3 along, string panel, string arrowA, string arrowB)
    {
        using var app = new TestApp(down).Boot(60);
        Assert.Equal(orientation, new SpiritLevel.App.AppRoute(app.Engine).Core!.Orientation.ToStoredName());
        Vector2 level = BubbleCentre(app, $"{orientation}, level");

        foreach (float sign in new[] { 1f, -1f })
        {
            float t = sign * TiltDegrees * Geometry.Deg2Rad;
            Vector3 sample = MathF.Cos(t) * down + MathF.Sin(t) * along;
            // long enough for a side change's blinking to end in the steady look
            app.Settle(sample.X, sample.Y, sample.Z, frames: 400);
            Vector2 tilted = BubbleCentre(app, $"{orientation}, tilted {sign * TiltDegrees}°");

            var (lit, dim) = LitFirst(app, panel + arrowA, panel + arrowB);
            Vector2 pointing = Vector2.Normalize(ScreenCentre(app, lit) - ScreenCentre(app, dim));
            Vector2 moved = tilted - level;
            output.WriteLine($"{orientation} {sign * TiltDegrees}°: bubble moved {moved}, lit arrow {lit}");
            Assert.True(moved.Length() > 8, $"{orientation}: the bubble moved only {moved.Length():0.0} px for {TiltDegrees}°");
            Assert.True(Vector2.Dot(moved, pointing) > 0.8f * moved.Length(),
                $"{orientation}, tilted {sign * TiltDegrees}°: the bubble moved {moved} px, the lit arrow ({lit}) points {pointing}");
        }
    }

    /// <summary>The lit arrow of the pair first; fails unless exactly one is lit.</summary>
    private static (string Lit, string Dim) LitFirst(TestApp app, string a, string b)
    {
        bool aLit = app.Get<Image>(a).Color.A > 0.5f, bLit = app.Get<Image>(b).Color.A > 0.5f;
        Assert.True(aLit != bLit, $"one arrow of {a} and {b} should be lit");
        return aLit ? (a, b) : (b, a);
    }

    private Vector2 ScreenCentre(TestApp app, string path)
    {
        var rect = app.Obj(path).RectTransform!;
        Vector2 canvas = Vector2.Transform(rect.LocalRect.Center, rect.CanvasMatrix);
        return fixture.Run(w => new CanvasScreenMapping(w.Width, w.Height)).ToScreen(canvas);
    }

    /// <summary>The centre of the bubble's colour on the drawn screen; fails when too little of it shows.</summary>
    private Vector2 BubbleCentre(TestApp app, string what)
    {
        var frame = fixture.Run(w =>
        {
            w.Engine = app.Engine;
            return w.Capture();
        });
        double sx = 0, sy = 0;
        int count = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                if (!IsBubble(frame.GetPixel(x, y))) continue;
                sx += x;
                sy += y;
                count++;
            }
        output.WriteLine($"{what}: {count} bubble pixels");
        Assert.True(count > 800, $"{what}: only {count} pixels of the bubble show");
        return new Vector2((float)(sx / count), (float)(sy / count));
    }

    // the default bubble is orange-yellow; the liquid is yellow-green (more green than red), the arrows green
    private static bool IsBubble(Color c) => c.R > 0.55f && c.R - c.G > 0.15f && c.B < 0.3f;
}
