using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>The vertical level's readout, for a device standing on a short edge or lying face up after one.</summary>
internal sealed class VerticalAnglePanelScript : AnglePanelBase
{
    public SceneObject? VerticalBubble;

    public VerticalAnglePanelScript() : base(LevelFamily.Vertical) { }

    private protected override RecordSides NextRecordSides(RecordSides previous, Orientation? orientation, Orientation? baseOrientation) =>
        RecordTaking.VerticalSides(previous, rightDir, lastAverageAccel, orientation, baseOrientation);

    protected override BubbleDriver? FindBubble() => VerticalBubble?.GetComponent<VerticalBubbleGyro>();

    protected override ZeroReferenceController? FindZeroReference() => ZeroRefenceButton?.GetComponent<VerticalZeroReferenceScript>();
}
