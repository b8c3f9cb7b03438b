using System.Numerics;
using SpiritLevel.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRect = Raylib_cs.Rectangle;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// The keyboard focus ring: a white band inside a near-black one around the control, turned with it. Whatever lies
/// around the control, one of the two stands out from it by far more than 3:1 (white against the dark panels about
/// 14:1, black against a light camera picture about as much).
/// </summary>
internal static class FocusRingPainter
{
    public static readonly Color Outer = new(0.04f, 0.05f, 0.06f, 1f);
    public static readonly Color Inner = new(1f, 1f, 1f, 1f);

    /// <summary>Gap between the control's edge and the ring, in canvas units.</summary>
    public const float Gap = 3f;

    /// <summary>Widths in pixels at the design size, grown with the canvas's scale.</summary>
    private const float OuterWidth = 5f, InnerWidth = 2.5f;

    public static void Draw(RectTransform control, CanvasScreenMapping screen)
    {
        var toScreen = control.CanvasMatrix * screen.CanvasToScreen;
        float pixelsPerUnit = MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant()));
        if (pixelsPerUnit <= 0) return;
        var r = control.LocalRect;
        float scale = MathF.Max(1f, screen.Scale);
        float outer = OuterWidth * scale / pixelsPerUnit, inner = InnerWidth * scale / pixelsPerUnit;
        var outerRect = new RlRect(r.X - Gap - outer, r.Y - Gap - outer, r.Width + 2 * (Gap + outer), r.Height + 2 * (Gap + outer));
        float innerInset = (outer - inner) / 2;
        var innerRect = new RlRect(outerRect.X + innerInset, outerRect.Y + innerInset, outerRect.Width - 2 * innerInset, outerRect.Height - 2 * innerInset);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRlgl(toScreen));
        float roundness = MathF.Min(0.5f, 12f / MathF.Max(1, MathF.Min(outerRect.Width, outerRect.Height)));
        Raylib.DrawRectangleRoundedLinesEx(outerRect, roundness, 8, outer, RaylibConvert.ToRaylib(Outer));
        Raylib.DrawRectangleRoundedLinesEx(innerRect, roundness, 8, inner, RaylibConvert.ToRaylib(Inner));
        Rlgl.PopMatrix();
    }
}
