using SpiritLevel.Desktop.Sensors.Remote;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>Builds the accelerometer source that a --sensor value asks for.</summary>
internal static class SensorFactory
{
    /// <param name="spec">The --sensor value; null or "auto": the display's IIO accelerometer (else the first one; a busy one
    /// too), else a game controller with an accelerometer, else the simulated device.</param>
    /// <param name="sysfsRoot">Where sysfs is mounted (tests point it at a fake tree).</param>
    /// <param name="probeGamepads">Whether "auto" may look for game controllers (starts SDL's gamepad subsystem).</param>
    public static IAccelerometer Create(string? spec, SimulatedDeviceOptions simOptions, ILog log,
        string sysfsRoot = IioAccelerometer.DefaultSysfsRoot, bool probeGamepads = true) =>
        FromSpec(SensorChoice.Parse(spec), simOptions, log, sysfsRoot, probeGamepads);

    public static IAccelerometer FromSpec(SensorChoice spec, SimulatedDeviceOptions simOptions, ILog log,
        string sysfsRoot = IioAccelerometer.DefaultSysfsRoot, bool probeGamepads = true)
    {
        switch (spec.Kind)
        {
            case SensorKind.Simulated:
                return new SimulatedDevice(simOptions);
            case SensorKind.Constant:
                return new ConstantAccelerometer(spec.Constant);
            case SensorKind.Iio:
                return spec.Device == null
                    ? IioAccelerometer.OpenFirst(log, spec.Flip, sysfsRoot, UdevDataDirUnder(sysfsRoot))
                    : new IioAccelerometer(IioAccelerometer.ResolveDeviceDir(spec.Device, sysfsRoot), log, spec.Flip, UdevDataDirUnder(sysfsRoot));
            case SensorKind.Gamepad:
                return GamepadAccelerometer.Open(log);
            case SensorKind.Replay:
                return new ReplayAccelerometer(spec.Path!);
            case SensorKind.Phyphox:
                return new RemoteAccelerometer(new PhyphoxLink(spec.Address!), log);
            case SensorKind.SensorServer:
                return new RemoteAccelerometer(new SensorServerLink(spec.Address!), log);
            case SensorKind.Serial:
                return new RemoteAccelerometer(new SerialBoardLink(spec.Device!, spec.Baud), log);
            default:
                return CreateAuto(simOptions, log, sysfsRoot, probeGamepads);
        }
    }

    /// <summary>
    /// udev's database beside the sysfs root: the machine's own for the real /sys, "run/udev/data" inside a fake
    /// root, so that a test's tree carries its own database.
    /// </summary>
    public static string UdevDataDirUnder(string sysfsRoot) =>
        sysfsRoot == IioAccelerometer.DefaultSysfsRoot ? UdevDatabase.DefaultDataDir : Path.Combine(sysfsRoot, "run", "udev", "data");

    private static IAccelerometer CreateAuto(SimulatedDeviceOptions simOptions, ILog log, string sysfsRoot, bool probeGamepads)
    {
        string udevDataDir = UdevDataDirUnder(sysfsRoot);
        foreach (string device in IioAccelerometer.InPreferenceOrder(IioAccelerometer.FindDevices(sysfsRoot), udevDataDir))
        {
            try
            {
                // a busy device is chosen all the same: it says so on the screen and comes back by itself
                var iio = new IioAccelerometer(device, log, udevDataDir: udevDataDir);
                log.Info($"sensor: {iio.Name}");
                return iio;
            }
            catch (SensorException e)
            {
                log.Warning($"skipping IIO device: {e.Message}");
            }
        }
        bool lockedOut = false;
        if (probeGamepads && GamepadAccelerometer.TryOpen(log, out lockedOut) is { } gamepad)
        {
            log.Info($"sensor: {gamepad.Name}");
            return gamepad;
        }
        log.Info("sensor: no accelerometer found, using the simulated device");
        // the main screen says why a controller plugged in is not the one measuring
        return new SimulatedDevice(simOptions) { Notice = lockedOut ? new SensorNotice("sensor_gamepad_no_access") : SimulatedDevice.OwnNotice };
    }
}
