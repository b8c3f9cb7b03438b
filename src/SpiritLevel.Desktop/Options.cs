using System.Globalization;

namespace SpiritLevel.Desktop;

/// <summary>A command line that cannot be used; the message says why.</summary>
internal sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>The command-line options.</summary>
internal sealed class Options
{
    /// <summary>The program's name, as it is installed and as every message names it.</summary>
    public const string ProgramName = "spirit-level";

    /// <summary>The last line of a message about an unusable command line.</summary>
    public const string TryHelp = "Try 'spirit-level --help'.";

    public const string Usage = """
        Usage: spirit-level [OPTION]...
        A spirit level and inclinometer: shows the tilt of the device as a bubble
        and as two angles. With no option, opens the level in a window.

        Window (default):
              --screenshot FILE      save a PNG of the window after the frames of
                                       screenshot-frames (below), then quit
              --screenshot-frames N  frames to run before the screenshot (default 90)
              --fps N                frame-rate cap of the window (default 60, 0: none)
              --quality auto|high|fast
                                     high supersamples 2x; auto picks fast on a
                                       software rasterizer such as llvmpipe
              --script FILE          play a script in the window (the commands below,
                                       plus "FRAME shot FILE.png" and "FRAME quit")
              --report-frames        print "frame N" as each frame ends

        Headless (no window, no sound device, fixed time step):
              --headless             run the start-up screen, then --frames frames
              --frames N             main-screen frames to run
              --dt SECONDS           time step of a frame (default 1/60)
              --script FILE          commands "FRAME press PATH | click X Y | back |
                                       key NAME | accel X Y Z | pause | dump FILE |
                                       pose NAME | turn | quit"
              --dump FILE|-          write the state of the last frame as JSON
              --watch                run until interrupted, printing orientation
                                       and readouts once a second
              --json                 with --watch: one JSON object a line

        Common:
              --size WxH             window size in pixels, at least 320x240
                                       (headless: the size laid out for, 800x480)
              --sensor SPEC          auto (default) | sim | const:X,Y,Z | gamepad |
                                       iio[:DEVICE_DIR][,flip=xyz] | replay:FILE |
                                       phyphox:HOST[:PORT] | sensorserver:HOST:PORT |
                                       serial:DEVICE[,BAUD]
              --sim-surface DEG[,AZIMUTH]
                                     tilt of the simulated surface
              --sim-misalign DEG[,AXIS]
                                     the simulated sensor turned against the case
                                       (AXIS x, y or z, default z)
              --sim-noise G          white noise of the simulated sensor (in g)
              --sim-bias X,Y,Z       constant offset of the simulated sensor in g
              --seed N               seed of the simulated noise
              --record FILE          write every sample read as CSV t,x,y,z
              --force                let --record and --export-records replace a file
              --camera NAME          camera to use: a device name, or test-pattern
              --data-dir DIR         where the state files live
              --lang en|es|it        language of the texts (default: the system's)
              --turn-controls on|off turn windows, buttons and texts with the device
                                       (default: the saved choice); not saved
              --export-records FILE  write the saved measurements as CSV to FILE
                                       (- for standard output), then quit
              --write-icon SIZE FILE write the app's icon as a SIZE x SIZE PNG, then
                                       quit (for packaging)
          -h, --help                 display this help and exit
          -V, --version              output version information and exit

        An option's value may follow it (--size 800x600) or be joined to it with =
        (--size=800x600); -- ends the options.

        Exit status: 0 on success, 1 when an output could not be written or a frame
        failed, 2 for an unusable command line, script, sensor or display.
        """;

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public float Dt { get; private set; } = 1f / 60;
    public bool Watch { get; private set; }
    public bool Json { get; private set; }
    public string? Script { get; private set; }
    public string? Dump { get; private set; }
    public string? Sensor { get; private set; }
    public string? SimSurface { get; private set; }
    public string? SimMisalign { get; private set; }
    public string? SimNoise { get; private set; }
    public string? SimBias { get; private set; }
    public string? Seed { get; private set; }
    public string? Record { get; private set; }
    public bool Force { get; private set; }
    public string? Camera { get; private set; }
    public string? DataDir { get; private set; }
    public string? Lang { get; private set; }
    public bool? TurnControls { get; private set; }
    public string? Screenshot { get; private set; }
    public int ScreenshotFrames { get; private set; } = 90;
    public bool ReportFrames { get; private set; }
    public int Fps { get; private set; } = 60;
    public Window.RenderQuality Quality { get; private set; } = Window.RenderQuality.Auto;
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>Where to write the saved measurements as CSV instead of running the app ("-": standard output).</summary>
    public string? ExportRecords { get; private set; }

    /// <summary>The smallest window the layout is made for; smaller sizes are refused.</summary>
    public const int MinWidth = 320, MinHeight = 240;
    public const int MaxSide = 16384;

    /// <summary>--size, when given.</summary>
    public (int Width, int Height)? Size { get; private set; }

    /// <summary>Pixel size and file of the icon to write instead of running the app.</summary>
    public (int Size, string File)? WriteIcon { get; private set; }

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--")
            {
                // the program takes no operands, so nothing may follow the end of the options
                if (i + 1 < args.Count) throw new UsageException($"unexpected argument '{args[i + 1]}'");
                break;
            }
            if (!a.StartsWith('-') || a == "-") throw new UsageException($"unexpected argument '{a}'");
            // --opt=value: the value joined to the option, taken as its first value
            string? joined = null;
            int equals = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                joined = a[(equals + 1)..];
                a = a[..equals];
            }
            string Value()
            {
                if (joined is { } value)
                {
                    joined = null;
                    return value;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option '{a}' needs a value");
                return args[++i];
            }
            // an empty path would name the working folder to some calls and nothing to others
            string PathValue()
            {
                string path = Value();
                return path.Length > 0 ? path : throw new UsageException($"{a} needs a path, not an empty one");
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NonNegativeInt(a, Value()); break;
                case "--dt": o.Dt = PositiveFloat(a, Value()); break;
                case "--watch": o.Watch = true; break;
                case "--json": o.Json = true; break;
                case "--script": o.Script = PathValue(); break;
                case "--dump": o.Dump = PathValue(); break;
                case "--sensor": o.Sensor = Value(); break;
                case "--sim-surface": o.SimSurface = Value(); break;
                case "--sim-misalign": o.SimMisalign = Value(); break;
                case "--sim-noise": o.SimNoise = Value(); break;
                case "--sim-bias": o.SimBias = Value(); break;
                case "--seed": o.Seed = Value(); break;
                case "--record": o.Record = PathValue(); break;
                case "--force": o.Force = true; break;
                case "--report-frames": o.ReportFrames = true; break;
                case "--camera": o.Camera = Value(); break;
                case "--data-dir": o.DataDir = PathValue(); break;
                case "--lang":
                    o.Lang = Value();
                    if (o.Lang is not ("en" or "es" or "it")) throw new UsageException($"--lang takes en, es or it, not \"{o.Lang}\"");
                    break;
                case "--turn-controls":
                    string turn = Value();
                    o.TurnControls = turn switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new UsageException($"--turn-controls takes on or off, not \"{turn}\""),
                    };
                    break;
                case "--screenshot": o.Screenshot = PathValue(); break;
                case "--screenshot-frames": o.ScreenshotFrames = NonNegativeInt(a, Value()); break;
                case "--fps": o.Fps = NonNegativeInt(a, Value()); break;
                case "--quality":
                    string quality = Value();
                    if (!Window.RenderQualityChoice.TryParse(quality, out var q)) throw new UsageException($"--quality takes auto, high or fast, not \"{quality}\"");
                    o.Quality = q;
                    break;
                case "--export-records": o.ExportRecords = PathValue(); break;
                case "--write-icon":
                    int iconSize = NonNegativeInt(a, Value());
                    if (iconSize is < 1 or > 4096) throw new UsageException($"--write-icon takes a size of 1 to 4096 pixels, not {iconSize}");
                    o.WriteIcon = (iconSize, PathValue());
                    break;
                case "--size": o.Size = ParseSize(Value()); break;
                case "--help" or "-h": o.Help = true; break;
                case "--version" or "-V": o.Version = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
            if (joined is not null) throw new UsageException($"option '{a}' takes no value");
        }
        if (o.Json && !o.Watch) throw new UsageException("--json goes with --watch");
        if (o.Headless && o.Frames is null && !o.Watch) throw new UsageException("--headless needs --frames N (or --watch)");
        if (!o.Headless && (o.Frames is not null || o.Watch || o.Dump is not null))
            throw new UsageException("--frames, --watch and --dump go with --headless");
        return o;
    }

    private static (int, int) ParseSize(string value)
    {
        string[] parts = value.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new UsageException($"--size takes WIDTHxHEIGHT in pixels, e.g. 1280x768, not \"{value}\"");
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
            throw new UsageException($"--size {value}: the window must be at least {MinWidth}x{MinHeight} and at most {MaxSide}x{MaxSide} pixels");
        return (w, h);
    }

    private static int NonNegativeInt(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n
            : throw new UsageException($"{option} takes a whole number of 0 or more, not \"{value}\"");

    private static float PositiveFloat(string option, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && float.IsFinite(f) ? f
            : throw new UsageException($"{option} takes a positive number of seconds, not \"{value}\"");
}
