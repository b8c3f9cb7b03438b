/*
 * Supplies the vertical level's reading to the shared button: the base Start runs FindPanel, and
 * OnClick saves what GetRecord returns, or stops when a missing panel makes it null.
 */
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Records;

/// <summary>The vertical level's record button.</summary>
internal sealed class VerticalRecordButtonScript : RecordButtonScriptBase
{
    public SceneObject? VerticalAnglePanel;
    private VerticalAnglePanelScript? verticalAnglePanelScript;

    protected override void FindPanel() => verticalAnglePanelScript = VerticalAnglePanel?.GetComponent<VerticalAnglePanelScript>();

    protected override RecordItem? GetRecord() => verticalAnglePanelScript?.GetRecord();
}
