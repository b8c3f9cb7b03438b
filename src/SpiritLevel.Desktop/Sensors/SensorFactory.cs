using SpiritLevel.Desktop.Sensors.Remote;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>Builds the accelerometer source that a --sensor value asks for.</summary>
internal static class SensorFactory
{
    /// <param name="spec">The --sensor value; null or "auto": the first IIO accelerometer, else a game controller with an accelerometer, else the simulated device.</param>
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
                    ? IioAccelerometer.OpenFirst(log, spec.Flip, sysfsRoot)
                    : new IioAccelerometer(IioAccelerometer.ResolveDeviceDir(spec.Device, sysfsRoot), log, spec.Flip);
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

    private static IAccelerometer CreateAuto(SimulatedDeviceOptions simOptions, ILog log, string sysfsRoot, bool probeGamepads)
    {
        foreach (string device in IioAccelerometer.FindDevices(sysfsRoot))
        {
            try
            {
                var iio = new IioAccelerometer(device, log);
                log.Info($"sensor: {iio.Name}");
                return iio;
            }
            catch (SensorException e)
            {
                log.Warning($"skipping IIO device: {e.Message}");
            }
        }
        if (probeGamepads && GamepadAccelerometer.TryOpen(log) is { } gamepad)
        {
            log.Info($"sensor: {gamepad.Name}");
            return gamepad;
        }
        log.Info("sensor: no accelerometer found, using the simulated device");
        return new SimulatedDevice(simOptions);
    }
}
