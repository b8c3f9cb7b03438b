using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>The horizontal level's readout, for a device standing on a long edge or lying face up after one.</summary>
internal sealed class AnglePanelScript : AnglePanelBase
{
    public SceneObject? MainBubble;

    public AnglePanelScript() : base(LevelFamily.Horizontal) { }

    private protected override RecordSides NextRecordSides(RecordSides previous, Orientation? orientation, Orientation? baseOrientation) =>
        RecordTaking.HorizontalSides(previous, rightDir, lastAverageAccel, orientation, baseOrientation);

    protected override BubbleDriver? FindBubble() => MainBubble?.GetComponent<BubbleGyro>();

    protected override ZeroReferenceController? FindZeroReference() => ZeroRefenceButton?.GetComponent<ZeroReferenceScript>();
}
