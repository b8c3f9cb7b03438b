using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// Keeps a hold button's picture in step with the hold state of its level's bubble driver; while a
/// window is open the picture waits and the comparison repeats next frame.
/// </summary>
internal sealed class HoldButtonScript : AppComponent
{
    public Sprite? NormalHoldSprite;
    public Sprite? HighlightHoldSprite;

    /// <summary>The bubble driver of the level this button holds.</summary>
    public required BubbleDriver Bubble { get; init; }

    private bool holdToggle;
    private Image? image;

    protected override void Start()
    {
        holdToggle = false;
        image = GetComponent<Image>();
    }

    protected override void Update()
    {
        bool held = Bubble.HoldDisplay;
        if (held == holdToggle || Route.Controller is { WindowOpen: true }) return;
        holdToggle = held;
        if (image is not null) image.Sprite = held ? HighlightHoldSprite : NormalHoldSprite;
    }
}
