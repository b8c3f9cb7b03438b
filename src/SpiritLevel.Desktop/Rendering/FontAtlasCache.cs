using System.Security.Cryptography;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// Keeps each face's rasterised atlas in a folder between starts, so a start reads it back instead of rasterising the
/// glyphs again. A file is named by the face and size and holds a hash of everything the atlas is made from (the font
/// file's bytes, the size, the glyphs, the rasteriser's version) and a checksum of its own content; a file that does
/// not match, fails its checksum, holds values those glyphs cannot have or cannot be read is rasterised anew and
/// written over. Failing to write only means the next start rasterises too.
/// </summary>
internal sealed class FontAtlasCache(string directory)
{
    /// <summary>Raised whenever what is written or how the atlas is made changes, so older files are made anew.</summary>
    private const int LayoutVersion = 2;

    public string Directory { get; } = directory;

    /// <summary>How many atlases this cache rasterised because it held no good file for them.</summary>
    public int Rasterised { get; private set; }

    /// <summary>The per-user cache folder (XDG_CACHE_HOME, else ~/.cache) plus spirit-level/fonts.</summary>
    public static string DefaultDirectory()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") ?? "";
        string root = Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(AppEnvironment.HomeDir(), ".cache");
        return Path.Combine(root, "spirit-level", "fonts");
    }

    /// <summary>The face's atlas from the folder if it holds a matching one, else rasterised (and then kept there).</summary>
    /// <exception cref="FileNotFoundException">no such font file</exception>
    /// <exception cref="InvalidDataException">not a font raylib can read</exception>
    public FontAtlas Load(string fontPath, int size, int[] codepoints)
    {
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"Font file not found: {fontPath}", fontPath);
        byte[] font = File.ReadAllBytes(fontPath);
        byte[] key = Key(font, size, codepoints);
        string file = FileFor(fontPath, size);
        if (TryRead(file, key, codepoints, size) is { } kept) return kept;
        var atlas = FontAtlas.Build(font, fontPath, size, codepoints);
        Rasterised++;
        TryWrite(file, key, atlas);
        return atlas;
    }

    public string FileFor(string fontPath, int size) => Path.Combine(Directory, $"{Path.GetFileNameWithoutExtension(fontPath)}-{size}.atlas");

    private static byte[] Key(byte[] font, int size, int[] codepoints)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BitConverter.GetBytes(LayoutVersion));
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(typeof(Raylib_cs.Raylib).Assembly.GetName().Version?.ToString() ?? ""));
        hash.AppendData(BitConverter.GetBytes(size));
        hash.AppendData(BitConverter.GetBytes(FontAtlas.GlyphPadding));
        foreach (int c in codepoints) hash.AppendData(BitConverter.GetBytes(c));
        hash.AppendData(font);
        return hash.GetHashAndReset();
    }

    private static FontAtlas? TryRead(string file, byte[] key, int[] codepoints, int size)
    {
        // a FIFO in the file's place would block the open, and the start with it
        if (LocalFiles.KindOf(file) != FileKind.Regular) return null;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
            return FontAtlas.Read(stream, key, codepoints, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void TryWrite(string file, byte[] key, FontAtlas atlas)
    {
        if (!atlas.HasMipmappedPicture) return;
        string temporary = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1 << 16))
                atlas.Write(stream, key);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}
