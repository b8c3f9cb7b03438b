using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Rendering;

/// <summary>
/// The one raylib window of the test run, on the display already set or else on a private Xvfb server,
/// owned by a thread of its own because the GL context lives on the thread that made it and test methods
/// may run on any thread. Tests hand it work with <see cref="Run{T}"/>. Join with [Collection("window")]
/// and mark the tests [WindowFact] or [WindowTheory], which skips them where no display can be had.
/// </summary>
public sealed partial class WindowFixture : IDisposable
{
    private readonly XvfbServer? server;
    private readonly string? previousDisplay;
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread? thread;
    private DesktopWindow? window;

    public WindowFixture()
    {
        if (DisplayNeeds.WhyNoWindow is not null) return;
        previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(previousDisplay) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            server = new XvfbServer(exitWithLastClient: true);
            SetDisplay(server.Name);
        }
        thread = new Thread(Loop) { IsBackground = true, Name = "window tests" };
        thread.Start();
        Execute(() => window = new DesktopWindow(NewEngine(), new DesktopWindowOptions { TargetFps = 0, Title = "Spirit Level tests" }));
    }

    /// <summary>Runs <paramref name="action"/> on the window's thread and returns its result.</summary>
    internal T Run<T>(Func<DesktopWindow, T> action)
    {
        var w = window ?? throw new InvalidOperationException(DisplayNeeds.WhyNoWindow ?? "The window is not open.");
        return Execute(() => action(w));
    }

    internal void Run(Action<DesktopWindow> action) => Run(w => { action(w); return 0; });

    private T Execute<T>(Func<T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try { done.SetResult(action()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>An engine with stand-in services and a fixed step.</summary>
    public static Engine NewEngine() =>
        new(TestServices.Create(TestServices.Temp));

    private void Loop()
    {
        foreach (var action in work.GetConsumingEnumerable()) action();
        window?.Dispose();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread?.Join(TimeSpan.FromSeconds(10));
        work.Dispose();
        if (server is null) return;
        server.Dispose();
        SetDisplay(previousDisplay);
    }

    /// <summary>Sets DISPLAY for managed code and for the native window library, which reads the C environment.</summary>
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) UnsetEnv("DISPLAY");
        else SetEnv("DISPLAY", value, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}

/// <summary>
/// One window, so its tests take turns; they run after the parallel tests, because one of them counts the
/// bytes a frame allocates (see <see cref="AllocationCollection"/>).
/// </summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
