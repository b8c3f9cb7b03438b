using System.Text;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop;

/// <summary>Bounds of one kind of input file: its size in bytes, its lines, the length of one line.</summary>
internal readonly record struct InputLimits(long MaxBytes, int MaxLines, int MaxLineLength)
{
    /// <summary>A trace for --sensor replay: over four hours at 60 rows a second.</summary>
    public static readonly InputLimits Trace = new(64L * 1024 * 1024, 1_000_000, 256);

    /// <summary>A script for --script.</summary>
    public static readonly InputLimits Script = new(1024 * 1024, 100_000, 1024);
}

/// <summary>
/// Reads the files a command line names within fixed bounds: a FIFO or device in their place, a file or a line beyond
/// the bounds is refused at once with the bound in the message, instead of a hang or gigabytes of memory.
/// </summary>
internal static class InputFiles
{
    /// <summary>Longest part of a bad line quoted in a message.</summary>
    public const int QuoteLength = 60;

    /// <summary>Opens a regular file for reading; throws <see cref="InputException"/> for anything else or beyond the size bound.</summary>
    public static FileStream OpenRegular(string path, long maxBytes)
    {
        FileKind kind = LocalFiles.KindOf(path);
        if (kind == FileKind.Missing) throw new InputException($"{path}: no such file");
        if (LocalFiles.NotAFile(kind) is { } notAFile) throw new InputException($"{path}: cannot read it: {notAFile}");
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputException($"{path}: cannot read it: {e.Message}");
        }
        if (stream.Length > maxBytes)
        {
            long length = stream.Length;
            stream.Dispose();
            throw new InputException($"{path}: the file is {length} bytes, more than the limit of {maxBytes}");
        }
        return stream;
    }

    /// <summary>Calls <paramref name="line"/> with each line (number from 1, text without its line end), within the bounds.</summary>
    public static void ReadLines(string path, InputLimits limits, Action<int, string> line)
    {
        using var stream = OpenRegular(path, limits.MaxBytes);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var text = new StringBuilder();
        var chunk = new char[4096];
        int number = 1;
        long read = 0;
        int n;
        while ((n = reader.Read(chunk, 0, chunk.Length)) > 0)
        {
            read += n;
            if (read > limits.MaxBytes)
                throw new InputException($"{path}: the file grew beyond the limit of {limits.MaxBytes} bytes while it was read");
            int start = 0;
            for (int i = 0; i < n; i++)
            {
                if (chunk[i] != '\n') continue;
                Append(text, chunk.AsSpan(start, i - start), path, number, limits);
                line(number, TrimReturn(text));
                text.Clear();
                start = i + 1;
                if (++number > limits.MaxLines)
                    throw new InputException($"{path}: more than the limit of {limits.MaxLines} lines");
            }
            Append(text, chunk.AsSpan(start, n - start), path, number, limits);
        }
        if (text.Length > 0) line(number, TrimReturn(text));
    }

    /// <summary>The start of a text for a message, marked when it was cut.</summary>
    public static string Quote(string text) => text.Length <= QuoteLength ? text : string.Concat(text.AsSpan(0, QuoteLength), "…");

    private static void Append(StringBuilder text, ReadOnlySpan<char> part, string path, int number, InputLimits limits)
    {
        if (text.Length + part.Length > limits.MaxLineLength + 1)
            throw new InputException($"{path}: line {number}: longer than the limit of {limits.MaxLineLength} characters");
        text.Append(part);
    }

    private static string TrimReturn(StringBuilder text)
    {
        int length = text.Length;
        if (length > 0 && text[length - 1] == '\r') length--;
        return text.ToString(0, length);
    }
}

/// <summary>An input file that cannot be used; the message names it and says why.</summary>
internal sealed class InputException(string message) : Exception(message);
