using System.Globalization;
using System.Numerics;
using System.Text;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// Passes another source through and appends each frame's sample to a CSV trace
/// ("t,x,y,z": frame time in seconds, then the sample in g), written in the shortest form that
/// parses back to the same value, so a replay at the same frame times gives the same floats.
/// The recorder owns the source and disposes it.
/// </summary>
public sealed class TraceRecorder : IAccelerometer, ISampleOverride, IDisposable
{
    public const string Header = "t,x,y,z";

    private readonly IAccelerometer source;
    private readonly StreamWriter writer;
    private readonly char[] line = new char[128];
    private double lastTime = double.NegativeInfinity;

    /// <param name="overwrite">Replace an existing file; without it an existing file is an error.</param>
    public TraceRecorder(IAccelerometer source, string path, bool overwrite = false)
    {
        this.source = source;
        Path = path;
        FileStream stream;
        try
        {
            stream = new FileStream(path, overwrite ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        }
        catch (IOException) when (!overwrite && File.Exists(path))
        {
            throw new SensorException($"{path}: the trace file already exists; choose another name or allow overwriting");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SensorException($"{path}: cannot create the trace file ({e.Message})", e);
        }
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
        writer.WriteLine(Header);
        writer.Flush();
    }

    public string Path { get; }
    public IAccelerometer Source => source;
    public string Name => source.Name;
    public bool TurnsWithScreen => source.TurnsWithScreen;
    public string Status => source.Status;
    public Vector3 Current => source.Current;

    public void BeginFrame(double timeSinceStart)
    {
        source.BeginFrame(timeSinceStart);
        // A trace needs strictly increasing times; a repeated frame time adds nothing a replay could use.
        if (!(timeSinceStart > lastTime)) return;
        lastTime = timeSinceStart;
        var v = source.Current;
        int n = 0;
        n += Format(timeSinceStart, line.AsSpan(n));
        line[n++] = ',';
        n += Format(v.X, line.AsSpan(n));
        line[n++] = ',';
        n += Format(v.Y, line.AsSpan(n));
        line[n++] = ',';
        n += Format(v.Z, line.AsSpan(n));
        line[n++] = '\n';
        writer.Write(line.AsSpan(0, n));
        // Each row reaches the file at once so a crash keeps everything up to the last frame.
        writer.Flush();
    }

    /// <summary>Passes a scripted sample to the source when it takes one (it is then recorded like any other).</summary>
    public bool TrySetSample(Vector3 sample) => source is ISampleOverride settable && settable.TrySetSample(sample);

    private static int Format(double value, Span<char> into)
    {
        value.TryFormat(into, out int written, "R", CultureInfo.InvariantCulture);
        return written;
    }

    private static int Format(float value, Span<char> into)
    {
        value.TryFormat(into, out int written, "R", CultureInfo.InvariantCulture);
        return written;
    }

    public void Dispose()
    {
        writer.Dispose();
        (source as IDisposable)?.Dispose();
    }
}
