using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>Keeps the vertical hold button's picture in step with the hold state of the vertical bubble driver.</summary>
internal sealed class VerticalHoldButtonScript : HoldButtonBase
{
    public SceneObject? VerticalBubbleGyroObject;

    protected override BubbleDriver? FindBubble() => VerticalBubbleGyroObject?.GetComponent<BubbleDriver>();
}
