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
        using var read = FontAtlas.Read(new MemoryStream(written), Key, FontFace.Codepoints().Length);
        Assert.NotNull(read);
        Assert.Equal(written, Written(read));
    }

    [Fact]
    public void A_start_after_the_first_reads_the_kept_atlas()
    {
        byte[] rasterised = Rasterised();
        Assert.Equal(rasterised, Loaded());
        Assert.True(File.Exists(CacheFile));
        // a changed pixel in the kept picture shows that the next load took the file rather than rasterising
        byte[] kept = File.ReadAllBytes(CacheFile);
        kept[^1] ^= 0xFF;
        File.WriteAllBytes(CacheFile, kept);
        byte[] loaded = Loaded();
        Assert.NotEqual(rasterised, loaded);
        Assert.Equal(rasterised[^1] ^ 0xFF, loaded[^1]);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut short", b => b[..(b.Length / 2)] },
        { "another key", b => { var c = (byte[])b.Clone(); c[20] ^= 0xFF; return c; } },
        { "a glyph count that does not match", b => { var c = (byte[])b.Clone(); c[8 + 4 + 32 + 4] ^= 0x01; return c; } },
        { "a byte too many", b => [.. b, 0] },
        { "not an atlas", _ => "hello"u8.ToArray() },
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
    public void A_folder_that_cannot_be_made_still_gives_the_atlas()
    {
        // a file where the cache folder would go
        string blocked = Path.Combine(folder.FullName, "fonts");
        File.WriteAllText(blocked, "");
        Assert.Equal(Rasterised(), Loaded());
    }
}
