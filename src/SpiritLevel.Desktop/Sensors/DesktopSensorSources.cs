/*
 * Lists the sensor sources that can be chosen and swaps the one held in the shared
 * `services.Accelerometer`. Found probes the hardware afresh on each call and returns entries
 * whose ids TryUse hands to SensorFactory. TryUse builds the new source first, then replaces and
 * disposes the old one, so `InUse` changes only on success. Dispose ends whichever source is
 * current by then.
 */
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// The sources of this machine for the settings window: the IIO accelerometers (display's first), the game
/// controllers with a motion sensor, the simulated device; and the switch that replaces the source in use.
/// </summary>
internal sealed class DesktopSensorSources : ISensorSources, IDisposable
{
    public const string SimulatedId = "sim";
    public const string GamepadId = "gamepad";

    private readonly EngineServices services;
    private readonly SimulatedDeviceOptions simOptions;
    private readonly ILog log;
    private readonly string sysfsRoot;
    private readonly bool probeGamepads;

    public DesktopSensorSources(EngineServices services, string inUse, bool chosenOnCommandLine, SimulatedDeviceOptions simOptions, ILog log,
        string sysfsRoot = IioAccelerometer.DefaultSysfsRoot, bool probeGamepads = true)
    {
        this.services = services;
        InUse = inUse;
        ChosenOnCommandLine = chosenOnCommandLine;
        this.simOptions = simOptions;
        this.log = log;
        this.sysfsRoot = sysfsRoot;
        this.probeGamepads = probeGamepads;
    }

    public string InUse { get; private set; }
    public bool ChosenOnCommandLine { get; }

    /// <summary>The id of an IIO device as the settings file keeps it: its folder name, which --sensor iio: takes too.</summary>
    public static string IioId(string deviceDir) => "iio:" + Path.GetFileName(Path.TrimEndingDirectorySeparator(deviceDir));

    public IReadOnlyList<SensorSourceEntry> Found()
    {
        var found = new List<SensorSourceEntry>();
        string udev = SensorFactory.UdevDataDirUnder(sysfsRoot);
        // The display's sensor comes first, one of unknown place next and the base's last: with
        // device0 in the base and device1 in the display, device1 leads.
        foreach (string dir in IioAccelerometer.InPreferenceOrder(IioAccelerometer.FindDevices(sysfsRoot), udev))
        {
            string place = IioDevice.LocationOf(dir, udev) switch
            {
                SensorLocation.Display => "display",
                SensorLocation.Base => "base",
                _ => "",
            };
            // The folder name already starts with "iio:", so .../iio:device0 gets the id
            // "iio:iio:device0".
            found.Add(new SensorSourceEntry(IioId(dir), IioDevice.NameOf(dir), place));
        }
        // Probing starts SDL and briefly opens each controller; if SDL is unavailable it yields no
        // names instead of throwing.
        if (probeGamepads)
        {
            foreach (string name in GamepadAccelerometer.ConnectedWithAccelerometer(log))
                found.Add(new SensorSourceEntry(GamepadId, "gamepad:" + name));
        }
        // Added unconditionally, so the list is never empty even without hardware.
        found.Add(new SensorSourceEntry(SimulatedId, "simulated device"));
        return found;
    }

    public IReadOnlyList<SensorSourceEntry> ToSetUp() => RemoteEntries;

    /// <summary>
    /// Fixed entries, offered without checking whether such a device is present.
    /// </summary>
    private static readonly SensorSourceEntry[] RemoteEntries =
    [
        new("phyphox:", "Phone (phyphox)"),
        new("sensorserver:", "Phone (SensorServer)"),
        new("serial:", "Serial board"),
    ];

    /// <summary>Where serial ports are looked for (tests point it at a folder of their own).</summary>
    public string DevicesFolder { get; init; } = "/dev";

    public IReadOnlyList<string> SerialPorts() => Remote.SerialBoardLink.FindPorts(DevicesFolder);

    public bool TryUse(string id)
    {
        // The recorder itself is the current accelerometer here, so a swap would take it out of
        // use in mid-recording.
        if (services.Accelerometer is TraceRecorder)
        {
            log.Warning($"sensor: not switching to {id} while --record records the source in use");
            return false;
        }
        IAccelerometer next;
        try
        {
            // Created before anything is changed: a SensorException leaves the previous source in
            // place and still running.
            next = SensorFactory.Create(id, simOptions, log, sysfsRoot, probeGamepads);
        }
        catch (SensorException e)
        {
            log.Warning($"sensor: cannot use {id}: {e.Message}; keeping {services.Accelerometer.Name}");
            return false;
        }
        // Disposal waits until the new source is published, so `services` does not hold a disposed
        // one in between.
        var previous = services.Accelerometer;
        services.Accelerometer = next;
        InUse = id;
        (previous as IDisposable)?.Dispose();
        log.Info($"sensor: {next.Name} ({next.Status}), chosen in the settings");
        return true;
    }

    public void Dispose() => (services.Accelerometer as IDisposable)?.Dispose();
}
