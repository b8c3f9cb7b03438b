/*
 * Loads a whole trace file up front and then answers, for each frame time, which acceleration the
 * recording had. The constructor runs Read, which checks every row and throws SensorException on
 * the first bad one, so playback works on valid data only. BeginFrame then sets Current and
 * Status, which keep their values until the next call. It remembers the segment it last used, so
 * steadily advancing times need no search, yet time may also jump or run backwards.
 */
using System.Globalization;
using System.Numerics;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// Plays a recorded "t,x,y,z" trace against frame time: linear interpolation between rows, the
/// first row before its time, the last row held after the end. At a row's own time the row's
/// floats come back exactly.
/// </summary>
internal sealed class ReplayAccelerometer : IAccelerometer
{
    private const string StatusPlaying = "ok";
    private const string StatusEnded = "trace ended, holding the last row";

    /// <summary>
    /// Runs parallel to samples: same length, at least one row, finite and strictly increasing
    /// times. BeginFrame relies on all of this without checking again.
    /// </summary>
    private readonly double[] times;
    private readonly Vector3[] samples;
    /// <summary>
    /// Index of the row at or before the last interpolated time. It stays at most the last index
    /// minus one when used, so segment + 1 is a valid row.
    /// </summary>
    private int segment;

    public ReplayAccelerometer(string path)
    {
        Path = path;
        try
        {
            (times, samples) = Read(path);
        }
        catch (InputException e)
        {
            throw new SensorException($"cannot use the trace: {e.Message}", e);
        }
        Name = "replay:" + System.IO.Path.GetFileName(path);
        // Row 0 exists because Read rejects a trace without rows.
        Current = samples[0];
    }

    public string Path { get; }
    public string Name { get; }

    /// <summary>A trace plays back whatever moved then, not the screen it shows on.</summary>
    public bool TurnsWithScreen => false;
    public SensorState State => SensorState.Made;
    public SensorNotice Notice => new("sensor_replaying", System.IO.Path.GetFileName(Path));
    public string Status { get; private set; } = StatusPlaying;
    public Vector3 Current { get; private set; }
    public int RowCount => times.Length;

    /// <summary>
    /// With rows at 0, 1, 2 and 3 s and segment 0, t = 1.5 steps to segment 1, while t = 2.5 lies
    /// past the neighbouring segment and is searched for.
    /// </summary>
    public void BeginFrame(double t)
    {
        int last = times.Length - 1;
        // Also handles a one-row trace from its time on, so the interpolation below always has two
        // rows.
        if (t >= times[last])
        {
            Current = samples[last];
            // Exactly at the last row's time the trace still counts as playing; going back in time
            // restores that status too.
            Status = t > times[last] ? StatusEnded : StatusPlaying;
            return;
        }
        Status = StatusPlaying;
        if (t <= times[0])
        {
            segment = 0;
            Current = samples[0];
            return;
        }
        // Frame times mostly move forward a little: walk from the last segment, search when they jump.
        if (t < times[segment] || (segment + 2 <= last && t >= times[segment + 2]))
            segment = FindSegment(t);
        else if (t >= times[segment + 1])
            segment++;
        double t0 = times[segment], t1 = times[segment + 1];
        // Skips the interpolation so the row's floats are returned untouched.
        if (t == t0)
        {
            Current = samples[segment];
            return;
        }
        // Strictly increasing times keep the divisor above zero. Between rows at 1.0 and 1.5 s, t
        // = 1.125 gives f = 0.25.
        float f = (float)((t - t0) / (t1 - t0));
        Current = Vector3.Lerp(samples[segment], samples[segment + 1], f);
    }

    /// <summary>The index i with times[i] &lt;= t &lt; times[i + 1]; t lies strictly inside the trace.</summary>
    private int FindSegment(double t)
    {
        // For a missing time BinarySearch returns the complement of the index of the next larger
        // one. With times 0, 1, 2 and t = 1.5 that is ~2, so the result is 1.
        int index = Array.BinarySearch(times, t);
        return index >= 0 ? index : ~index - 1;
    }

    /// <summary>Parses the trace as it streams in; bounded by <see cref="InputLimits.Trace"/>.</summary>
    private static (double[] Times, Vector3[] Samples) Read(string path)
    {
        var times = new List<double>();
        var samples = new List<Vector3>();
        bool headerSeen = false;
        // Number of the first blank line, 0 for none. Blank lines are an error only if a row
        // follows, so trailing ones are accepted.
        int blankLine = 0;
        InputFiles.ReadLines(path, InputLimits.Trace, (number, text) =>
        {
            if (text.Trim().Length == 0)
            {
                if (blankLine == 0) blankLine = number;
                return;
            }
            if (!headerSeen)
            {
                string header = text.TrimStart('\uFEFF').Trim();
                if (number != 1 || header != TraceRecorder.Header)
                    throw Bad(path, 1, $"the header '{TraceRecorder.Header}'", $"'{(number == 1 ? InputFiles.Quote(text) : "")}'");
                headerSeen = true;
                return;
            }
            if (blankLine != 0) throw Bad(path, blankLine, "4 comma-separated columns t,x,y,z", "an empty line");
            var (t, v) = ParseRow(text, number, path);
            // Equal times are refused as well as falling ones, since playback divides by the
            // difference and searches by order.
            if (times.Count > 0 && !(t > times[^1]))
                throw Bad(path, number, $"a time greater than {times[^1].ToString("R", CultureInfo.InvariantCulture)} of the row before", $"'{InputFiles.Quote(text.Split(',')[0])}'");
            times.Add(t);
            samples.Add(v);
        });
        if (!headerSeen) throw Bad(path, 1, $"the header '{TraceRecorder.Header}'", "an empty file");
        if (times.Count == 0) throw Bad(path, 2, "at least one row 't,x,y,z'", "the end of the file");
        return (times.ToArray(), samples.ToArray());
    }

    private static (double T, Vector3 Sample) ParseRow(string text, int lineNumber, string path)
    {
        string[] cells = text.Split(',');
        if (cells.Length != 4)
            throw Bad(path, lineNumber, "4 comma-separated columns t,x,y,z", $"{cells.Length} in '{InputFiles.Quote(text)}'");
        // The finite check is needed because TryParse accepts "NaN" and infinities, which would
        // break the ordering of times.
        if (!double.TryParse(cells[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t))
            throw Bad(path, lineNumber, "a number of seconds in column t", $"'{InputFiles.Quote(cells[0])}'");
        Span<float> v = stackalloc float[3];
        for (int c = 0; c < 3; c++)
        {
            if (!float.TryParse(cells[c + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out v[c]) || !float.IsFinite(v[c]))
                throw Bad(path, lineNumber, $"a number of g in column {"xyz"[c]}", $"'{InputFiles.Quote(cells[c + 1])}'");
        }
        return (t, new Vector3(v[0], v[1], v[2]));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the compiler sees the throw at the
    /// call site.
    /// </summary>
    private static SensorException Bad(string path, int line, string expected, string found) =>
        new($"{path}: line {line}: expected {expected}, found {found}");
}
