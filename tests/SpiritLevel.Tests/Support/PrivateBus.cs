using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace SpiritLevel.Tests.Support;

/// <summary>A session bus of the test's own: dbus-daemon on a socket in a temp folder, never the machine's bus.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process daemon;
    private readonly string folder;

    private PrivateBus(Process daemon, string folder, string address)
    {
        this.daemon = daemon;
        this.folder = folder;
        Address = address;
    }

    public string Address { get; }

    public static PrivateBus Start()
    {
        string folder = Directory.CreateTempSubdirectory("spirit-level-bus-").FullName;
        string socket = Path.Combine(folder, "bus");
        var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardError = true };
        foreach (var a in new[] { "--session", "--nofork", "--nosyslog", $"--address=unix:path={socket}" })
            info.ArgumentList.Add(a);
        var daemon = Process.Start(info)!;
        // it listens once the socket is there (its printed address would come only at exit: stdout is buffered)
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket) && !daemon.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.True(File.Exists(socket), "dbus-daemon did not start: " + (daemon.HasExited ? daemon.StandardError.ReadToEnd() : "no socket"));
        return new PrivateBus(daemon, folder, "unix:path=" + socket);
    }

    public void Dispose()
    {
        try
        {
            daemon.Kill();
            daemon.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // it had ended already
        }
        daemon.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>
/// A stand-in for a desktop service on a private bus: owns a name, answers the methods it is given under one object
/// path (and the paths below it), and keeps a line for each call.
/// </summary>
internal sealed class FakeBusService : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection connection;
    private readonly Func<MethodContext, string, bool> answer;
    private readonly List<string> calls = new();

    /// <param name="answer">handles a call (given the line that names it) and says whether it replied; unanswered calls get the unknown-method error</param>
    private FakeBusService(DBusConnection connection, string path, Func<MethodContext, string, bool> answer)
    {
        this.connection = connection;
        this.answer = answer;
        Path = path;
    }

    public string Path { get; }
    public bool HandlesChildPaths => true;

    public IReadOnlyList<string> Calls
    {
        get { lock (calls) return calls.ToList(); }
    }

    public static async Task<FakeBusService> StartAsync(string address, string name, string path, Func<MethodContext, string, bool> answer)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new FakeBusService(connection, path, answer);
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(name);
        return service;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        string call = $"{request.PathAsString} {request.InterfaceAsString}.{request.MemberAsString}";
        lock (calls) calls.Add(call);
        if (!answer(context, call)) context.ReplyUnknownMethodError();
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}
