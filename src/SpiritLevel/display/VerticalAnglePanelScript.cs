using SpiritLevel.Calibration;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>The vertical level's readout, for a device standing on a short edge or lying face up after one.</summary>
internal sealed class VerticalAnglePanelScript : AnglePanelBase
{
    public SceneObject? VerticalBubble;

    public VerticalAnglePanelScript() : base(LevelFamily.Vertical) { }

    /// <summary>What the readout shows now as a measurement record (none while it shows no signal); also updates the kept direction flags.</summary>
    public SpiritLevel.State.RecordItem? GetRecord() => ShowsNoSignal ? null : Records.RecordTaking.Take(this);

    protected override BubbleDriver? FindBubble() => VerticalBubble?.GetComponent<VerticalBubbleGyro>();

    protected override ZeroReferenceController? FindZeroReference() => ZeroRefenceButton?.GetComponent<VerticalZeroReferenceScript>();
}
