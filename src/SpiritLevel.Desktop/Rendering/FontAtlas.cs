using System.Security.Cryptography;
using Raylib = Raylib_cs.Raylib;
using RlGlyph = Raylib_cs.GlyphInfo;
using RlImage = Raylib_cs.Image;
using RlRect = Raylib_cs.Rectangle;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// A face's glyphs rasterised into one picture with its mipmaps, all in main memory: the part of loading a
/// font that needs no GL context, so it can run on another thread while the window opens.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Space round each glyph in the atlas, in pixels (raylib's own default, which its drawing expects).</summary>
    public const int GlyphPadding = 4;

    private RlGlyph* glyphs;
    private RlRect* recs;
    private RlImage image;

    private FontAtlas(int baseSize, int glyphCount, RlGlyph* glyphs, RlRect* recs, RlImage image)
    {
        BaseSize = baseSize;
        GlyphCount = glyphCount;
        this.glyphs = glyphs;
        this.recs = recs;
        this.image = image;
    }

    public int BaseSize { get; }
    public int GlyphCount { get; }

    /// <exception cref="FileNotFoundException">no such file</exception>
    /// <exception cref="InvalidDataException">not a font raylib can read</exception>
    public static FontAtlas Build(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file not found: {path}", path);
        return Build(File.ReadAllBytes(path), path, size, codepoints);
    }

    /// <param name="data">the font file's bytes</param>
    /// <param name="path">where they came from, for the messages</param>
    /// <exception cref="InvalidDataException">not a font raylib can read</exception>
    public static FontAtlas Build(byte[] data, string path, int size, int[] codepoints)
    {
        RlGlyph* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, Raylib_cs.FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"Font file could not be read: {path}");
        RlRect* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            throw new InvalidDataException($"Font file could not be read: {path}");
        }
        atlas.Height = AtlasRows.Kept(atlas.Height, LowestEdge(recs, codepoints.Length) + GlyphPadding);
        return new FontAtlas(size, codepoints.Length, glyphs, recs, WithMipmaps(atlas));
    }

    private static int LowestEdge(RlRect* recs, int count)
    {
        float lowest = 0;
        for (int i = 0; i < count; i++) lowest = Math.Max(lowest, recs[i].Y + recs[i].Height);
        return (int)MathF.Ceiling(lowest);
    }

    private const ulong FileMagic = 0x53414C5441544C53; // "SLTATLAS"

    /// <summary>
    /// Writes the atlas as <see cref="Read"/> takes it back: the glyph metrics and rectangles and the picture with its
    /// mipmaps, behind <paramref name="key"/>, which names what it was made from, and followed by a SHA-256 of all
    /// of that, so a file damaged on the disk is told from a good one.
    /// </summary>
    public void Write(Stream stream, ReadOnlySpan<byte> key)
    {
        ObjectDisposedException.ThrowIf(glyphs == null || image.Data == null, this);
        if (!HasMipmappedPicture) throw new InvalidOperationException("Only a grey-and-alpha atlas with its mipmaps is written.");
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var hashed = new HashingStream(stream, hash);
        using (var writer = new BinaryWriter(hashed, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(FileMagic);
            writer.Write(key.Length);
            writer.Write(key);
            writer.Write(BaseSize);
            writer.Write(GlyphCount);
            writer.Write(image.Width);
            writer.Write(image.Height);
            writer.Write(image.Mipmaps);
            writer.Write((int)image.Format);
            for (int i = 0; i < GlyphCount; i++)
            {
                writer.Write(glyphs[i].Value);
                writer.Write(glyphs[i].OffsetX);
                writer.Write(glyphs[i].OffsetY);
                writer.Write(glyphs[i].AdvanceX);
                writer.Write(recs[i].X);
                writer.Write(recs[i].Y);
                writer.Write(recs[i].Width);
                writer.Write(recs[i].Height);
            }
            long bytes = ChainBytes(image);
            writer.Write(bytes);
            writer.Flush();
            hashed.Write(new ReadOnlySpan<byte>(image.Data, checked((int)bytes)));
        }
        stream.Write(hash.GetHashAndReset());
    }

    /// <summary>Length of the checksum that ends a written atlas.</summary>
    public const int ChecksumLength = 32;

    /// <summary>
    /// The widest or tallest atlas raylib makes for <paramref name="count"/> glyphs of <paramref name="size"/> pixels:
    /// the power of two above 1.4 times the side of their area, the glyphs of a text face being on average no wider
    /// than its size.
    /// </summary>
    public static int MaxSide(int size, int count)
    {
        double area = (double)count * (size + 2.0 * GlyphPadding) * (size + 2.0 * GlyphPadding);
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Ceiling(Math.Sqrt(area) * 1.4));
    }

    /// <summary>
    /// An atlas written by <see cref="Write"/> behind the same <paramref name="key"/>, of the glyphs
    /// <paramref name="codepoints"/> at <paramref name="size"/> pixels; null for anything else: another key or layout, a
    /// short file, one whose checksum does not match its content, or one whose sizes and glyph values are beyond what
    /// those glyphs can have. Its glyphs carry no pictures of their own: drawing reads them from the atlas.
    /// </summary>
    public static FontAtlas? Read(Stream stream, ReadOnlySpan<byte> key, int[] codepoints, int size)
    {
        RlGlyph* glyphs = null;
        RlRect* recs = null;
        byte* chain = null;
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var hashed = new HashingStream(stream, hash);
            using var reader = new BinaryReader(hashed, System.Text.Encoding.UTF8, leaveOpen: true);
            if (reader.ReadUInt64() != FileMagic || reader.ReadInt32() != key.Length || !reader.ReadBytes(key.Length).AsSpan().SequenceEqual(key)) return null;
            int baseSize = reader.ReadInt32(), count = reader.ReadInt32();
            int width = reader.ReadInt32(), height = reader.ReadInt32(), levels = reader.ReadInt32(), format = reader.ReadInt32();
            int maxSide = MaxSide(size, codepoints.Length);
            if (count != codepoints.Length || baseSize != size || width is <= 0 || width > maxSide || height is <= 0 || height > width) return null;
            if (format != (int)Raylib_cs.PixelFormat.UncompressedGrayAlpha || levels != MipmapChain.LevelCount(width, height)) return null;
            glyphs = (RlGlyph*)Raylib.MemAlloc((uint)(count * sizeof(RlGlyph)));
            recs = (RlRect*)Raylib.MemAlloc((uint)(count * sizeof(RlRect)));
            for (int i = 0; i < count; i++)
            {
                glyphs[i] = new RlGlyph { Value = reader.ReadInt32(), OffsetX = reader.ReadInt32(), OffsetY = reader.ReadInt32(), AdvanceX = reader.ReadInt32() };
                recs[i] = new RlRect(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                if (!Plausible(glyphs[i], recs[i], codepoints[i], size, width, height)) return null;
            }
            var picture = new RlImage { Width = width, Height = height, Mipmaps = levels, Format = (Raylib_cs.PixelFormat)format };
            long bytes = ChainBytes(picture);
            if (reader.ReadInt64() != bytes) return null;
            chain = (byte*)Raylib.MemAlloc((uint)bytes);
            hashed.ReadExactly(new Span<byte>(chain, (int)bytes));
            Span<byte> stored = stackalloc byte[ChecksumLength];
            stream.ReadExactly(stored);
            if (!stored.SequenceEqual(hash.GetHashAndReset()) || stream.ReadByte() != -1) return null;
            picture.Data = chain;
            var atlas = new FontAtlas(baseSize, count, glyphs, recs, picture);
            glyphs = null;
            recs = null;
            chain = null;
            return atlas;
        }
        catch (EndOfStreamException)
        {
            return null;
        }
        finally
        {
            if (glyphs != null) Raylib.MemFree(glyphs);
            if (recs != null) Raylib.MemFree(recs);
            if (chain != null) Raylib.MemFree(chain);
        }
    }

    /// <summary>A glyph as rasterising <paramref name="codepoint"/> at <paramref name="size"/> pixels can give it: its rectangle inside the atlas.</summary>
    private static bool Plausible(RlGlyph glyph, RlRect rect, int codepoint, int size, int width, int height)
    {
        int reach = 4 * size;
        return glyph.Value == codepoint
            && Math.Abs(glyph.OffsetX) <= reach && Math.Abs(glyph.OffsetY) <= reach && glyph.AdvanceX >= 0 && glyph.AdvanceX <= reach
            && float.IsFinite(rect.X) && float.IsFinite(rect.Y) && float.IsFinite(rect.Width) && float.IsFinite(rect.Height)
            && rect.X >= 0 && rect.Y >= 0 && rect.Width >= 0 && rect.Height >= 0 && rect.Width <= reach && rect.Height <= reach
            && rect.X + rect.Width <= width && rect.Y + rect.Height <= height;
    }

    /// <summary>Whether the picture is grey and alpha with every mipmap level, the only kind <see cref="Write"/> takes.</summary>
    public bool HasMipmappedPicture =>
        image.Data != null && image.Format == Raylib_cs.PixelFormat.UncompressedGrayAlpha && image.Mipmaps == MipmapChain.LevelCount(image.Width, image.Height);

    private static long ChainBytes(RlImage picture) => MipmapChain.TotalBytes(picture.Width, picture.Height, 2);

    /// <summary>Width in pixels of the atlas.</summary>
    public int Width => image.Width;

    /// <summary>Height in pixels of the atlas as a raylib font sees it (its texture's height).</summary>
    public int Height => image.Height;

    /// <summary>The row just below the lowest glyph (its padding not counted).</summary>
    public int LowestGlyphEdge
    {
        get
        {
            ObjectDisposedException.ThrowIf(recs == null, this);
            return LowestEdge(recs, GlyphCount);
        }
    }

    /// <summary>The mipmap levels the picture has, the full-size one first.</summary>
    public int Levels => image.Mipmaps;

    /// <summary>
    /// Sends the picture from mipmap level <paramref name="firstLevel"/> down to the GPU (needs the GL context). The
    /// texture is described at the atlas's full size, so glyph rectangles address the same places in it: a GPU samples
    /// a level of the smaller texture exactly where it would sample the level below it in the whole one.
    /// </summary>
    public Raylib_cs.Texture2D Upload(int firstLevel)
    {
        ObjectDisposedException.ThrowIf(image.Data == null, this);
        int levels = Math.Max(1, image.Mipmaps);
        firstLevel = Math.Clamp(firstLevel, 0, levels - 1);
        const int bytesPerPixel = 2; // grey and alpha, as the mipmaps are made
        if (image.Format != Raylib_cs.PixelFormat.UncompressedGrayAlpha) firstLevel = 0;
        long offset = 0;
        int width = image.Width, height = image.Height;
        for (int level = 0; level < firstLevel; level++)
        {
            offset += (long)width * height * bytesPerPixel;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        var part = new RlImage { Data = (byte*)image.Data + offset, Width = width, Height = height, Mipmaps = levels - firstLevel, Format = image.Format };
        var texture = Raylib.LoadTextureFromImage(part);
        return texture.Id == 0 ? texture : texture with { Width = image.Width, Height = image.Height, Mipmaps = levels };
    }

    /// <summary>The pen advance of every glyph (its width where the face gives none); needs no GL context.</summary>
    public GlyphAdvances Advances()
    {
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        var advances = new Dictionary<int, float>(GlyphCount);
        for (int i = 0; i < GlyphCount; i++)
            advances[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : recs[i].Width;
        return new GlyphAdvances(advances, BaseSize);
    }

    /// <summary>
    /// Hands the glyph tables over to a raylib font drawn from <paramref name="texture"/>; the font owns them (and the
    /// texture) from then on and is freed with UnloadFont. The atlas keeps its picture for <see cref="Upload"/>.
    /// </summary>
    public Raylib_cs.Font ToFont(Raylib_cs.Texture2D texture)
    {
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        var font = new Raylib_cs.Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        glyphs = null;
        recs = null;
        return font;
    }

    /// <summary>
    /// The atlas followed by each half-size level down to one pixel, every pixel the mean of the four under it,
    /// as the GL's own mipmap generation would make them but without a round trip through the driver.
    /// </summary>
    private static RlImage WithMipmaps(RlImage atlas)
    {
        const int bytesPerPixel = 2; // grey and alpha
        if (atlas.Format != Raylib_cs.PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return atlas;
        int levels = MipmapChain.LevelCount(atlas.Width, atlas.Height);
        long total = MipmapChain.TotalBytes(atlas.Width, atlas.Height, bytesPerPixel);
        byte* all = (byte*)Raylib.MemAlloc((uint)total);
        var source = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bytesPerPixel);
        MipmapChain.Fill(source, new Span<byte>(all, (int)total), atlas.Width, atlas.Height, bytesPerPixel);
        Raylib.UnloadImage(atlas);
        return new RlImage { Data = all, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
    }

    public void Dispose()
    {
        if (glyphs != null) Raylib.UnloadFontData(glyphs, GlyphCount);
        if (recs != null) Raylib.MemFree(recs);
        if (image.Data != null) Raylib.UnloadImage(image);
        glyphs = null;
        recs = null;
        image = default;
    }
}

/// <summary>
/// raylib packs the glyphs from the top of an atlas sized to a power of two for a guess at their area, which often
/// leaves the lower half empty; that half would be sent to the GPU, and filtered into every mipmap, for nothing.
/// </summary>
internal static class AtlasRows
{
    /// <summary>
    /// The rows to keep: the smallest power of two that holds <paramref name="used"/> rows, at most the whole
    /// <paramref name="height"/>. Kept a power of two, every mipmap level a glyph is drawn from holds the same
    /// pixels as before, at the same places, down to text a few pixels high; only the smallest levels differ.
    /// </summary>
    public static int Kept(int height, int used)
    {
        int kept = 1;
        while (kept < used && kept < height) kept *= 2;
        return Math.Min(kept, height);
    }
}

/// <summary>A picture and its successive half-size levels, laid out one after the other as the GL upload reads them.</summary>
internal static class MipmapChain
{
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    public static long TotalBytes(int width, int height, int bytesPerPixel)
    {
        long total = 0;
        for (int level = 0, w = width, h = height; level < LevelCount(width, height); level++)
        {
            total += (long)w * h * bytesPerPixel;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>Copies the picture into the start of <paramref name="chain"/> and box-filters every level after it from the one before.</summary>
    public static void Fill(ReadOnlySpan<byte> picture, Span<byte> chain, int width, int height, int bytesPerPixel)
    {
        picture[..(width * height * bytesPerPixel)].CopyTo(chain);
        int offset = 0;
        int w = width, h = height;
        for (int level = 1; level < LevelCount(width, height); level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var from = chain.Slice(offset, w * h * bytesPerPixel);
            var to = chain.Slice(offset + from.Length, nw * nh * bytesPerPixel);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < bytesPerPixel; c++)
                    {
                        int sum = from[(y0 * w + x0) * bytesPerPixel + c] + from[(y0 * w + x1) * bytesPerPixel + c]
                                + from[(y1 * w + x0) * bytesPerPixel + c] + from[(y1 * w + x1) * bytesPerPixel + c];
                        to[(y * nw + x) * bytesPerPixel + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            offset += from.Length;
            w = nw;
            h = nh;
        }
    }
}

/// <summary>Passes bytes through to another stream and hashes them on the way, read or written.</summary>
internal sealed class HashingStream(Stream inner, IncrementalHash hash) : Stream
{
    public override bool CanRead => inner.CanRead;
    public override bool CanSeek => false;
    public override bool CanWrite => inner.CanWrite;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = inner.Read(buffer);
        hash.AppendData(buffer[..n]);
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        hash.AppendData(buffer);
        inner.Write(buffer);
    }

    public override void Flush() => inner.Flush();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
