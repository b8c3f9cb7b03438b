using System.Globalization;
using System.Text.Json;
using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Records;

namespace SpiritLevel.Desktop;

/// <summary>A terminal inclinometer: runs headless in real time and prints the readout once a second (or a JSON object a line).</summary>
internal static class Watch
{
    /// <summary>Runs until interrupted, or until standard output is gone (exit code 1, as for any output that fails).</summary>
    public static int Run(AppEnvironment environment, TextWriter output, TextWriter error, bool json = false)
    {
        var session = environment.NewSession();
        session.RunStartup();
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        var clock = session.Engine.Services.WallClock;
        long start = clock.GetTimestamp();
        double nextLine = 0;
        while (!stop.IsCancellationRequested && !session.Quit)
        {
            session.Step();
            if (clock.GetElapsedTime(start).TotalSeconds >= nextLine)
            {
                var now = clock.GetLocalNow();
                string line = json ? Readout.Json(session.Engine, now) : Readout.Describe(session.Engine, now);
                if (Cli.Print(output, error, o => o.WriteLine(line)) != Cli.Ok) return Cli.Failed;
                nextLine += 1;
            }
            Thread.Sleep(15);
        }
        return Cli.Ok;
    }
}

/// <summary>
/// One line about what the app shows: time, orientation, the level in use and its two readings signed by the
/// arrows (+ right or up is the high side, − left or down), the unit, and "R" while a zero reference applies;
/// or the same as one JSON object.
/// </summary>
internal static class Readout
{
    public const string HorizontalPanel = "OptionCanvas/MainWindowPanel/AnglePanel";
    public const string VerticalPanel = "OptionCanvas/VerticalWindowPanel/VerticalAnglePanel";

    public static string Describe(Engine engine, DateTimeOffset now)
    {
        var level = LevelInUse.Find(engine);
        var m = Measurement.OfReading(engine, now.LocalDateTime);
        if (level is null || m is null) return $"{Time(now)} (starting)";
        string mark = m.MainRelative || m.SecondRelative ? " " + RecordTaking.RelativeMark : "";
        return $"{Time(now)} {m.Orientation,-14} {level.Name,-10} main {Measurement.Signed(m.Main, m.MainSide),8} {m.MainSideName,-5} " +
            $"second {Measurement.Signed(m.Second, m.SecondSide),8} {m.SecondSideName,-4} {m.Unit}{mark}";
    }

    public static string Json(Engine engine, DateTimeOffset now)
    {
        var level = LevelInUse.Find(engine);
        var m = Measurement.OfReading(engine, now.LocalDateTime);
        using var buffer = new MemoryStream();
        // a line for terminals and logs, not for a web page: "+", "°" and "∞" stay as they are
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("time", Time(now));
            if (level is not null && m is not null)
            {
                json.WriteString("orientation", m.Orientation);
                json.WriteString("level", level.Name);
                Value(json, "main", m.Main, m.MainSide, m.MainSideName);
                Value(json, "second", m.Second, m.SecondSide, m.SecondSideName);
                json.WriteString("unit", m.Unit);
                json.WriteBoolean("mainRelative", m.MainRelative);
                json.WriteBoolean("secondRelative", m.SecondRelative);
                json.WriteBoolean("isLevel", m.MainLevel);
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>ISO 8601 with the offset from UTC, to the millisecond.</summary>
    public static string Time(DateTimeOffset now) => now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);

    // the number signed like the text line; null where the readout shows no number ("∞", the no-signal dash)
    private static void Value(Utf8JsonWriter json, string name, string shown, Side side, string sideName)
    {
        string signed = Measurement.Signed(shown, side);
        if (double.TryParse(signed, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value))
            json.WriteNumber(name, value);
        else json.WriteNull(name);
        json.WriteString(name + "Text", shown);
        json.WriteString(name + "Side", sideName);
    }
}
