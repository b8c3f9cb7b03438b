using System.Text;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>How far each glyph of a face moves the pen, at the size it was rasterised at: what laying a line out needs.</summary>
internal sealed class GlyphAdvances
{
    private readonly Dictionary<int, float> advances;

    public GlyphAdvances(Dictionary<int, float> advances, int baseSize)
    {
        this.advances = advances;
        BaseSize = baseSize;
        Fallback = advances.TryGetValue('?', out var q) ? q : baseSize * 0.5f;
    }

    public int BaseSize { get; }

    /// <summary>The advance of a character the face lacks (drawn as its "?").</summary>
    public float Fallback { get; }

    public bool TryGet(int codepoint, out float advance) => advances.TryGetValue(codepoint, out advance);

    /// <summary>Width of one line (a range of the text without line breaks) at a font size.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float fontSize)
    {
        float scale = fontSize / BaseSize;
        float width = 0;
        while (!line.IsEmpty)
        {
            Rune.DecodeFromUtf16(line, out var rune, out int used);
            line = line[used..];
            width += (advances.TryGetValue(rune.Value, out var a) ? a : Fallback) * scale;
        }
        return width;
    }
}
