using System.Globalization;
using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Ui;

/// <summary>
/// Under the "Sensor" section's choice, what a phone or a board needs before it can be used: for a phone an
/// address field (typed or pasted), for a board the port found and the speed; a "Connect" button that uses it and
/// keeps it in the settings file; and the state of the connection, as the main screen's status line says it.
/// </summary>
internal sealed class RemoteSensorSettingsScript : AppComponent
{
    public const string ObjectName = "RemoteSensorPanel";
    public const string AddressGroupName = "AddressGroup";
    public const string AddressFieldName = "AddressField";
    public const string SerialGroupName = "SerialGroup";
    public const string PortTextName = "PortText";
    public const string PreviousPortName = "PreviousPortButton";
    public const string NextPortName = "NextPortButton";
    public const string SpeedTextName = "SpeedText";
    public const string PreviousSpeedName = "PreviousSpeedButton";
    public const string NextSpeedName = "NextSpeedButton";
    public const string ConnectName = "ConnectButton";
    public const string StateName = "StateText";

    public const string SerialKind = "serial:";

    /// <summary>The speeds offered: WitMotion boards start at 9600, most others print at 115200.</summary>
    public static readonly int[] Speeds = [9600, 19200, 38400, 57600, 115200, 230400, 460800, 921600];
    private const int DefaultSpeed = 4;

    private SensorSettingsScript? section;
    private TextFieldScript? address;
    private TextLabel? portText;
    private TextLabel? speedText;
    private TextLabel? state;
    private SceneObject? addressGroup;
    private SceneObject? serialGroup;
    private SceneObject? connect;
    private IReadOnlyList<string> ports = [];
    private int port;
    private int speed = DefaultSpeed;
    private string? kindShown;
    private string? refused;
    private SensorNotice noticeShown;

    private ISensorSources? Sources => Engine.Services.SensorSources;

    /// <summary>The kind the section's choice needs set up ("phyphox:", "sensorserver:", "serial:"), or null.</summary>
    public string? Kind => section?.Chosen is { } entry && entry.Id.EndsWith(':') ? entry.Id : null;

    /// <summary>The --sensor form the fields make now, or null while they are incomplete.</summary>
    public string? Form => Kind switch
    {
        null => null,
        SerialKind => port < ports.Count ? $"{SerialKind}{ports[port]},{Speeds[speed].ToString(CultureInfo.InvariantCulture)}" : null,
        { } kind => address?.Text.Trim() is { Length: > 0 } typed ? kind + typed : null,
    };

    protected override void OnEnable()
    {
        section ??= GameObject.Parent?.FindChild(SensorSettingsScript.ObjectName)?.GetComponent<SensorSettingsScript>();
        addressGroup ??= GameObject.FindChild(AddressGroupName);
        serialGroup ??= GameObject.FindChild(SerialGroupName);
        connect ??= GameObject.FindChild(ConnectName);
        address ??= addressGroup?.FindChild(AddressFieldName)?.GetComponent<TextFieldScript>();
        portText ??= serialGroup?.FindChild(PortTextName)?.GetComponent<TextLabel>();
        speedText ??= serialGroup?.FindChild(SpeedTextName)?.GetComponent<TextLabel>();
        state ??= GameObject.FindChild(StateName)?.GetComponent<TextLabel>();
        if (address is not null) address.Submitted = Connect;
        ports = Sources?.SerialPorts() ?? [];
        kindShown = "";
        refused = null;
        Update();
    }

    protected override void Update()
    {
        string? kind = Kind;
        if (kind != kindShown)
        {
            kindShown = kind;
            refused = null;
            Prefill(kind);
            addressGroup?.SetActive(kind is not null && kind != SerialKind);
            serialGroup?.SetActive(kind == SerialKind);
            connect?.SetActive(kind is not null);
            ShowSerial();
            noticeShown = default;
        }
        ShowState(kind);
    }

    /// <summary>Fills the fields from the source in use or the one saved, when it is of this kind.</summary>
    private void Prefill(string? kind)
    {
        if (kind is null) return;
        string? known = Sources?.InUse is { } inUse && inUse.StartsWith(kind, StringComparison.Ordinal) ? inUse
            : Route.Preferences?.Saved.Sensor is { } saved && saved.StartsWith(kind, StringComparison.Ordinal) ? saved : null;
        if (known is null) return;
        string rest = known[kind.Length..];
        if (kind != SerialKind)
        {
            if (address is not null) address.Text = rest;
            return;
        }
        int comma = rest.LastIndexOf(',');
        string device = comma >= 0 ? rest[..comma] : rest;
        int at = ports.ToList().IndexOf(device);
        if (at >= 0) port = at;
        if (comma >= 0 && int.TryParse(rest[(comma + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int baud) && Array.IndexOf(Speeds, baud) is >= 0 and var s)
            speed = s;
    }

    /// <summary>Bound to the port arrows: the previous (−1) or next (+1) port found.</summary>
    public void StepPort(int direction)
    {
        if (ports.Count == 0) return;
        port = (port + direction + ports.Count) % ports.Count;
        ShowSerial();
    }

    /// <summary>Bound to the speed arrows.</summary>
    public void StepSpeed(int direction)
    {
        speed = (speed + direction + Speeds.Length) % Speeds.Length;
        ShowSerial();
    }

    /// <summary>Bound to "Connect" and to Enter in the address field: uses what the fields say, and keeps it.</summary>
    public void Connect()
    {
        // the keyboard goes back to the app's keys
        if (address is { HasKeyboard: true }) Engine.Ui.FocusText(null);
        if (Sources is not { } sources || Form is not { } form)
        {
            refused = Route.Text(Kind == SerialKind ? "settings_sensor_no_port" : "settings_sensor_no_address");
            return;
        }
        if (sources.ChosenOnCommandLine || sources.TryUse(form))
        {
            Route.Preferences?.SetSensor(form);
            refused = null;
        }
        else refused = Route.Text("settings_sensor_cannot_use");
        noticeShown = default;
    }

    private void ShowSerial()
    {
        if (portText is not null) portText.Text = port < ports.Count ? ports[port] : Route.Text("settings_sensor_no_port");
        if (speedText is not null) speedText.Text = LocalizationManager.Fill(Route.Text("settings_sensor_speed"), Speeds[speed].ToString(CultureInfo.CurrentCulture));
    }

    // rebuilt only when what it says changes
    private void ShowState(string? kind)
    {
        if (state is null) return;
        var source = Engine.Services.Accelerometer;
        bool inUse = kind is not null && Sources?.InUse is { } id && id.StartsWith(kind, StringComparison.Ordinal);
        var notice = refused is not null ? new SensorNotice(null, refused) : inUse ? source.Notice : default;
        if (notice == noticeShown) return;
        noticeShown = notice;
        state.Text = notice.TextKey is { } key ? LocalizationManager.Fill(Route.Text(key), notice.Argument) : notice.Argument;
    }
}
