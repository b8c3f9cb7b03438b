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

    /// <summary>
    /// The first mipmap level sent to the GPU when the face is made. Text no larger than half the atlas size is drawn from
    /// this level and smaller ones only, so the first frame waits for a quarter of the picture; the full-size level follows
    /// after it (<see cref="LoadFullDetail"/>), or at once for a text that would sample it.
    /// </summary>
    public const int FirstUploadedLevel = 1;

    /// <summary>
    /// How far below the coarsest detail the GPU could pick a text must stay to be drawn without the full-size level:
    /// a margin for rounding in its derivatives.
    /// </summary>
    private const float DetailMargin = 1.01f;

    private RlFont Font;
    private readonly GlyphAdvances advances;
    private FontAtlas? pending;

    /// <summary>Takes the atlas over; its glyph tables go to the font, its picture is kept until the full-size level is sent.</summary>
    public FontFace(FontAtlas atlas)
    {
        var texture = atlas.Upload(FirstUploadedLevel);
        if (texture.Id == 0 || atlas.GlyphCount == 0)
        {
            Raylib.UnloadTexture(texture);
            atlas.Dispose();
            throw new InvalidDataException("The font's atlas could not be sent to the GPU.");
        }
        advances = atlas.Advances();
        Font = atlas.ToFont(texture);
        if (atlas.Levels > FirstUploadedLevel) pending = atlas;
        else atlas.Dispose();
        Raylib.SetTextureFilter(Font.Texture, Raylib_cs.TextureFilter.Trilinear);
    }

    /// <summary>The pen advances of the face's glyphs, for laying text out.</summary>
    public GlyphAdvances Advances => advances;

    /// <summary>Whether the GPU holds every level of the atlas (text of any size draws as from the whole picture).</summary>
    public bool HasFullDetail => pending is null;

    /// <summary>
    /// Sends the whole atlas to the GPU in place of the levels sent so far. Glyphs already queued are drawn first,
    /// from the texture they were queued with.
    /// </summary>
    public void LoadFullDetail()
    {
        if (pending is null) return;
        var full = pending.Upload(0);
        if (full.Id == 0) return;
        Raylib.SetTextureFilter(full, Raylib_cs.TextureFilter.Trilinear);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(Font.Texture);
        Font.Texture = full;
        pending.Dispose();
        pending = null;
    }

    /// <summary>Sends the full-size level first if a text of <paramref name="fontSize"/> under <paramref name="unitsToPixels"/> could sample it.</summary>
    public void PrepareFor(Matrix3x2 unitsToPixels, float fontSize)
    {
        if (pending is not null && SamplesFullSizeLevel(unitsToPixels, fontSize, Font.BaseSize)) LoadFullDetail();
    }

    /// <summary>
    /// Whether a text of <paramref name="fontSize"/> under <paramref name="unitsToPixels"/> could be sampled from the
    /// atlas's full-size level: unless a step of one pixel along some screen axis moves at least two atlas pixels along
    /// one of its axes. That largest of the four derivatives is the least a GPU may base its level of detail on.
    /// </summary>
    public static bool SamplesFullSizeLevel(Matrix3x2 unitsToPixels, float fontSize, int baseSize)
    {
        float det = unitsToPixels.GetDeterminant();
        if (!float.IsFinite(det)) return true;
        // squashed flat (a widget scaled to nothing): its glyphs cover no pixel
        if (det == 0 || fontSize <= 0) return false;
        // pixels to text units is the inverse of the linear part; to atlas pixels, times the atlas size over the font size
        float k = baseSize / (fontSize * det);
        float largest = MathF.Max(MathF.Max(MathF.Abs(unitsToPixels.M22 * k), MathF.Abs(unitsToPixels.M12 * k)),
            MathF.Max(MathF.Abs(unitsToPixels.M21 * k), MathF.Abs(unitsToPixels.M11 * k)));
        return !(largest >= (1 << FirstUploadedLevel) * DetailMargin);
    }

    /// <summary>The glyphs of a face at the atlas size, from the cache where one is given; runs on any thread.</summary>
    public static FontAtlas BuildAtlas(string path, FontAtlasCache? cache = null) =>
        cache is null ? FontAtlas.Build(path, AtlasSize, Codepoints()) : cache.Load(path, AtlasSize, Codepoints());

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
    public float MeasureLine(ReadOnlySpan<char> line, float fontSize) => advances.MeasureLine(line, fontSize);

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
            bool known = advances.TryGet(cp, out var a);
            if (cp != ' ' && cp != 0xA0) Raylib.DrawTextCodepoint(Font, known ? cp : '?', new Vector2(x, topLeft.Y), fontSize, tint);
            x += (known ? a : advances.Fallback) * scale;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadFont(Font);
        pending?.Dispose();
        pending = null;
    }
}
