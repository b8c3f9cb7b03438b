using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>What an icon button's tooltip says: a key of the language table.</summary>
internal sealed class Tooltip : Component
{
    public string Key = "";
}

/// <summary>
/// Shows the tooltip of the icon button under a resting pointer after <see cref="Delay"/> seconds, just below the
/// pointer (above it near the bottom edge), in the user's language; any move, press or leave of the pointer hides it.
/// The hit test runs once per rest, not every frame.
/// </summary>
internal sealed class TooltipScript : AppComponent
{
    public const string ObjectName = "TooltipPanel";
    public const float Delay = 0.5f;
    private const float Gap = 34f;
    private const float AverageCharWidth = 8.6f;
    private const float MaxWidth = 280f;

    public required SceneObject Tip { get; init; }
    public required TextLabel Label { get; init; }

    private int seenVersion = -1;
    private bool resolved;

    /// <summary>The key of the tooltip showing, or null.</summary>
    public string? ShownKey { get; private set; }

    protected override void Update()
    {
        var ui = Engine.Ui;
        if (ui.HoverVersion != seenVersion)
        {
            seenVersion = ui.HoverVersion;
            resolved = false;
            Hide();
        }
        if (resolved || ui.HoverPoint is not { } point || Engine.Time.Time - ui.HoverSince < Delay) return;
        resolved = true;
        if (TooltipAt(ui.HitTest(point)) is { } tooltip) Show(tooltip.Key, point);
    }

    private static Tooltip? TooltipAt(Graphic? hit)
    {
        for (var o = hit?.GameObject; o is not null; o = o.Parent)
        {
            // a mark that is not a control has its tooltip only while it shows
            if (o.GetComponent<Tooltip>() is { } tooltip)
                return o.GetComponent<Selectable>() is not null || ReferenceEquals(o, hit!.GameObject) && hit.EffectiveAlpha > 0.05f ? tooltip : null;
            if (o.GetComponent<Selectable>() is not null) return null;
        }
        return null;
    }

    private void Show(string key, Vector2 point)
    {
        if (Tip.RectTransform is not { } rect) return;
        Label.Text = Route.Text(key);
        // about the text's width at the tooltip's size; the label shrinks a longer text to fit
        rect.SizeDelta = new Vector2(Math.Clamp(24 + Label.Text.Length * AverageCharWidth, 60, MaxWidth), rect.SizeDelta.Y);
        var canvas = Engine.Ui.CanvasSize;
        float halfWidth = rect.SizeDelta.X / 2, halfHeight = rect.SizeDelta.Y / 2;
        float y = point.Y - Gap - halfHeight < 0 ? point.Y + Gap + halfHeight : point.Y - Gap;
        float x = Math.Clamp(point.X, halfWidth, Math.Max(halfWidth, canvas.X - halfWidth));
        rect.AnchoredPosition = new Vector2(x, Math.Min(y, canvas.Y - halfHeight));
        Tip.SetActive(true);
        ShownKey = key;
    }

    private void Hide()
    {
        if (ShownKey is null) return;
        Tip.SetActive(false);
        ShownKey = null;
    }
}
