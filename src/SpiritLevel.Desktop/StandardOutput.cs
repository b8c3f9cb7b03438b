using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SpiritLevel.Desktop;

/// <summary>
/// Standard output as a writer that reports a failed write. The console's own writer drops the error of a pipe
/// whose reader has gone (so "--watch | head -1" would run for ever); a file stream on the same descriptor throws it.
/// </summary>
internal static class StandardOutput
{
    public static TextWriter Open()
    {
        if (OperatingSystem.IsWindows()) return Console.Out;
        try
        {
            var stream = new FileStream(new SafeFileHandle(1, ownsHandle: false), FileAccess.Write, bufferSize: 0);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // no usable descriptor 1 (closed at the start): the console's writer, which discards
            return Console.Out;
        }
    }
}
