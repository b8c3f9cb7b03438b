using SpiritLevel.Platform.Services;
using Tmds.DBus.Protocol;

namespace SpiritLevel.Desktop.Services;

/// <summary>
/// Keeps the screen awake through the desktop's screen saver on the D-Bus session bus
/// (org.freedesktop.ScreenSaver: Inhibit while the screen is to stay on, UnInhibit to hand it back).
/// The bus calls run off the calling thread, one after another, each acting on the latest request, so
/// the frame never waits for the bus. With no session bus or a failing call one line is logged and the
/// system's own sleep setting stays in force; nothing is thrown into the app.
/// </summary>
internal sealed class ScreenSleepInhibitor : IScreenSleep, IDisposable
{
    public const string Service = "org.freedesktop.ScreenSaver";
    public const string ObjectPath = "/org/freedesktop/ScreenSaver";
    public const string Interface = "org.freedesktop.ScreenSaver";
    public const string ApplicationName = "Spirit Level";
    public const string Reason = "Keep the screen on is switched on";

    private static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(2);

    private readonly Task<string?> busAddress;
    private readonly ILog log;
    private readonly object gate = new();
    private Task work = Task.CompletedTask;
    private bool wanted;
    private bool unavailable;
    private bool disposed;
    private DBusConnection? connection;
    private uint? cookie;

    /// <param name="busAddress">The session bus address (null or empty: there is none).</param>
    public ScreenSleepInhibitor(string? busAddress, ILog log) : this(Task.FromResult(busAddress), log) { }

    private ScreenSleepInhibitor(Task<string?> busAddress, ILog log)
    {
        this.busAddress = busAddress;
        this.log = log;
    }

    /// <summary>
    /// For the session bus of this login, as its environment names it. Where the environment names none, finding
    /// out may take tens of milliseconds, so it is done on a worker: start-up does not wait for it.
    /// </summary>
    public static ScreenSleepInhibitor ForSessionBus(ILog log) => new(Task.Run(() => DBusAddress.Session), log);

    /// <summary>The latest request: true while the screen is to stay on.</summary>
    public bool KeepScreenOn
    {
        get { lock (gate) return wanted; }
    }

    /// <summary>True while the screen saver holds an inhibition of ours.</summary>
    public bool IsInhibited
    {
        get { lock (gate) return cookie.HasValue; }
    }

    /// <summary>True once the bus turned out missing or failing; requests are then ignored.</summary>
    public bool IsUnavailable
    {
        get { lock (gate) return unavailable; }
    }

    // the look-up started with the app: by the first frame that asks, it is done
    public bool CanKeepScreenOn => !string.IsNullOrEmpty(busAddress.GetAwaiter().GetResult()) && !IsUnavailable;

    public void SetKeepScreenOn(bool keepOn)
    {
        lock (gate)
        {
            if (disposed) return;
            wanted = keepOn;
            work = work.ContinueWith(_ => ApplyAsync(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Completes when every request made so far has reached the bus (or been given up).</summary>
    public Task WhenSettled()
    {
        lock (gate) return work;
    }

    private async Task ApplyAsync()
    {
        bool keepOn;
        lock (gate)
        {
            if (unavailable || disposed) return;
            keepOn = wanted;
            if (keepOn == cookie.HasValue) return;
        }
        try
        {
            string? address = await busAddress.ConfigureAwait(false);
            if (string.IsNullOrEmpty(address))
            {
                GiveUp("screen sleep: there is no D-Bus session bus, so the system's sleep setting applies");
                return;
            }
            var bus = await ConnectAsync(address).ConfigureAwait(false);
            if (keepOn)
            {
                uint received = await bus.CallMethodAsync(InhibitMessage(bus), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
                lock (gate) cookie = received;
            }
            else
            {
                uint held;
                lock (gate) held = cookie!.Value;
                await bus.CallMethodAsync(UnInhibitMessage(bus, held)).ConfigureAwait(false);
                lock (gate) cookie = null;
            }
        }
        catch (Exception e)
        {
            GiveUp($"screen sleep: the screen saver could not be reached on the session bus ({e.Message}), so the system's sleep setting applies");
        }
    }

    private async Task<DBusConnection> ConnectAsync(string address)
    {
        DBusConnection? existing;
        lock (gate) existing = connection;
        if (existing is not null) return existing;
        var created = new DBusConnection(address);
        try
        {
            await created.ConnectAsync().ConfigureAwait(false);
        }
        catch
        {
            created.Dispose();
            throw;
        }
        lock (gate) connection = created;
        return created;
    }

    private static MessageBuffer InhibitMessage(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, signature: "ss", member: "Inhibit");
        writer.WriteString(ApplicationName);
        writer.WriteString(Reason);
        return writer.CreateMessage();
    }

    private static MessageBuffer UnInhibitMessage(DBusConnection bus, uint held)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, signature: "u", member: "UnInhibit");
        writer.WriteUInt32(held);
        return writer.CreateMessage();
    }

    private void GiveUp(string message)
    {
        DBusConnection? failed;
        lock (gate)
        {
            if (unavailable) return;
            unavailable = true;
            cookie = null;
            failed = connection;
            connection = null;
        }
        failed?.Dispose();
        log.Warning(message);
    }

    /// <summary>Closes the connection, which also ends an inhibition the bus still holds for us.</summary>
    public void Dispose()
    {
        Task pending;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            pending = work;
        }
        try
        {
            pending.Wait(DisposeWait);
        }
        catch (AggregateException)
        {
            // the work logs its own failures
        }
        DBusConnection? open;
        lock (gate)
        {
            open = connection;
            connection = null;
            cookie = null;
        }
        open?.Dispose();
    }
}
