using System.Runtime.InteropServices;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>
/// A pseudo-terminal of the test's own, standing in for a board on a serial port: the app opens the device at
/// <see cref="Path"/> (a link in the test's folder to the terminal's /dev/pts node, so a board "plugged in again" keeps
/// its name), the test writes what the board sends into the other side. Linux only.
/// </summary>
internal sealed partial class PseudoTerminal : IDisposable
{
    private const int ReadWrite = 2;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int WouldBlock = 11;
    private int master = -1;
    private int slave = -1;

    public PseudoTerminal(string linkPath)
    {
        Path = linkPath;
        Plug();
    }

    /// <summary>The name the app opens.</summary>
    public string Path { get; }

    /// <summary>The terminal behind the link now.</summary>
    public string Device { get; private set; } = "";

    /// <summary>Makes a new terminal and points the link at it, as a board plugged in.</summary>
    public void Plug()
    {
        // non-blocking: while nobody reads the other side, what the board sends is lost, as on a real line
        master = posix_openpt(ReadWrite | NoControllingTerminal | NonBlocking);
        if (master < 0 || grantpt(master) != 0 || unlockpt(master) != 0) throw new IOException($"no pseudo-terminal (error {Marshal.GetLastPInvokeError()})");
        var name = new byte[128];
        if (ptsname_r(master, name, name.Length) != 0) throw new IOException("no pseudo-terminal name");
        Device = System.Text.Encoding.ASCII.GetString(name, 0, Array.IndexOf(name, (byte)0));
        // The test holds the other end open too, raw, so nothing written before the app opens it is echoed or cooked.
        slave = open(Device, ReadWrite | NoControllingTerminal);
        if (slave < 0) throw new IOException($"cannot open {Device}");
        var settings = new byte[256];
        if (tcgetattr(slave, settings) != 0) throw new IOException("tcgetattr failed");
        cfmakeraw(settings);
        if (tcsetattr(slave, 0, settings) != 0) throw new IOException("tcsetattr failed");
        if (File.Exists(Path) || Directory.Exists(Path) || new FileInfo(Path).LinkTarget != null) File.Delete(Path);
        File.CreateSymbolicLink(Path, Device);
    }

    /// <summary>Closes the terminal and removes its name, as a board unplugged (udev removes its node).</summary>
    public void Unplug()
    {
        if (master >= 0) close(master);
        if (slave >= 0) close(slave);
        master = slave = -1;
        try
        {
            File.Delete(Path);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Writes what the board sends; false once it is unplugged.</summary>
    public unsafe bool Write(ReadOnlySpan<byte> bytes)
    {
        int fd = master;
        if (fd < 0) return false;
        fixed (byte* p = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = write(fd, p + done, bytes.Length - done);
                if (n < 0 && Marshal.GetLastPInvokeError() == WouldBlock) return true;
                if (n <= 0) return false;
                done += (int)n;
            }
        }
        return true;
    }

    public void Dispose() => Unplug();

    [LibraryImport("libc", SetLastError = true)]
    private static partial int posix_openpt(int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int grantpt(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int unlockpt(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int ptsname_r(int fd, byte[] buffer, nint length);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int tcgetattr(int fd, byte[] termios);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int tcsetattr(int fd, int when, byte[] termios);

    [LibraryImport("libc")]
    private static partial void cfmakeraw(byte[] termios);
}
