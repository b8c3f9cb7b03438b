using SpiritLevel.Platform.Services;
using Tmds.DBus.Protocol;

namespace SpiritLevel.Desktop.Services;

/// <summary>
/// Keeps the screen awake through the D-Bus session bus: the desktop portal's Inhibit (org.freedesktop.portal.Inhibit,
/// the way that works inside a sandbox too) where it answers, else the screen saver (org.freedesktop.ScreenSaver)
/// directly. The bus calls run off the calling thread, one after another, each acting on the latest request, so the
/// frame never waits for the bus. With no session bus, or neither service answering, one line says the screen cannot
/// be kept on and the system's own sleep setting stays in force; nothing is thrown into the app.
/// </summary>
internal sealed class ScreenSleepInhibitor : IScreenSleep, IDisposable
{
    public const string PortalService = "org.freedesktop.portal.Desktop";
    public const string PortalPath = "/org/freedesktop/portal/desktop";
    public const string PortalInterface = "org.freedesktop.portal.Inhibit";
    public const string RequestInterface = "org.freedesktop.portal.Request";

    /// <summary>The portal's flag for the session going idle: the screen blanking and locking.</summary>
    public const uint InhibitIdle = 8;

    public const string Service = "org.freedesktop.ScreenSaver";
    public const string ObjectPath = "/org/freedesktop/ScreenSaver";
    public const string Interface = "org.freedesktop.ScreenSaver";
    public const string ApplicationName = "Spirit Level";
    public const string Reason = "Keep the screen on is switched on";

    /// <summary>An inhibition the bus holds for us, and how to hand it back.</summary>
    private abstract record Inhibition(string Through);

    /// <summary>The portal's request object; closing it ends the inhibition.</summary>
    private sealed record PortalInhibition(string Request) : Inhibition("the Inhibit portal");

    private sealed record ScreenSaverInhibition(uint Cookie) : Inhibition("the screen saver");

    private static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(2);

    private readonly Task<string?> busAddress;
    private readonly ILog log;
    private readonly object gate = new();
    private Task work = Task.CompletedTask;
    private bool wanted;
    private bool unavailable;
    private bool disposed;
    private DBusConnection? connection;
    private Inhibition? held;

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

    /// <summary>True while the portal or the screen saver holds an inhibition of ours.</summary>
    public bool IsInhibited
    {
        get { lock (gate) return held is not null; }
    }

    /// <summary>Which of the two holds it ("the Inhibit portal", "the screen saver"); null while none does.</summary>
    public string? HeldThrough
    {
        get { lock (gate) return held?.Through; }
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
            if (keepOn == held is not null) return;
        }
        try
        {
            string? address = await busAddress.ConfigureAwait(false);
            if (string.IsNullOrEmpty(address))
            {
                GiveUp("screen sleep: the screen cannot be kept on: there is no D-Bus session bus, so the system's sleep setting applies");
                return;
            }
            var bus = await ConnectAsync(address).ConfigureAwait(false);
            if (keepOn)
            {
                var got = await InhibitAsync(bus).ConfigureAwait(false);
                lock (gate) held = got;
            }
            else
            {
                Inhibition holding;
                lock (gate) holding = held!;
                await bus.CallMethodAsync(ReleaseMessage(bus, holding)).ConfigureAwait(false);
                lock (gate) held = null;
            }
        }
        catch (Exception e)
        {
            GiveUp($"screen sleep: the screen cannot be kept on: {e.Message}, so the system's sleep setting applies");
        }
    }

    /// <summary>The portal where it answers, else the screen saver; when neither does, the exception says what each said.</summary>
    private static async Task<Inhibition> InhibitAsync(DBusConnection bus)
    {
        string portalSaid;
        try
        {
            string request = await bus.CallMethodAsync(PortalInhibitMessage(bus), static (Message m, object? _) => m.GetBodyReader().ReadObjectPathAsString(), null)
                .ConfigureAwait(false);
            return new PortalInhibition(request);
        }
        catch (DBusErrorReplyException e)
        {
            portalSaid = e.Message;
        }
        try
        {
            uint cookie = await bus.CallMethodAsync(ScreenSaverInhibitMessage(bus), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .ConfigureAwait(false);
            return new ScreenSaverInhibition(cookie);
        }
        catch (DBusErrorReplyException e)
        {
            throw new InvalidOperationException($"neither the Inhibit portal ({portalSaid}) nor the screen saver ({e.Message}) answered on the session bus", e);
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

    private static MessageBuffer PortalInhibitMessage(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: PortalService, path: PortalPath, @interface: PortalInterface, signature: "sua{sv}", member: "Inhibit");
        // no parent window: the portal shows nothing for an idle inhibition
        writer.WriteString("");
        writer.WriteUInt32(InhibitIdle);
        writer.WriteDictionary([new KeyValuePair<string, VariantValue>("reason", VariantValue.String(Reason))]);
        return writer.CreateMessage();
    }

    private static MessageBuffer ScreenSaverInhibitMessage(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, signature: "ss", member: "Inhibit");
        writer.WriteString(ApplicationName);
        writer.WriteString(Reason);
        return writer.CreateMessage();
    }

    private static MessageBuffer ReleaseMessage(DBusConnection bus, Inhibition holding)
    {
        using var writer = bus.GetMessageWriter();
        switch (holding)
        {
            case PortalInhibition portal:
                writer.WriteMethodCallHeader(destination: PortalService, path: portal.Request, @interface: RequestInterface, member: "Close");
                break;
            case ScreenSaverInhibition saver:
                writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, signature: "u", member: "UnInhibit");
                writer.WriteUInt32(saver.Cookie);
                break;
        }
        return writer.CreateMessage();
    }

    private void GiveUp(string message)
    {
        DBusConnection? failed;
        lock (gate)
        {
            if (unavailable) return;
            unavailable = true;
            held = null;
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
            held = null;
        }
        open?.Dispose();
    }
}
