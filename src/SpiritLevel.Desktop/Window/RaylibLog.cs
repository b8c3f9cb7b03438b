using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;

namespace SpiritLevel.Desktop.Window;

/// <summary>
/// raylib's log lines, printed as raylib prints them, and a stop at the one failure raylib does not stop at:
/// when GLFW cannot start (the display refused the connection after all), raylib goes on into the graphics
/// calls with no context and crashes the process. The run ends there instead, with the no-display message
/// and exit code 2.
/// </summary>
internal static unsafe class RaylibLog
{
    public const string WindowSystemFailed = "GLFW: Failed to initialize GLFW";

    private static readonly string[] Levels = ["", "TRACE", "DEBUG", "INFO", "WARNING", "ERROR", "FATAL", ""];

    // per thread: the sound device is opened on a worker while the window opens, and each keeps only its own lines
    [ThreadStatic]
    private static List<string>? collected;

    /// <summary>Sends raylib's log through here from now on.</summary>
    public static void Install() => Raylib.SetTraceLogCallback(&Write);

    /// <summary>Runs the action with the lines raylib logs on this thread kept instead of printed, and returns them.</summary>
    public static IReadOnlyList<string> Collect(Action action)
    {
        Install();
        var lines = new List<string>();
        collected = lines;
        try
        {
            action();
        }
        finally
        {
            collected = null;
        }
        return lines;
    }

    /// <summary>The line raylib would print for a message, and whether the run has to end at it.</summary>
    public static (string Line, bool Fatal) Handle(int level, string message) =>
        ($"{Levels[Math.Clamp(level, 0, Levels.Length - 1)]}: {message}", message.StartsWith(WindowSystemFailed, StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        var (line, fatal) = Handle(level, Raylib_cs.Logging.GetLogMessage((IntPtr)format, (IntPtr)args));
        if (collected is { } lines && !fatal)
        {
            lines.Add(line);
            return;
        }
        Console.WriteLine(line);
        if (!fatal) return;
        WindowMode.ReportNoDisplay(Console.Error,
            $"no display: the window system did not start on DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? ""}");
        Console.Error.Flush();
        Environment.Exit(Cli.BadInput);
    }
}
