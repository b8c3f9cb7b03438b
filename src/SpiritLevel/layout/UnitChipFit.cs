using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>
/// Keeps the unit on its chip about as large as the other units whatever it is. The degree sign is a small ring high in
/// its line: at the chip's text size it would be a dot in the top of the box, so it is drawn larger and lower, its ring
/// as tall as the ink of "%". Runs after the readouts have written the unit this frame.
/// </summary>
internal sealed class UnitChipFit : Component
{
    /// <summary>The size the chip's other units are drawn at (they shrink to the chip's width).</summary>
    public const float TextSize = 40f;

    /// <summary>The degree sign's size and how far its box moves down so the ring sits in the chip's middle.</summary>
    public const float DegreeSize = 92f;
    public const float DegreeDrop = 18f;

    public const string DegreeSign = "°";

    private TextLabel? label;
    private string? fitted;

    protected override UpdatePhase Phase => UpdatePhase.React;

    protected override void Start()
    {
        label = GetComponent<TextLabel>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (label is null || ReferenceEquals(label.Text, fitted)) return;
        fitted = label.Text;
        bool degree = string.Equals(fitted, DegreeSign, StringComparison.Ordinal);
        label.FontSize = degree ? DegreeSize : TextSize;
        // lowered through the pivot, so the drop grows with the label and its place stays the plate's to set
        var rect = RectTransform;
        rect.Pivot = new Vector2(0.5f, degree ? 0.5f + DegreeDrop / rect.SizeDelta.Y : 0.5f);
    }
}
