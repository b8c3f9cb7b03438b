namespace SpiritLevel.Platform.Services;

/// <summary>One source the user may choose: its id (a --sensor form), its name, and where it sits ("display", "base" or "").</summary>
public sealed record SensorSourceEntry(string Id, string Name, string Place = "");

/// <summary>The sources the machine offers, and the switch between them (the settings window's "Sensor" section).</summary>
public interface ISensorSources
{
    /// <summary>The id that lets the app choose by itself.</summary>
    public const string AutomaticId = "auto";

    /// <summary>The sources found now, in the order the automatic choice prefers them; the simulated device last.</summary>
    IReadOnlyList<SensorSourceEntry> Found();

    /// <summary>The id the source in use was made from ("auto" when the app chose it).</summary>
    string InUse { get; }

    /// <summary>The command line chose the source for this run: a choice is saved but takes effect at the next start.</summary>
    bool ChosenOnCommandLine { get; }

    /// <summary>
    /// Sources that need an address or a port first (a phone on the network, a board on a serial port): each id is
    /// the start of a --sensor form ("phyphox:", "sensorserver:", "serial:") that the settings window completes.
    /// </summary>
    IReadOnlyList<SensorSourceEntry> ToSetUp() => [];

    /// <summary>The serial ports a board may be on, found now.</summary>
    IReadOnlyList<string> SerialPorts() => [];

    /// <summary>Switches to the source now; false, keeping the one in use, when it cannot be opened (the reason is logged).</summary>
    bool TryUse(string id);
}
