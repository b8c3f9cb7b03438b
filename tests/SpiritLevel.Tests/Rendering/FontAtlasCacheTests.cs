using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Rendering;

/// <summary>A face's atlas kept on disk comes back exactly as rasterised, and a file that does not match is made anew.</summary>
public sealed class FontAtlasCacheTests : IDisposable
{
    private static readonly string Font = Path.Combine(SceneFonts.DefaultDirectory, "DejaVuSans-Bold.ttf");
    private static readonly byte[] Key = [1, 2, 3, 4];
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("font-cache-");

    public void Dispose() => folder.Delete(recursive: true);

    private static byte[] Written(FontAtlas atlas)
    {
        using var stream = new MemoryStream();
        atlas.Write(stream, Key);
        return stream.ToArray();
    }

    private static byte[] Rasterised()
    {
        using var atlas = FontFace.BuildAtlas(Font);
        return Written(atlas);
    }

    private FontAtlasCache Cache => new(Path.Combine(folder.FullName, "fonts"));

    private byte[] Loaded()
    {
        using var atlas = FontFace.BuildAtlas(Font, Cache);
        return Written(atlas);
    }

    private string CacheFile => Cache.FileFor(Font, FontFace.AtlasSize);

    [Fact]
    public void An_atlas_read_back_holds_the_same_glyphs_and_picture()
    {
        byte[] written = Rasterised();
        using var read = FontAtlas.Read(new MemoryStream(written), Key, FontFace.Codepoints(), FontFace.AtlasSize);
        Assert.NotNull(read);
        Assert.Equal(written, Written(read));
    }

    [Fact]
    public void A_start_after_the_first_reads_the_kept_atlas()
    {
        byte[] rasterised = Rasterised();
        var first = Cache;
        using (var atlas = FontFace.BuildAtlas(Font, first)) Assert.Equal(rasterised, Written(atlas));
        Assert.Equal(1, first.Rasterised);
        Assert.True(File.Exists(CacheFile));

        var second = Cache;
        using (var atlas = FontFace.BuildAtlas(Font, second)) Assert.Equal(rasterised, Written(atlas));
        Assert.Equal(0, second.Rasterised);
    }

    // the kept file: magic, key length and the key (a SHA-256), base size, glyph count, width, height, levels,
    // format, then 32 bytes a glyph (value, offsets, advance, rectangle), the picture, and its checksum
    private const int WidthAt = 8 + 4 + 32 + 8, FirstGlyphAt = 8 + 4 + 32 + 24;

    /// <summary>A changed file with its checksum made again, as a forger (or a bug) would write it.</summary>
    private static byte[] Resealed(byte[] file, Action<byte[]> change)
    {
        var c = (byte[])file.Clone();
        change(c);
        System.Security.Cryptography.SHA256.HashData(c.AsSpan(0, c.Length - FontAtlas.ChecksumLength)).CopyTo(c.AsSpan(c.Length - FontAtlas.ChecksumLength));
        return c;
    }

    private static void SetFloat(byte[] c, int at, float value) => BitConverter.TryWriteBytes(c.AsSpan(at), value);

    private static void SetInt(byte[] c, int at, int value) => BitConverter.TryWriteBytes(c.AsSpan(at), value);

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut short", b => b[..(b.Length / 2)] },
        { "another key", b => { var c = (byte[])b.Clone(); c[20] ^= 0xFF; return c; } },
        { "a glyph count that does not match", b => { var c = (byte[])b.Clone(); c[8 + 4 + 32 + 4] ^= 0x01; return c; } },
        { "a byte too many", b => [.. b, 0] },
        { "not an atlas", _ => "hello"u8.ToArray() },
        { "zeroed pixels", b => { var c = (byte[])b.Clone(); Array.Clear(c, c.Length / 2, c.Length / 2 - FontAtlas.ChecksumLength); return c; } },
        { "a changed pixel", b => { var c = (byte[])b.Clone(); c[^(FontAtlas.ChecksumLength + 1)] ^= 0xFF; return c; } },
        { "a NaN glyph rectangle", b => Resealed(b, c => SetFloat(c, FirstGlyphAt + 16, float.NaN)) },
        { "a glyph rectangle beyond the atlas", b => Resealed(b, c => SetFloat(c, FirstGlyphAt + 24, 1e9f)) },
        { "a negative glyph rectangle", b => Resealed(b, c => SetFloat(c, FirstGlyphAt + 20, -5f)) },
        { "a glyph of another character", b => Resealed(b, c => SetInt(c, FirstGlyphAt, 0x263A)) },
        { "a huge advance", b => Resealed(b, c => SetInt(c, FirstGlyphAt + 12, int.MaxValue)) },
        { "an atlas wider than the glyphs need", b => Resealed(b, c => SetInt(c, WidthAt, 16384)) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_kept_file_that_does_not_match_is_rasterised_again_and_written_over(string name, Func<byte[], byte[]> damage)
    {
        byte[] rasterised = Rasterised();
        Loaded();
        byte[] good = File.ReadAllBytes(CacheFile);
        File.WriteAllBytes(CacheFile, damage(good));
        Assert.True(rasterised.AsSpan().SequenceEqual(Loaded()), name);
        // and the next start finds a good file again
        Assert.True(good.AsSpan().SequenceEqual(File.ReadAllBytes(CacheFile)), name);
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_kept_file_is_not_opened_and_is_replaced_by_a_good_file()
    {
        Directory.CreateDirectory(Cache.Directory);
        SystemTools.MakeFifo(CacheFile);
        // opening the FIFO would wait for a writer that never comes: the watchdog turns that into a failure
        byte[] loaded = await Task.Run(Loaded).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(Rasterised(), loaded);
        Assert.Equal(FileKind.Regular, LocalFiles.KindOf(CacheFile));
    }

    [Fact]
    public void The_bound_on_a_kept_atlas_holds_the_one_rasterised()
    {
        using var atlas = FontFace.BuildAtlas(Font);
        int bound = FontAtlas.MaxSide(FontFace.AtlasSize, FontFace.Codepoints().Length);
        Assert.True(atlas.Width <= bound && atlas.Height <= bound, $"{atlas.Width}x{atlas.Height} beyond {bound}");
    }

    [Fact]
    public void A_folder_that_cannot_be_made_still_gives_the_atlas()
    {
        // a file where the cache folder would go
        string blocked = Path.Combine(folder.FullName, "fonts");
        File.WriteAllText(blocked, "");
        Assert.Equal(Rasterised(), Loaded());
    }
}
