using System.Text;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// Text from outside (a device's sysfs name) made fit for a log line and the window: each run of control
/// characters (escape sequences' starts, line breaks, bells, NULs) becomes one space, and the ends are trimmed.
/// </summary>
internal static class PrintableText
{
    public static string Of(string text)
    {
        if (!text.AsSpan().ContainsAny(ControlCharacters)) return text.Trim();
        var clean = new StringBuilder(text.Length);
        bool inRun = false;
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                if (!inRun) clean.Append(' ');
                inRun = true;
                continue;
            }
            clean.Append(c);
            inRun = false;
        }
        return clean.ToString().Trim();
    }

    private static readonly System.Buffers.SearchValues<char> ControlCharacters = System.Buffers.SearchValues.Create(
        Enumerable.Range(0, 0x20).Append(0x7F).Concat(Enumerable.Range(0x80, 0x20)).Select(c => (char)c).ToArray());
}
