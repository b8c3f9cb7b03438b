using System.Text;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop;

/// <summary>
/// Standard output as a writer that reports a failed write. The console's own writer drops the error of a pipe
/// whose reader has gone (so "--watch | head -1" would run for ever); this one writes to the descriptor as it is,
/// at its own offset (shared with the shell and whoever else writes there), and throws what the system says.
/// </summary>
internal static class StandardOutput
{
    public static TextWriter Open() => OperatingSystem.IsWindows()
        ? Console.Out
        : new StreamWriter(new DescriptorStream(1), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };

    /// <summary>Writes straight to a descriptor the process was given, which it does not own.</summary>
    private sealed class DescriptorStream(int descriptor) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer) => LocalFiles.WriteAll(descriptor, buffer);

        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
