namespace SpiritLevel.Platform.Services;

/// <summary>The engine's log. Nothing is ever shown to the user; this is the only report.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

/// <summary>Writes log lines to standard error, each starting with <paramref name="program"/> and a colon when one is given.</summary>
public sealed class ConsoleLog(string? program = null) : ILog
{
    private readonly string prefix = program is null ? "" : program + ": ";

    public void Info(string message) => Console.Error.WriteLine($"{prefix}[info] {message}");
    public void Warning(string message) => Console.Error.WriteLine($"{prefix}[warn] {message}");
    public void Error(string message) => Console.Error.WriteLine($"{prefix}[error] {message}");
}

/// <summary>Keeps log lines in memory; used by tests and by headless runs that report them.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public void Info(string message) { lock (lines) lines.Add("info: " + message); }
    public void Warning(string message) { lock (lines) lines.Add("warn: " + message); }
    public void Error(string message) { lock (lines) lines.Add("error: " + message); }
}
