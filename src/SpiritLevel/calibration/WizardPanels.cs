using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Calibration;

/// <summary>
/// Where the wizard's two plates go. For a step lying flat or on a long edge (wide) the instructions lie across the
/// top and the buttons along the bottom; for a short edge both are turned, the instructions along the left side and
/// the buttons along the right. The phone picture is drawn in the room they leave between them.
/// </summary>
internal static class WizardPanels
{
    /// <summary>The instruction plate across the top.</summary>
    public static readonly Vector2 WideTextSize = new(784, 112);

    /// <summary>The instruction plate turned along the left side.</summary>
    private static readonly Vector2 SideTextSize = new(470, 176);

    public static void Place(RectTransform text, RectTransform buttons, bool wide)
    {
        if (wide)
        {
            text.SizeDelta = WideTextSize;
            text.SetAnchors(new Vector2(0.5f, 1f));
            text.AnchoredPosition = new Vector2(0, -6 - WideTextSize.Y / 2);
            text.RotationZ = 0;
            buttons.SetAnchors(new Vector2(0.5f, 0f));
            buttons.AnchoredPosition = new Vector2(0, 55);
            buttons.RotationZ = 0;
        }
        else
        {
            text.SizeDelta = SideTextSize;
            text.SetAnchors(new Vector2(0f, 0.5f));
            text.AnchoredPosition = new Vector2(6 + SideTextSize.Y / 2, 0);
            text.RotationZ = 90;
            buttons.SetAnchors(new Vector2(1f, 0.5f));
            buttons.AnchoredPosition = new Vector2(-53, 0);
            buttons.RotationZ = 90;
        }
    }

    /// <summary>The part of the canvas between the instructions and the buttons, as fractions of it, so the picture keeps clear of both.</summary>
    public static RectF RoomBetween(RectTransform text, RectTransform buttons, bool wide, Vector2 canvas)
    {
        const float gap = 4f;
        RectF t = CanvasBounds(text), b = CanvasBounds(buttons);
        RectF room = wide
            ? new RectF(0, b.Y + b.Height + gap, canvas.X, t.Y - b.Y - b.Height - 2 * gap)
            : new RectF(t.X + t.Width + gap, 0, b.X - t.X - t.Width - 2 * gap, canvas.Y);
        if (room.Width <= 0 || room.Height <= 0) return Camera.FullView;
        return new RectF(room.X / canvas.X, room.Y / canvas.Y, room.Width / canvas.X, room.Height / canvas.Y);
    }

    private static RectF CanvasBounds(RectTransform rect)
    {
        var local = rect.LocalRect;
        var m = rect.CanvasMatrix;
        Vector2 a = Vector2.Transform(local.Min, m), b = Vector2.Transform(local.Max, m);
        Vector2 c = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), m), d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min, max - min);
    }
}
