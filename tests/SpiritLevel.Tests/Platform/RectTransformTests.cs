using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Platform;

public class RectTransformTests
{
    /// <summary>The widget's corners on the canvas (origin bottom-left, y up).</summary>
    private static (Vector2 min, Vector2 max) CanvasBounds(RectTransform rect)
    {
        var local = rect.LocalRect;
        var m = rect.CanvasMatrix;
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(local.Max, m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static void AssertBounds(Vector2 min, Vector2 max, RectTransform rect)
    {
        var (actualMin, actualMax) = CanvasBounds(rect);
        HandRotation.AssertClose(new Vector3(min, 0), new Vector3(actualMin, 0), 1e-3f);
        HandRotation.AssertClose(new Vector3(max, 0), new Vector3(actualMax, 0), 1e-3f);
    }

    private static (Engine engine, SceneObject canvas) Canvas()
    {
        SceneObject canvas = null!;
        var engine = EngineHarness.WithScene(s => canvas = s.AddCanvas());
        return (engine, canvas);
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchor min, anchor max, anchored position, size delta, pivot → canvas min, canvas max (canvas 800 × 480)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(0.5f, 0.5f), new(350, 215), new(450, 265) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new(0.5f, 0.5f), new(360, 235), new(460, 285) },
        { Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), Vector2.Zero, new(10, 20), new(110, 70) },
        { Vector2.One, Vector2.One, new(-10, -20), new(100, 50), Vector2.One, new(690, 410), new(790, 460) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(0, 1), new(400, 190), new(500, 240) },
        { Vector2.Zero, Vector2.One, Vector2.Zero, new(-20, -40), new(0.5f, 0.5f), new(10, 20), new(790, 460) },
        { new(0, 1), Vector2.One, Vector2.Zero, new(0, 60), new(0.5f, 1), new(0, 420), new(800, 480) },
        { Vector2.Zero, Vector2.One, new(5, 5), new(-10, -10), Vector2.Zero, new(5, 5), new(795, 475) },
        { new(0.25f, 0), new(0.75f, 0.5f), Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(200, 0), new(600, 240) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_position_size_and_pivot_place_a_widget_on_the_canvas(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta, Vector2 pivot, Vector2 min, Vector2 max)
    {
        var (_, canvas) = Canvas();
        var rect = canvas.AddChild(SceneObject.Widget("W")).RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        rect.Pivot = pivot;

        Assert.Equal(max - min, rect.Size);
        AssertBounds(min, max, rect);
    }

    [Theory]
    [InlineData(1, 1, 1, 1, 50, 20, 250, 180, 300, 200)]
    [InlineData(0, 0, 0, 0, 50, 20, 100, 100, 150, 120)]
    [InlineData(0.5f, 0, 0.5f, 1, 40, 0, 180, 100, 220, 200)]
    public void Nested_widgets_place_against_their_parent(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var (_, canvas) = Canvas();
        // parent spans (100, 100)–(300, 200)
        var parent = canvas.AddWidget("Panel", 100, 100, 200, 100);
        var rect = parent.AddChild(SceneObject.Widget("W")).RectTransform!;
        rect.AnchorMin = new Vector2(aMinX, aMinY);
        rect.AnchorMax = new Vector2(aMaxX, aMaxY);
        rect.Pivot = rect.AnchorMax;
        rect.SizeDelta = new Vector2(w, h);

        AssertBounds(new(minX, minY), new(maxX, maxY), rect);
    }

    [Fact]
    public void Stretch_leaves_the_given_margins()
    {
        var (_, canvas) = Canvas();
        var parent = canvas.AddWidget("Panel", 100, 100, 200, 100);
        var rect = parent.AddChild(SceneObject.Widget("W")).RectTransform!;

        rect.Stretch(left: 10, bottom: 5, right: 20, top: 15);

        AssertBounds(new(110, 105), new(280, 185), rect);
    }

    [Fact]
    public void A_canvas_follows_the_windows_aspect_at_a_fixed_height()
    {
        var (engine, canvas) = Canvas();
        var rect = canvas.AddWidget("TopRight", 0, 0, 10, 10).RectTransform!;
        rect.SetAnchors(Vector2.One);

        engine.Ui.SetWindowSize(1920, 1080);

        Assert.Equal(new Vector2(480f * 16 / 9, 480), canvas.RectTransform!.Size);
        AssertBounds(new(480f * 16 / 9, 480), new(480f * 16 / 9 + 10, 490), rect);
    }

    public static TheoryData<float, Vector2, Vector2, bool> TurnedPoints => new()
    {
        // widget 200 × 40 centred at (400, 240): turn, scale, point, inside
        { 0, Vector2.One, new(480, 240), true },
        { 90, Vector2.One, new(480, 240), false },
        { 90, Vector2.One, new(400, 320), true },
        { 0, Vector2.One, new(400, 320), false },
        { -90, Vector2.One, new(415, 160), true },
        { 90, new(2, 1), new(400, 420), true },
        { 90, new(2, 1), new(400, 460), false },
        { 90, new(2, 1), new(425, 300), false },
        { 0, new(0.5f, 1), new(480, 240), false },
        { 45, Vector2.One, new(460, 300), true },
        { 45, Vector2.One, new(490, 240), false },
    };

    [Theory]
    [MemberData(nameof(TurnedPoints))]
    public void Contains_respects_turn_and_scale(float turn, Vector2 scale, Vector2 point, bool inside)
    {
        var (_, canvas) = Canvas();
        var rect = canvas.AddWidget("W", 300, 220, 200, 40).RectTransform!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(400, 240);
        rect.RotationZ = turn;
        rect.LocalScale = new Vector3(scale, 1);

        Assert.Equal(inside, rect.Contains(point));
    }

    [Fact]
    public void A_positive_turn_is_counter_clockwise()
    {
        var (_, canvas) = Canvas();
        // a bar growing rightwards from its pivot at (400, 240) points up after +90°
        var rect = canvas.AddWidget("Bar", 400, 240, 100, 10).RectTransform!;
        rect.Pivot = new Vector2(0, 0.5f);
        rect.RotationZ = 90;

        Assert.True(rect.Contains(new Vector2(400, 300)));
        Assert.False(rect.Contains(new Vector2(400, 180)));
        Assert.False(rect.Contains(new Vector2(450, 240)));
        Assert.Equal(90f, rect.RotationZ, 1e-3f);
    }

    [Fact]
    public void Children_turn_with_their_parent()
    {
        var (_, canvas) = Canvas();
        var parent = canvas.AddWidget("Panel", 0, 0, 200, 100).RectTransform!;
        parent.Pivot = new Vector2(0.5f, 0.5f);
        parent.AnchoredPosition = new Vector2(400, 240);
        parent.RotationZ = 90;
        // 20 × 20 in the parent's right-hand end: after the turn, above the centre
        var child = parent.Owner.AddChild(SceneObject.Widget("Knob")).RectTransform!;
        child.SetAnchors(new Vector2(1, 0.5f));
        child.Pivot = new Vector2(1, 0.5f);
        child.SizeDelta = new Vector2(20, 20);

        Assert.True(child.Contains(new Vector2(400, 335)));
        Assert.False(child.Contains(new Vector2(490, 240)));
        AssertBounds(new(390, 320), new(410, 340), child);
    }
}
