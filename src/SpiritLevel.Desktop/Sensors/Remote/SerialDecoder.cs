using System.Globalization;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// A sensor board's byte stream, text lines and WitMotion frames alike.
/// <para>Text: "ax,ay,az" (comma, semicolon, spaces or tabs between), one reading a line; whether it is in g or in
/// m/s² is told by the first reading near rest (about 1 or about 9.8 long) and kept.</para>
/// <para>WitMotion: 11-byte frames 0x55 0x51, then x, y, z as little-endian int16 scaled by 16 g / 32768, the
/// temperature, and a checksum, the low byte of the sum of the first ten bytes. Its other frames (0x52 rates,
/// 0x53 angles, …) are skipped.</para>
/// Both read as a chip does, +1 g on z lying face up. A frame with a wrong checksum, a line that is not three
/// numbers, and a line longer than <see cref="MaxLineLength"/> are dropped and counted.
/// </summary>
internal sealed class SerialDecoder
{
    public const int MaxLineLength = 96;
    public const int FrameLength = 11;
    public const byte FrameStart = 0x55;
    public const byte AccelerationFrame = 0x51;

    private readonly ISampleSink sink;
    private readonly byte[] frame = new byte[FrameLength];
    private readonly char[] line = new char[MaxLineLength];
    private int frameLength = -1;
    private int lineLength;
    private bool lineUnreadable;
    private bool lineTooLong;
    private TextUnit unit;

    public SerialDecoder(ISampleSink sink) => this.sink = sink;

    private enum TextUnit
    {
        Unknown,
        G,
        MetresPerSecondSquared,
    }

    /// <summary>What the board sends, once something readable came: "WitMotion frames", "text lines in g", "text lines in m/s²".</summary>
    public string? Kind { get; private set; }

    public void Feed(ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) Take(b);
    }

    private void Take(byte b)
    {
        if (frameLength >= 0)
        {
            frame[frameLength++] = b;
            if (frameLength == FrameLength) EndFrame();
            return;
        }
        if (b == FrameStart)
        {
            if (lineLength > 0 || lineUnreadable || lineTooLong) EndLine();
            frame[0] = b;
            frameLength = 1;
            return;
        }
        if (b == '\n')
        {
            EndLine();
            return;
        }
        if (b == '\r' || lineTooLong) return;
        if (lineLength == MaxLineLength)
        {
            lineTooLong = true;
            return;
        }
        if (IsTextByte(b)) line[lineLength++] = (char)b;
        else lineUnreadable = true;
    }

    private static bool IsTextByte(byte b) => b is (>= 0x20 and < 0x7F) or (byte)'\t';

    private void EndFrame()
    {
        byte sum = 0;
        for (int i = 0; i < FrameLength - 1; i++) sum += frame[i];
        if (sum != frame[FrameLength - 1])
        {
            sink.Drop("frames with a wrong checksum");
            // A frame cut short runs into the next one: look for the next start among the bytes taken.
            int next = Array.IndexOf(frame, FrameStart, 1);
            if (next < 0)
            {
                frameLength = -1;
                return;
            }
            Array.Copy(frame, next, frame, 0, FrameLength - next);
            frameLength = FrameLength - next;
            return;
        }
        frameLength = -1;
        if (frame[1] != AccelerationFrame) return;
        const double scale = 16.0 / 32768.0;
        double x = (short)(frame[2] | frame[3] << 8) * scale;
        double y = (short)(frame[4] | frame[5] << 8) * scale;
        double z = (short)(frame[6] | frame[7] << 8) * scale;
        Kind = "WitMotion frames";
        sink.Sample(RemoteReading.FromG(x, y, z));
    }

    private void EndLine()
    {
        try
        {
            if (lineTooLong) sink.Drop("lines too long");
            else if (lineUnreadable) sink.Drop("unreadable lines");
            else if (lineLength > 0) ReadLine(line.AsSpan(0, lineLength));
        }
        finally
        {
            lineLength = 0;
            lineUnreadable = false;
            lineTooLong = false;
        }
    }

    private void ReadLine(ReadOnlySpan<char> text)
    {
        text = text.Trim();
        if (text.IsEmpty) return;
        if (!TryThreeNumbers(text, out double x, out double y, out double z))
        {
            sink.Drop("unreadable lines");
            return;
        }
        if (!double.IsFinite(x) || !double.IsFinite(y) || !double.IsFinite(z))
        {
            sink.Drop("readings that are not numbers");
            return;
        }
        if (unit == TextUnit.Unknown)
        {
            double length = Math.Sqrt(x * x + y * y + z * z);
            if (length is >= 0.5 and <= 2) unit = TextUnit.G;
            else if (length is >= 5 and <= 20) unit = TextUnit.MetresPerSecondSquared;
            else
            {
                sink.Drop("readings too far from rest to tell g from m/s²");
                return;
            }
            Kind = unit == TextUnit.G ? "text lines in g" : "text lines in m/s²";
        }
        sink.Sample(unit == TextUnit.G ? RemoteReading.FromG(x, y, z) : RemoteReading.FromMetresPerSecondSquared(x, y, z));
    }

    /// <summary>Three numbers split by one kind of separator: commas, semicolons, or runs of spaces and tabs.</summary>
    private static bool TryThreeNumbers(ReadOnlySpan<char> text, out double x, out double y, out double z)
    {
        x = y = z = 0;
        char separator = text.Contains(',') ? ',' : text.Contains(';') ? ';' : ' ';
        Span<double> values = stackalloc double[3];
        int found = 0;
        while (true)
        {
            text = separator == ' ' ? text.TrimStart() : text;
            int end = separator == ' ' ? text.IndexOfAny(' ', '\t') : text.IndexOf(separator);
            var token = (end < 0 ? text : text[..end]).Trim();
            if (found == 3 || !double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out values[found])) return false;
            found++;
            if (end < 0) break;
            text = text[(end + 1)..];
            if (separator == ' ' && text.Trim().IsEmpty) break;
        }
        if (found != 3) return false;
        (x, y, z) = (values[0], values[1], values[2]);
        return true;
    }
}
