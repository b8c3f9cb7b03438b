using System.Net.Http;
using System.Net.Sockets;
using System.Net.WebSockets;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// A phone or a board as the app's accelerometer: a worker source whose link runs on a thread of its own, posts its
/// samples to the mailbox, and connects again by itself, backing off. It lies on its own, so the controls do not
/// turn with it. Its status line says where it reads from and how that goes.
/// </summary>
internal sealed class RemoteAccelerometer : WorkerAccelerometer
{
    /// <summary>From this long without a sample on a live connection the status line says so.</summary>
    public const int SilentStatusSeconds = 3;

    private readonly IRemoteLink link;
    private readonly RemoteTiming timing;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;
    private readonly bool isBoard;
    private readonly string where;
    private int statusVersion = -1;
    private int statusSilent = -1;
    private string status = "";

    public RemoteAccelerometer(IRemoteLink link, ILog log, RemoteTiming? timing = null, TimeProvider? clock = null)
        : base(link.Label, builtIntoScreen: false, reader: null, log, clock)
    {
        this.link = link;
        this.timing = timing ?? RemoteTiming.Default;
        isBoard = link is SerialBoardLink;
        where = link.Where;
        Feed = new RemoteFeed(link.Label, Mailbox, log);
        thread = new Thread(Run) { IsBackground = true, Name = link.Label };
        thread.Start();
    }

    public RemoteFeed Feed { get; }

    /// <summary>"Phone at HOST: connected", "… waiting", "… no data for 3 s", "serial DEVICE: no frames", …; made anew only when it changes.</summary>
    public override string Status
    {
        get
        {
            int silent = SilentSeconds();
            int version = Feed.Version;
            if (version == statusVersion && silent == statusSilent) return status;
            statusVersion = version;
            statusSilent = silent;
            status = ComposeStatus(silent);
            return status;
        }
    }

    /// <summary>The status line's text in the user's language, for the state the link is in.</summary>
    public override SensorNotice Notice
    {
        get
        {
            string key = Feed.IsConnected
                ? SilentSeconds() > 0 ? "silent" : Feed.HasSampleOnConnection ? "connected" : "waiting"
                : Feed.Failure != null ? "retrying"
                : Feed.Warning != null ? "far" : "waiting";
            return new SensorNotice(NoticeKey(isBoard, key), where);
        }
    }

    /// <summary>The language key of a state's line: "sensor_phone_connected", "sensor_serial_silent", ….</summary>
    public static string NoticeKey(bool board, string state) => (board, state) switch
    {
        (false, "connected") => "sensor_phone_connected",
        (false, "silent") => "sensor_phone_silent",
        (false, "retrying") => "sensor_phone_retrying",
        (false, "far") => "sensor_phone_far",
        (false, _) => "sensor_phone_waiting",
        (true, "connected") => "sensor_serial_connected",
        (true, "silent") => "sensor_serial_silent",
        (true, "retrying") => "sensor_serial_retrying",
        (true, _) => "sensor_serial_waiting",
    };

    /// <summary>Whole seconds without a sample on a live connection, from <see cref="SilentStatusSeconds"/> on; else 0.</summary>
    private int SilentSeconds()
    {
        if (!Feed.IsConnected) return 0;
        int silent = (int)Math.Min(Feed.SilentSeconds(), 99999);
        return silent < SilentStatusSeconds ? 0 : silent;
    }

    private string ComposeStatus(int silent)
    {
        string connected = Feed.HasSampleOnConnection ? "connected" : "waiting";
        string state = Feed.IsConnected
            ? silent > 0 ? link.Silent(silent) : Feed.Detail is { } detail ? $"{connected}, {detail}" : connected
            : Feed.Failure is { } failure ? $"{failure}; trying again" : "waiting";
        string text = $"{link.Label}: {state}";
        if (Feed.Warning is { } warning) text += $" ({warning})";
        if (Feed.DroppedTotal > 0) text += $"; {Feed.DroppedTotal} bad inputs dropped";
        return text;
    }

    private void Run()
    {
        var cancel = stop.Token;
        var wait = timing.FirstRetry;
        while (!cancel.IsCancellationRequested)
        {
            long before = Feed.Accepted;
            string why;
            try
            {
                link.RunAsync(Feed, cancel).GetAwaiter().GetResult();
                why = "the connection ended";
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (IsConnectionFault(e))
            {
                why = Describe(e);
            }
            catch (Exception e)
            {
                // A fault of a link's own must not end the app: it is said, and the link tried again like any other.
                why = $"{e.GetType().Name}: {e.Message}";
            }
            if (cancel.IsCancellationRequested) return;
            if (Feed.Accepted > before) wait = timing.FirstRetry;
            Feed.Disconnected(why);
            if (cancel.WaitHandle.WaitOne(wait)) return;
            wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, timing.MaxRetry.Ticks));
        }
    }

    private static bool IsConnectionFault(Exception e) =>
        e is RemoteLinkException or IOException or HttpRequestException or WebSocketException or SocketException
            or TimeoutException or UnauthorizedAccessException or OperationCanceledException;

    /// <summary>A fault in words for the status line, without the stack of wrappers around it.</summary>
    private static string Describe(Exception e)
    {
        if (e is RemoteLinkException) return e.Message;
        if (e is OperationCanceledException or TimeoutException) return "no answer in time";
        for (var inner = e; inner != null; inner = inner.InnerException)
            if (inner is SocketException socket)
                return socket.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => "connection refused (is the app on the phone serving?)",
                    SocketError.HostUnreachable or SocketError.NetworkUnreachable => "address unreachable",
                    SocketError.TimedOut => "no answer in time",
                    SocketError.ConnectionReset => "the connection was dropped",
                    _ => socket.Message,
                };
        return e.Message;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !stop.IsCancellationRequested)
        {
            stop.Cancel();
            // The token stays undisposed: a link still winding down may look at it.
            thread.Join(TimeSpan.FromSeconds(5));
        }
        base.Dispose(disposing);
    }
}
