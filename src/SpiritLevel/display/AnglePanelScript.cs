using SpiritLevel.Calibration;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>The horizontal level's readout, for a device standing on a long edge or lying face up after one.</summary>
internal sealed class AnglePanelScript : AnglePanelBase
{
    public SceneObject? MainBubble;

    public AnglePanelScript() : base(LevelFamily.Horizontal) { }

    /// <summary>What the readout shows now as a measurement record (none while it shows no signal); also updates the kept direction flags.</summary>
    public SpiritLevel.State.RecordItem? GetRecord() => ShowsNoSignal ? null : Records.RecordTaking.Take(this);

    protected override BubbleDriver? FindBubble() => MainBubble?.GetComponent<BubbleGyro>();

    protected override ZeroReferenceController? FindZeroReference() => ZeroRefenceButton?.GetComponent<ZeroReferenceScript>();
}
