using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop;

/// <summary>
/// The files a run writes (--dump, a script's dump and shot, --screenshot, --record), under one rule: before the
/// first frame a missing folder is made and a path naming a folder or a special file is refused; a write that fails
/// while the app runs stops that output with one message, the app goes on and the run ends with exit code 1.
/// </summary>
internal sealed class OutputFiles
{
    private readonly ILog log;

    public OutputFiles(ILog log) => this.log = log;

    /// <summary>Writes that failed so far.</summary>
    public int Failures { get; private set; }

    /// <summary>Makes the folders of the paths; throws <see cref="InputException"/> naming the first that cannot be used.</summary>
    public static void Prepare(IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            if (LocalFiles.NotAFile(LocalFiles.KindOf(path)) is { } notAFile)
                throw new InputException($"{path}: cannot write there: {notAFile}");
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (string.IsNullOrEmpty(folder)) continue;
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InputException($"{path}: cannot make its folder: {e.Message}");
            }
        }
    }

    /// <summary>Runs one write of an output; a failure is logged with what and where, and counted.</summary>
    public bool TryWrite(string what, string path, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failures++;
            log.Error($"{what} {path} could not be written ({e.Message}); the app goes on without it");
            return false;
        }
    }
}

/// <summary>An exception that escaped a frame, with where it happened; the command line reports it and ends with exit code 1.</summary>
internal sealed class FrameException(string where, Exception inner)
    : Exception($"unexpected {inner.GetType().Name} in {where}: {inner.Message}", inner)
{
    /// <summary>Runs one tick of the engine; an exception out of it becomes a <see cref="FrameException"/> naming the frame and scene.</summary>
    public static void Tick(Platform.Engine engine, string frameKind, long frame)
    {
        try
        {
            engine.Tick();
        }
        catch (Exception e)
        {
            throw new FrameException($"{frameKind} {frame} of scene {engine.ActiveScene?.Name ?? "(none)"}", e);
        }
    }
}
