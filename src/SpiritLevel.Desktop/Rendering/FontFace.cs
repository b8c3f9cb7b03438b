using System.Numerics;
using System.Text;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// One TTF face rasterised once at a large size with mipmaps, so it stays crisp when drawn big and
/// smooth when drawn small. Lays text out line by line without building strings.
/// Needs the GL context; the rasterising itself (<see cref="FontAtlas"/>) does not.
/// </summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>Pixel size of the glyph atlas: the readout, the largest text, stays sharp up to a 4K monitor filled by the window.</summary>
    public const int AtlasSize = 192;

    /// <summary>Distance between baselines, in font sizes.</summary>
    public const float LineSpacing = 1.15f;

    private RlFont Font;
    private readonly Dictionary<int, float> advances = new();
    private readonly float fallbackAdvance;

    /// <summary>Takes the atlas over (it is empty afterwards).</summary>
    public FontFace(FontAtlas atlas)
    {
        Font = atlas.ToFont();
        if (!Raylib.IsFontValid(Font) || Font.GlyphCount == 0)
        {
            Raylib.UnloadFont(Font);
            throw new InvalidDataException("The font's atlas could not be sent to the GPU.");
        }
        Raylib.SetTextureFilter(Font.Texture, Raylib_cs.TextureFilter.Trilinear);
        unsafe
        {
            for (int i = 0; i < Font.GlyphCount; i++)
            {
                var glyph = Font.Glyphs[i];
                advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width;
            }
        }
        fallbackAdvance = advances.TryGetValue('?', out var q) ? q : AtlasSize * 0.5f;
    }

    /// <summary>The glyphs of a face at the atlas size; runs on any thread.</summary>
    public static FontAtlas BuildAtlas(string path) => FontAtlas.Build(path, AtlasSize, Codepoints());

    /// <summary>Printable ASCII, Latin-1, and the few signs the texts use beyond it.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E });
        return list.ToArray();
    }

    /// <summary>Width of one line (a range of the text without line breaks) at a font size.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float fontSize)
    {
        float scale = fontSize / Font.BaseSize;
        float width = 0;
        while (!line.IsEmpty)
        {
            Rune.DecodeFromUtf16(line, out var rune, out int used);
            line = line[used..];
            width += (advances.TryGetValue(rune.Value, out var a) ? a : fallbackAdvance) * scale;
        }
        return width;
    }

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/>, in the current (y-down) transform.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float fontSize, RlColor tint)
    {
        float scale = fontSize / Font.BaseSize;
        float x = topLeft.X;
        while (!line.IsEmpty)
        {
            Rune.DecodeFromUtf16(line, out var rune, out int used);
            line = line[used..];
            int cp = rune.Value;
            bool known = advances.TryGetValue(cp, out var a);
            if (cp != ' ' && cp != 0xA0) Raylib.DrawTextCodepoint(Font, known ? cp : '?', new Vector2(x, topLeft.Y), fontSize, tint);
            x += (known ? a : fallbackAdvance) * scale;
        }
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
