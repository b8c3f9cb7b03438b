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
internal sealed class TraceRecorder : IAccelerometer, ISampleOverride, IDisposable
{
    public const string Header = "t,x,y,z";

    private readonly IAccelerometer source;
    private readonly StreamWriter writer;
    private readonly ILog? log;
    private readonly char[] line = new char[128];
    private double lastTime = double.NegativeInfinity;

    /// <param name="overwrite">Replace an existing file; without it an existing file is an error.</param>
    /// <param name="log">Where a write that fails says so; the recording then stops and the app goes on.</param>
    public TraceRecorder(IAccelerometer source, string path, bool overwrite = false, ILog? log = null)
    {
        this.source = source;
        this.log = log;
        Path = path;
        if (LocalFiles.NotAFile(LocalFiles.KindOf(path)) is { } notAFile)
            throw new SensorException($"{path}: cannot record there: {notAFile}");
        if (source is ReplayAccelerometer replay && SameFile(replay.Path, path))
            throw new SensorException($"{path}: is the trace being played; recording into it would destroy it");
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
        try
        {
            writer.WriteLine(Header);
            writer.Flush();
        }
        catch (IOException e)
        {
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
                // closing tries the same write again; the file is closed all the same
            }
            throw new SensorException($"{path}: cannot write the trace file ({e.Message})", e);
        }
    }

    public string Path { get; }
    public IAccelerometer Source => source;

    /// <summary>A write failed (a full disk, say): the recording stopped there.</summary>
    public bool Failed { get; private set; }
    public string Name => source.Name;
    public bool TurnsWithScreen => source.TurnsWithScreen;
    public string Status => source.Status;
    public SensorState State => source.State;
    public SensorNotice Notice => source.Notice;
    public double SampleRate => source.SampleRate;
    public Vector3 Current => source.Current;

    public void BeginFrame(double timeSinceStart)
    {
        source.BeginFrame(timeSinceStart);
        // A trace needs strictly increasing times; a repeated frame time adds nothing a replay could use.
        if (Failed || !(timeSinceStart > lastTime)) return;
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
        try
        {
            writer.Write(line.AsSpan(0, n));
            // Each row reaches the file at once so a crash keeps everything up to the last frame.
            writer.Flush();
        }
        catch (IOException e)
        {
            Failed = true;
            log?.Error($"recording to {Path} stopped at {timeSinceStart.ToString("R", CultureInfo.InvariantCulture)} s: {e.Message}; the app goes on");
        }
    }

    /// <summary>Whether two paths name the same file, through any symbolic links.</summary>
    private static bool SameFile(string a, string b) => Resolved(a) == Resolved(b);

    private static string Resolved(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        try
        {
            return new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full;
        }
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
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // the failed write was reported; what the buffer still held is lost with it
        }
        (source as IDisposable)?.Dispose();
    }
}
