using System.Text.Json;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// SensorServer's accelerometer events: one JSON object a WebSocket message, {"accuracy":…, "timestamp":…,
/// "values":[x, y, z]}, the values being Android's accelerometer reading (m/s², the phone's axes, including gravity).
/// </summary>
internal static class SensorServerMessage
{
    /// <summary>The documented stream of one sensor type, here the accelerometer.</summary>
    public const string Path = "/sensor/connect?type=android.sensor.accelerometer";

    /// <summary>The message's reading in m/s².</summary>
    /// <exception cref="FormatException">Not JSON, no "values", or fewer than three numbers in it.</exception>
    public static (double X, double Y, double Z) Read(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values)
                || values.ValueKind != JsonValueKind.Array || values.GetArrayLength() < 3)
                throw new FormatException("no \"values\" array of three numbers");
            return (Number(values[0]), Number(values[1]), Number(values[2]));
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON ({e.Message})", e);
        }
    }

    private static double Number(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) ? d
        : throw new FormatException("a value is not a number");
}
