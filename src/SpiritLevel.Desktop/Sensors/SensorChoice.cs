/*
 * Turns the text of a --sensor option into an immutable record that names the kind of source and
 * carries the settings that kind needs. Parse matches whole words first, then prefixes, and hands
 * the forms with more structure to a helper of their own. Nothing is opened here: SensorFactory
 * switches on the kind and builds the source. Text that fits no form, or fits one badly, ends in a
 * SensorException that quotes the spec.
 */
using System.Globalization;
using System.Numerics;
using SpiritLevel.Desktop.Sensors.Remote;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// SensorFactory.FromSpec sends a kind it has no case for to the automatic choice, so a new member
/// needs a case there as well as a form in Parse.
/// </summary>
internal enum SensorKind
{
    Auto,
    Simulated,
    Constant,
    Iio,
    Gamepad,
    Replay,
    Phyphox,
    SensorServer,
    Serial,
}

/// <summary>A parsed --sensor value.</summary>
/// <param name="Device">For <see cref="SensorKind.Iio"/>: the device folder or name, null for the first one found.</param>
/// <param name="Path">For <see cref="SensorKind.Replay"/>: the trace file.</param>
/// <param name="Address">For the two phone kinds: where the phone serves.</param>
/// <param name="Baud">For <see cref="SensorKind.Serial"/> (the port is <paramref name="Device"/>): the speed.</param>
internal sealed record SensorChoice(SensorKind Kind, Vector3 Constant = default, string? Device = null,
    AxisFlip Flip = AxisFlip.None, string? Path = null, NetworkAddress? Address = null, int Baud = 0)
{
    /// <summary>
    /// Bad appends this to its errors, so it has to change together with the forms Parse takes.
    /// </summary>
    public const string AcceptedForms =
        "auto, sim, const:X,Y,Z, iio, iio:DEVICE_DIR, iio[:DEVICE_DIR],flip=x|y|z (e.g. flip=xz), gamepad, replay:FILE, "
        + "phyphox:HOST[:PORT], sensorserver:HOST:PORT, serial:DEVICE[,BAUD]";

    public static SensorChoice Auto { get; } = new(SensorKind.Auto);

    /// <summary>null, "" and "auto" mean <see cref="SensorKind.Auto"/>.</summary>
    public static SensorChoice Parse(string? text)
    {
        // Text of nothing but blanks counts as not given too.
        if (string.IsNullOrWhiteSpace(text)) return Auto;
        string spec = text.Trim();
        switch (spec)
        {
            case "auto": return Auto;
            case "sim": return new SensorChoice(SensorKind.Simulated);
            case "gamepad": return new SensorChoice(SensorKind.Gamepad);
        }
        // Prefixes are compared ordinally, so case matters: "Const:0,0,-1" falls through to the
        // error at the end.
        if (spec.StartsWith("const:", StringComparison.Ordinal))
        {
            string values = spec["const:".Length..];
            try
            {
                return new SensorChoice(SensorKind.Constant,
                    SimulatedDeviceOptions.ParseVector(values, "const:X,Y,Z (three numbers in g, e.g. const:0,0,-1)"));
            }
            catch (SensorException e)
            {
                // ParseVector's message already states the expected form, so this only puts the
                // spec in front and leaves out the list of all forms.
                throw new SensorException($"--sensor {spec}: {e.Message}");
            }
        }
        if (spec.StartsWith("replay:", StringComparison.Ordinal))
        {
            string path = spec["replay:".Length..];
            if (path.Length == 0) throw Bad(spec, "replay:FILE needs a file name");
            return new SensorChoice(SensorKind.Replay, Path: path);
        }
        if (spec.StartsWith("phyphox:", StringComparison.Ordinal))
            return new SensorChoice(SensorKind.Phyphox, Address: ParseAddress(spec, "phyphox:".Length, PhyphoxLink.DefaultPort));
        if (spec.StartsWith("sensorserver:", StringComparison.Ordinal))
            return new SensorChoice(SensorKind.SensorServer, Address: ParseAddress(spec, "sensorserver:".Length, null));
        if (spec.StartsWith("serial:", StringComparison.Ordinal))
            return ParseSerial(spec);
        // A bare StartsWith("iio") would also let "iiox" through; the name must end there or be
        // followed by ':' or ','.
        if (spec == "iio" || spec.StartsWith("iio:", StringComparison.Ordinal) || spec.StartsWith("iio,", StringComparison.Ordinal))
            return ParseIio(spec);
        throw Bad(spec, null);
    }

    private static SensorChoice ParseIio(string spec)
    {
        // Options trail the device as ",flip=..."; device folders with ",flip=" in their name are not supported.
        string rest = spec["iio".Length..];
        var flip = AxisFlip.None;
        // For "iio:device0,flip=xz" rest is ":device0,flip=xz" and options is 8, which leaves
        // ":device0" as the device part; "iio,flip=x" gives 0 and leaves no device.
        int options = rest.IndexOf(",flip=", StringComparison.Ordinal);
        // Without this check "iio,foo" would reach the device step below and be taken for a device
        // called "foo".
        if (options < 0 && rest.StartsWith(',')) throw Bad(spec, "the only iio option is flip=x|y|z");
        if (options >= 0)
        {
            foreach (string option in rest[(options + 1)..].Split(','))
            {
                if (!option.StartsWith("flip=", StringComparison.Ordinal) || !AxisFlips.TryParse(option["flip=".Length..], out var axes))
                    throw Bad(spec, $"'{option}' is not flip= with the letters x, y, z each at most once");
                // Repeated options add up: "flip=x,flip=z" equals "flip=xz".
                flip |= axes;
            }
            rest = rest[..options];
        }
        string? device = null;
        if (rest.Length > 0)
        {
            device = rest[1..]; // after "iio:"
            if (device.Length == 0) throw Bad(spec, "iio:DEVICE_DIR needs a device folder");
        }
        return new SensorChoice(SensorKind.Iio, Device: device, Flip: flip);
    }

    private static NetworkAddress ParseAddress(string spec, int start, int? defaultPort)
    {
        try
        {
            return NetworkAddress.Parse(spec[start..], defaultPort);
        }
        catch (FormatException e)
        {
            // Rethrown as a SensorException so that callers have one exception type to handle for
            // a bad spec.
            throw Bad(spec, e.Message);
        }
    }

    private static SensorChoice ParseSerial(string spec)
    {
        string rest = spec["serial:".Length..];
        // The last comma splits off the speed, so a device name may hold commas only when a speed
        // follows it.
        int comma = rest.LastIndexOf(',');
        string device = comma >= 0 ? rest[..comma] : rest;
        int baud = SerialBoardLink.DefaultBaud;
        if (device.Length == 0) throw Bad(spec, "serial:DEVICE needs a port such as /dev/ttyUSB0");
        // Without a comma the default speed stands. NumberStyles.None takes digits only, so
        // "serial:/dev/ttyUSB0," and a speed with a sign or a blank are refused; 50 and 4000000
        // themselves pass.
        if (comma >= 0 && (!int.TryParse(rest[(comma + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out baud)
                           || baud is < 50 or > 4_000_000))
            throw Bad(spec, "the speed after ',' is a number of bits per second, e.g. 115200");
        return new SensorChoice(SensorKind.Serial, Device: device, Baud: baud);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the compiler sees each "throw Bad(...)" as
    /// the end of its path.
    /// </summary>
    private static SensorException Bad(string spec, string? why) =>
        new($"--sensor '{spec}' is not valid{(why != null ? $" ({why})" : "")}; accepted forms: {AcceptedForms}");
}
