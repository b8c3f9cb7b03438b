using System.Numerics;

namespace SpiritLevel.Platform;

/// <summary>Something drawn on a canvas: a colour and an opacity multiplier that cross-fades.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Opacity multiplier separate from the colour (the target of cross-fades).</summary>
    public float CanvasAlpha { get; set; } = 1f;

    /// <summary>Whether a pointer hitting this graphic is caught by it (and its parents' controls).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Fades <see cref="CanvasAlpha"/> from its present value to <paramref name="alpha"/>; a new call replaces a running fade.</summary>
    public void CrossFadeAlpha(float alpha, float duration) => Engine.Tweens.FadeAlpha(this, alpha, duration);

    /// <summary>Opacity as drawn: colour alpha × multiplier × every enclosing panel group.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float alpha = Color.A * CanvasAlpha;
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                var group = o.GetComponent<CanvasGroup>();
                if (group is not null) alpha *= group.Alpha;
            }
            return alpha;
        }
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label.</summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>Draw smaller than <see cref="FontSize"/> when the text would be wider than the widget.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Break lines between words so that each fits the widget's width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>A text the screen can do without: left out where it would be drawn too small to read.</summary>
    public bool Secondary { get; set; }
}

/// <summary>A picture drawn by code (<see cref="Sprite"/>), tinted by the colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
}

/// <summary>A picture of pixels, such as the camera picture.</summary>
public sealed class RawImage : Graphic
{
    public PixelTexture? Texture { get; set; }
    public Material? Material { get; set; }
}

/// <summary>An RGBA8 picture owned by the system; <see cref="Version"/> grows with every change of its pixels.</summary>
public sealed class PixelTexture
{
    public PixelTexture(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public long Version { get; private set; }
    public void MarkChanged() => Version++;
}

/// <summary>Opacity and interactivity of a whole panel.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing of its children to its rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>Scrolls <see cref="Content"/> vertically inside <see cref="Viewport"/>.</summary>
public sealed class ScrollRect : Component
{
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0 ? 1f : 1f - Content!.AnchoredPosition.Y / range;
        }
        set
        {
            if (Content is null) return;
            float range = ScrollRange;
            float y = range <= 0 ? 0 : (1f - System.Math.Clamp(value, 0f, 1f)) * range;
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
        }
    }

    /// <summary>How far the content can move, in canvas units.</summary>
    public float ScrollRange => Content is null || Viewport is null ? 0 : System.Math.Max(0, Content.Size.Y - Viewport.Size.Y);

    /// <summary>Moves the content by canvas units (positive scrolls down the list).</summary>
    public void ScrollBy(float units)
    {
        float range = ScrollRange;
        if (Content is null || range <= 0) return;
        float y = System.Math.Clamp(Content.AnchoredPosition.Y + units, 0, range);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
    }
}

/// <summary>
/// A window's backdrop: keeps its widget a square centred on the canvas whose side is the canvas's longer side,
/// so that turned any multiple of 90° it still covers the whole canvas of any window shape. Where the canvas has
/// room to spare across the window's plate (a tall window seen upright, a wide one turned), the whole window
/// grows into it, up to <see cref="MaxPlateGrowth"/>, so its texts are not drawn smaller than the screen allows;
/// the backdrop shrinks by as much, so it still just covers the canvas.
/// </summary>
public sealed class CanvasCover : Component
{
    public const float MaxPlateGrowth = 2f;

    /// <summary>Of the canvas, the share a grown plate takes at most along either side.</summary>
    public const float PlateShare = 0.9f;

    /// <summary>The window's plate, whose size says how far the window can grow; null: only the backdrop.</summary>
    public RectTransform? Plate { get; set; }

    /// <summary>A window kept running out of sight is shrunk to nothing instead of fitted.</summary>
    public bool Hidden { get; set; }

    protected internal override void OnEnable() => Fit();

    protected internal override void Update() => Fit();

    private void Fit()
    {
        if (GameObject.RectTransform is not { } rect) return;
        var canvas = CanvasRoot.ReferenceSizeOf(GameObject);
        float grow = Growth(rect, canvas);
        float side = MathF.Max(canvas.X, canvas.Y) / grow;
        rect.SizeDelta = new System.Numerics.Vector2(side, side);
        rect.LocalScale = Hidden ? System.Numerics.Vector3.Zero : new System.Numerics.Vector3(grow, grow, 1f);
    }

    private float Growth(RectTransform window, System.Numerics.Vector2 canvas)
    {
        if (Plate is null) return 1f;
        // the plate's extent on the canvas along its axes, as the window is turned now
        var size = Plate.SizeDelta;
        float angle = window.RotationZ * Geometry.Deg2Rad;
        float cos = MathF.Abs(MathF.Cos(angle)), sin = MathF.Abs(MathF.Sin(angle));
        float across = size.X * cos + size.Y * sin, up = size.X * sin + size.Y * cos;
        if (!(across > 0) || !(up > 0)) return 1f;
        return Math.Clamp(MathF.Min(canvas.X * PlateShare / across, canvas.Y * PlateShare / up), 1f, MaxPlateGrowth);
    }
}
