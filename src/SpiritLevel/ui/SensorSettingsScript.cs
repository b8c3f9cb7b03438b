using System.Globalization;
using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Ui;

/// <summary>
/// The settings window's "Sensor" section: the source in use with its state and rate, and a choice among the
/// sources the host found (each says its own name and place), stepped through with the two arrows: a step saves
/// the choice and uses it at once (from the next start when --sensor chose for this run).
/// </summary>
internal sealed class SensorSettingsScript : AppComponent
{
    public const string ObjectName = "SensorPanel";
    public const string InUseName = "InUseText";
    public const string ChoiceName = "ChoiceText";
    public const string PreviousName = "PreviousSensorButton";
    public const string NextName = "NextSensorButton";
    public const string CommandLineNoteName = "CommandLineNote";
    public const string UndoFixName = "UndoFixButton";

    private readonly List<SensorSourceEntry> choices = new();
    private int chosen;
    private TextLabel? inUse;
    private TextLabel? choice;
    private SensorState stateShown;
    private int rateShown = -1;
    private string nameShown = "";

    private ISensorSources? Sources => Engine.Services.SensorSources;

    /// <summary>The sources offered, automatic first; empty where the host offers no choice.</summary>
    public IReadOnlyList<SensorSourceEntry> Choices => choices;

    /// <summary>The entry the section shows as chosen.</summary>
    public SensorSourceEntry? Chosen => chosen < choices.Count ? choices[chosen] : null;

    protected override void OnEnable()
    {
        inUse ??= GameObject.FindChild(InUseName)?.GetComponent<TextLabel>();
        choice ??= GameObject.FindChild(ChoiceName)?.GetComponent<TextLabel>();
        GameObject.FindChild(CommandLineNoteName)?.SetActive(Sources is { ChosenOnCommandLine: true });
        choices.Clear();
        if (Sources is { } sources)
        {
            choices.Add(new SensorSourceEntry(ISensorSources.AutomaticId, ""));
            choices.AddRange(sources.Found());
            choices.AddRange(sources.ToSetUp());
            string wanted = sources.ChosenOnCommandLine ? Route.Preferences?.Saved.Sensor ?? ISensorSources.AutomaticId : sources.InUse;
            // a phone or a board is chosen by its kind, whatever its address
            chosen = Math.Max(0, choices.FindIndex(c => c.Id == wanted || (NeedsSetUp(c) && wanted.StartsWith(c.Id, StringComparison.Ordinal))));
        }
        GameObject.FindChild(PreviousName)?.SetActive(choices.Count > 1);
        GameObject.FindChild(NextName)?.SetActive(choices.Count > 1);
        ShowChoice();
        GameObject.FindChild(UndoFixName)?.SetActive(!Engine.Sensor.Fix.IsNone);
        rateShown = -1;
        Update();
    }

    /// <summary>Bound to the undo button: the source in use is read as its driver gives it again.</summary>
    public void UndoFix()
    {
        var source = Engine.Services.Accelerometer;
        Route.Preferences?.SetSensorFix(source.Name, default);
        Engine.Sensor.RefreshFix();
        Engine.Services.Log.Info($"{source.Name}: the fix of its frame was undone");
        GameObject.FindChild(UndoFixName)?.SetActive(false);
    }

    /// <summary>Bound to the arrows: the previous (−1) or next (+1) source, round the list; saved, and used unless the command line chose.</summary>
    public void Step(int direction)
    {
        if (choices.Count < 2 || Sources is not { } sources) return;
        chosen = (chosen + direction + choices.Count) % choices.Count;
        ShowChoice();
        // a phone or a board is used by its "Connect" button, once its address or port is given
        if (NeedsSetUp(choices[chosen])) return;
        string id = choices[chosen].Id;
        Route.Preferences?.SetSensor(id);
        if (!sources.ChosenOnCommandLine) sources.TryUse(id);
    }

    private static bool NeedsSetUp(SensorSourceEntry entry) => entry.Id.EndsWith(':');

    private void ShowChoice()
    {
        if (choice is null) return;
        choice.Text = Chosen is not { } entry ? "" : entry.Id == ISensorSources.AutomaticId ? Route.Text("settings_sensor_automatic")
            : NeedsSetUp(entry) ? Route.Text("settings_sensor_" + entry.Id.TrimEnd(':')) : entry.Place switch
        {
            "display" => LocalizationManager.Fill(Route.Text("settings_sensor_display"), entry.Name),
            "base" => LocalizationManager.Fill(Route.Text("settings_sensor_base"), entry.Name),
            _ => entry.Name,
        };
    }

    // the line changes once a second at most (the rate is counted over a second), so it is rebuilt only then
    protected override void Update()
    {
        if (inUse is null) return;
        var source = Engine.Services.Accelerometer;
        var state = Engine.Sensor.State;
        int rate = (int)Math.Round(source.SampleRate);
        if (state == stateShown && rate == rateShown && ReferenceEquals(source.Name, nameShown)) return;
        stateShown = state;
        rateShown = rate;
        nameShown = source.Name;
        string stateText = Route.Text("sensor_state_" + state.ToString().ToLowerInvariant());
        inUse.Text = rate > 0
            ? LocalizationManager.Fill(Route.Text("settings_sensor_in_use_rate"), source.Name, stateText, rate.ToString(CultureInfo.CurrentCulture))
            : LocalizationManager.Fill(Route.Text("settings_sensor_in_use"), source.Name, stateText);
    }
}
