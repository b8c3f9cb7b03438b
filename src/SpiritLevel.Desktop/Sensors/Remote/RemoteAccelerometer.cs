using System.Net.Http;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// A phone or a board as the app's accelerometer. Its link runs on a thread of its own and connects again by itself,
/// backing off; a frame takes the mean of the samples that came since the last one and never waits. A source that
/// has given nothing for <see cref="NoSignalSeconds"/> reads zero, which the core shows as no signal.
/// It lies on its own, so the controls do not turn with it.
/// </summary>
internal sealed class RemoteAccelerometer : IAccelerometer, IDisposable
{
    public const double NoSignalSeconds = 1.0;

    /// <summary>From this long without a sample on a live connection the status line says so.</summary>
    public const int SilentStatusSeconds = 3;

    private readonly IRemoteLink link;
    private readonly RemoteTiming timing;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;
    private int statusVersion = -1;
    private int statusSilent = -1;
    private string status = "";

    public RemoteAccelerometer(IRemoteLink link, ILog log, RemoteTiming? timing = null, TimeProvider? clock = null)
    {
        this.link = link;
        this.timing = timing ?? RemoteTiming.Default;
        Feed = new RemoteFeed(link.Label, clock ?? TimeProvider.System, log);
        thread = new Thread(Run) { IsBackground = true, Name = link.Label };
        thread.Start();
    }

    public RemoteFeed Feed { get; }
    public string Name => link.Label;
    public bool TurnsWithScreen => false;
    public Vector3 Current { get; private set; }

    public void BeginFrame(double timeSinceStart)
    {
        if (Feed.TakeMean(out var mean)) Current = mean;
        else if (Feed.SecondsSinceSample() > NoSignalSeconds) Current = Vector3.Zero;
    }

    /// <summary>"Phone at HOST: connected", "… waiting", "… no data for 3 s", "serial DEVICE: no frames", …; made anew only when it changes.</summary>
    public string Status
    {
        get
        {
            int silent = Feed.IsConnected ? (int)Math.Min(Feed.SilentSeconds(), 99999) : 0;
            if (silent < SilentStatusSeconds) silent = 0;
            int version = Feed.Version;
            if (version == statusVersion && silent == statusSilent) return status;
            statusVersion = version;
            statusSilent = silent;
            status = ComposeStatus(silent);
            return status;
        }
    }

    private string ComposeStatus(int silent)
    {
        string state = Feed.IsConnected
            ? silent > 0 ? link.Silent(silent) : Feed.Detail is { } detail ? $"connected, {detail}" : "connected"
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

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        // The token stays undisposed: a link still winding down may look at it.
        thread.Join(TimeSpan.FromSeconds(5));
    }
}
