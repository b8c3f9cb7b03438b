using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// One sysfs value file kept open and re-read from offset 0 on every call, parsed from the
/// bytes in place so that polling allocates nothing.
/// </summary>
internal sealed class SysfsAttribute : IDisposable
{
    private readonly SafeFileHandle handle;
    private readonly byte[] buffer = new byte[64];

    private SysfsAttribute(string path, SafeFileHandle handle)
    {
        Path = path;
        this.handle = handle;
    }

    public string Path { get; }

    /// <summary>Most a sysfs value can hold: the kernel prints each into one page.</summary>
    internal const int MaxTextBytes = 4096;

    /// <summary>Opens the file and checks that it holds a number now.</summary>
    public static SysfsAttribute Open(string path)
    {
        SafeFileHandle handle = OpenRegular(path);
        var attribute = new SysfsAttribute(path, handle);
        try
        {
            // A busy device is still the device: its value comes once it is free.
            switch (attribute.Read(out _))
            {
                case ReadOutcome.Sample or ReadOutcome.Busy:
                    break;
                case ReadOutcome.NoAccess:
                    throw new SensorException($"{path}: cannot read (permission denied)");
                default:
                    throw new SensorException($"{path}: expected a number, found '{ReadText(path)}'");
            }
        }
        catch
        {
            attribute.Dispose();
            throw;
        }
        return attribute;
    }

    /// <summary>Linux's EBUSY, which .NET carries as the HResult of the IOException of a failed read.</summary>
    internal const int Ebusy = 16;

    /// <summary>The value now; <see cref="ReadOutcome.Failed"/> when the read fails or the file no longer holds a number.</summary>
    public ReadOutcome Read(out double value)
    {
        value = 0;
        int length;
        try
        {
            length = RandomAccess.Read(handle, buffer, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return OutcomeOf(e);
        }
        return TryParseDecimal(buffer.AsSpan(0, length), out value) ? ReadOutcome.Sample : ReadOutcome.Failed;
    }

    /// <summary>What a failed read means: busy (EBUSY), no access (EACCES, EPERM), or a failure.</summary>
    internal static ReadOutcome OutcomeOf(Exception e) => e switch
    {
        UnauthorizedAccessException => ReadOutcome.NoAccess,
        IOException { HResult: Ebusy } => ReadOutcome.Busy,
        _ => ReadOutcome.Failed,
    };

    /// <summary>
    /// A decimal in plain notation as the kernel prints it ("-123", "0.009576806"), surrounded by
    /// optional white space. Exponents are not part of that format and are rejected.
    /// </summary>
    internal static bool TryParseDecimal(ReadOnlySpan<byte> text, out double value)
    {
        value = 0;
        int i = 0;
        while (i < text.Length && IsSpace(text[i])) i++;
        bool negative = false;
        if (i < text.Length && (text[i] == (byte)'-' || text[i] == (byte)'+'))
        {
            negative = text[i] == (byte)'-';
            i++;
        }
        long mantissa = 0;
        int digits = 0, fractionDigits = 0;
        bool inFraction = false;
        for (; i < text.Length; i++)
        {
            byte c = text[i];
            if (c >= (byte)'0' && c <= (byte)'9')
            {
                if (digits == 18) return false;
                mantissa = mantissa * 10 + (c - '0');
                digits++;
                if (inFraction) fractionDigits++;
            }
            else if (c == (byte)'.' && !inFraction)
            {
                inFraction = true;
            }
            else
            {
                break;
            }
        }
        while (i < text.Length && IsSpace(text[i])) i++;
        if (digits == 0 || i != text.Length) return false;
        double result = mantissa;
        if (fractionDigits > 0) result /= Math.Pow(10, fractionDigits);
        value = negative ? -result : result;
        return true;
    }

    /// <summary>
    /// Reads a small file as text for set-up and error messages: one read of at most <see cref="MaxTextBytes"/>, as
    /// sysfs gives a value whole in one read, so a device linked in its place cannot make it read without end.
    /// </summary>
    internal static string ReadText(string path)
    {
        using SafeFileHandle handle = OpenRegular(path);
        var text = new byte[MaxTextBytes];
        int length;
        try
        {
            length = RandomAccess.Read(handle, text, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SensorException($"{path}: cannot read ({e.Message})", e);
        }
        return Encoding.ASCII.GetString(text, 0, length).Trim();
    }

    /// <summary>Opens a regular file; a FIFO in its place would block the open for ever, a device read without end.</summary>
    private static SafeFileHandle OpenRegular(string path)
    {
        if (LocalFiles.NotAFile(LocalFiles.KindOf(path)) is { } notAFile)
            throw new SensorException($"{path}: cannot open ({notAFile})");
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SensorException($"{path}: cannot open ({e.Message})", e);
        }
    }

    /// <summary>A set-up value such as a scale or offset, read once.</summary>
    internal static double ReadNumber(string path)
    {
        string text = ReadText(path);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            throw new SensorException($"{path}: expected a number, found '{text}'");
        return value;
    }

    private static bool IsSpace(byte c) => c is (byte)' ' or (byte)'\n' or (byte)'\t' or (byte)'\r';

    public void Dispose() => handle.Dispose();
}
