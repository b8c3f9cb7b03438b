using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Records;

/// <summary>The horizontal level's record button.</summary>
internal sealed class RecordButtonScript : RecordButtonScriptBase
{
    public SceneObject? AnglePanel;
    private AnglePanelScript? anglePanelScript;

    protected override void FindPanel() => anglePanelScript = AnglePanel?.GetComponent<AnglePanelScript>();

    protected override RecordItem? GetRecord() => anglePanelScript?.GetRecord();
}
