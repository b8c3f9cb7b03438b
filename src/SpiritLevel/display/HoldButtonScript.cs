using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>Keeps the horizontal hold button's picture in step with the hold state of the bubble driver.</summary>
internal sealed class HoldButtonScript : HoldButtonBase
{
    public SceneObject? BubbleGyroObject;

    protected override BubbleDriver? FindBubble() => BubbleGyroObject?.GetComponent<BubbleDriver>();
}
