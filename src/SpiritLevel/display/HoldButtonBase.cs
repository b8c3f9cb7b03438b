using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// Keeps a hold button's picture in step with the hold state of its level's bubble driver; while a
/// window is open the picture waits and the comparison repeats next frame.
/// </summary>
internal abstract class HoldButtonBase : AppComponent
{
    public Sprite? NormalHoldSprite;
    public Sprite? HighlightHoldSprite;

    private BubbleDriver? bubbleGyroScript;
    private bool holdToggle;
    private Image? image;

    /// <summary>The bubble driver of the level this button holds, from the object the layout gave.</summary>
    protected abstract BubbleDriver? FindBubble();

    protected override void Start()
    {
        bubbleGyroScript = FindBubble();
        holdToggle = false;
        image = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (bubbleGyroScript is null) return;
        bool held = bubbleGyroScript.HoldDisplay;
        if (held == holdToggle || Route.Controller is { WindowOpen: true }) return;
        holdToggle = held;
        if (image is not null) image.Sprite = held ? HighlightHoldSprite : NormalHoldSprite;
    }
}
