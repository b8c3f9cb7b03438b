using System.Globalization;
using System.Text.Json;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// phyphox's remote-access answers for the "Acceleration with g" experiment: the requests to ask for what is new
/// since the last answer, and the reading of the JSON they bring back. The experiment keeps its readings in four
/// buffers, accX, accY, accZ (m/s², the phone's own axes, including gravity) and acc_time (seconds since the
/// measurement started), paired by index.
/// </summary>
internal static class PhyphoxAnswer
{
    public const string BufferX = "accX";
    public const string BufferY = "accY";
    public const string BufferZ = "accZ";
    public const string BufferTime = "acc_time";

    /// <summary>
    /// The /get request: without a time, only the newest value of each buffer; with one, every value at an index
    /// whose acc_time exceeds it ("T|acc_time", the bar percent-encoded).
    /// </summary>
    public static string GetPath(double? after)
    {
        if (after is not { } t) return $"/get?{BufferX}&{BufferY}&{BufferZ}&{BufferTime}";
        string threshold = t.ToString("R", CultureInfo.InvariantCulture);
        string byTime = threshold + "%7C" + BufferTime;
        return $"/get?{BufferX}={byTime}&{BufferY}={byTime}&{BufferZ}={byTime}&{BufferTime}={threshold}";
    }

    public const string StartPath = "/control?cmd=start";

    /// <summary>Reads a /get answer: its readings in order (times, m/s²), and the status.</summary>
    /// <exception cref="FormatException">Not JSON, or not the shape phyphox answers in.</exception>
    public static PhyphoxStatus Read(ReadOnlyMemory<byte> json, List<PhyphoxReading> readings)
    {
        readings.Clear();
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("status", out var status) || status.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("buffer", out var buffers) || buffers.ValueKind != JsonValueKind.Object)
                throw new FormatException("not a phyphox answer (no \"buffer\" and \"status\")");
            bool measuring = status.TryGetProperty("measuring", out var m) && m.ValueKind == JsonValueKind.True;
            string? session = status.TryGetProperty("session", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            if (!TryValues(buffers, BufferX, out var xs) || !TryValues(buffers, BufferY, out var ys)
                || !TryValues(buffers, BufferZ, out var zs) || !TryValues(buffers, BufferTime, out var ts))
                return new PhyphoxStatus(measuring, session, HasAccelerationBuffers: false, LastTime: null);
            int n = Math.Min(Math.Min(xs.GetArrayLength(), ys.GetArrayLength()), Math.Min(zs.GetArrayLength(), ts.GetArrayLength()));
            double? last = null;
            for (int i = 0; i < n; i++)
            {
                double t = Number(ts[i]);
                // An empty slot (no measurement yet) is NaN in phyphox and null in its JSON: nothing to count.
                if (!double.IsFinite(t)) continue;
                readings.Add(new PhyphoxReading(t, Number(xs[i]), Number(ys[i]), Number(zs[i])));
                if (last is not { } l || t > l) last = t;
            }
            return new PhyphoxStatus(measuring, session, HasAccelerationBuffers: true, last);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON ({e.Message})", e);
        }
    }

    /// <summary>The answer to /control: {"result": true} or {"result": false}.</summary>
    public static bool ReadControl(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.True;
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON ({e.Message})", e);
        }
    }

    private static bool TryValues(JsonElement buffers, string name, out JsonElement values)
    {
        values = default;
        return buffers.TryGetProperty(name, out var buffer) && buffer.ValueKind == JsonValueKind.Object
            && buffer.TryGetProperty("buffer", out values) && values.ValueKind == JsonValueKind.Array;
    }

    /// <summary>A number, or NaN for null (phyphox's NaN and infinities) and anything that is not a number.</summary>
    private static double Number(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) ? d : double.NaN;
}

/// <summary>One reading of the experiment: time in seconds and acceleration in m/s² in the phone's axes.</summary>
internal readonly record struct PhyphoxReading(double Time, double X, double Y, double Z);

/// <param name="Measuring">Whether the phone is measuring (false: paused or not started).</param>
/// <param name="Session">Changes when the user opens another experiment; the old times no longer hold.</param>
/// <param name="HasAccelerationBuffers">The open experiment has the four buffers of "Acceleration with g".</param>
/// <param name="LastTime">The newest time in this answer, null when it brought none.</param>
internal readonly record struct PhyphoxStatus(bool Measuring, string? Session, bool HasAccelerationBuffers, double? LastTime);
