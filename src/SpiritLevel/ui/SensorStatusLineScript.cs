using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Ui;

/// <summary>
/// The small line on the main screen that says what is being measured whenever it is not a live sensor: the
/// source's own notice ("Simulated device", "Replaying FILE", the busy notice, ...); a phone or a board says where it
/// reads from even while live ("Phone at HOST: connected"). A lost or stale sensor is
/// said by the readout's own "No signal" plate, so the line stays out of its way then. The text is rebuilt only
/// when the notice changes.
/// </summary>
internal sealed class SensorStatusLineScript : PlacedWidgetScript
{
    public const string ObjectName = "SensorStatusLine";
    public const string PlateName = "Plate";
    public const string TextName = "Text";

    private SceneObject? plate;
    private TextLabel? label;
    private string? shownKey;
    private string shownArgument = "";

    protected override PlacementRow Placement => PlacementTable.SensorStatusLine;

    /// <summary>The line's text now; "" while hidden.</summary>
    public string Shown => shownKey is null ? "" : label?.Text ?? "";

    protected override void Start()
    {
        plate = GameObject.FindChild(PlateName);
        label = plate?.FindChild(TextName)?.GetComponent<TextLabel>();
    }

    protected override void Update()
    {
        UpdateScreenOrientation();
        var source = Engine.Services.Accelerometer;
        // the wizard covers the main screen and says what it needs of the sensor itself
        // a live sensor has no line, unless it says where it reads from (a phone, a board)
        string? key = Route.Controller is { Calibrating: true } ? null : source.Notice.TextKey;
        if (key == SensorStates.NoticeKey(SensorState.NoData)) key = null;
        string argument = key is null ? "" : source.Notice.Argument;
        if (key == shownKey && argument == shownArgument) return;
        shownKey = key;
        shownArgument = argument;
        plate?.SetActive(key is not null);
        if (key is not null && label is not null) label.Text = LocalizationManager.Fill(Route.Text(key), argument);
    }
}
