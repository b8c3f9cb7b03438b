namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// The renderer's two faces, rasterised (or read back from the cache) on worker threads from the moment this is
/// made, so that the work overlaps opening the window. Each is sent to the GPU when first asked for (on the window's thread).
/// </summary>
internal sealed class SceneFonts : IDisposable
{
    private readonly PendingFace regular, bold;

    /// <param name="directory">where DejaVuSans.ttf and DejaVuSans-Bold.ttf are; default: assets/fonts beside the program</param>
    /// <param name="cache">where the rasterised faces are kept between starts; null rasterises them every time</param>
    public SceneFonts(string? directory = null, FontAtlasCache? cache = null)
    {
        directory ??= DefaultDirectory;
        regular = new PendingFace(Path.Combine(directory, "DejaVuSans.ttf"), cache);
        bold = new PendingFace(Path.Combine(directory, "DejaVuSans-Bold.ttf"), cache);
    }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    internal FontFace Regular => regular.Face;
    internal FontFace Bold => bold.Face;

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }

    private sealed class PendingFace : IDisposable
    {
        private readonly Task<FontAtlas> atlas;
        private FontFace? face;
        private bool disposed;

        public PendingFace(string path, FontAtlasCache? cache) => atlas = Task.Run(() => FontFace.BuildAtlas(path, cache));

        /// <summary>Waits for the rasterising if it is still running; a font file that failed throws its error here.</summary>
        public FontFace Face
        {
            get
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                if (face is null)
                {
                    try
                    {
                        face = new FontFace(atlas.GetAwaiter().GetResult());
                    }
                    finally
                    {
                        // an atlas the GPU refused is freed at once
                        if (face is null && atlas.IsCompletedSuccessfully) atlas.Result.Dispose();
                    }
                }
                return face;
            }
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (face is not null) face.Dispose();
            else
            {
                // wait for a worker still rasterising, so its memory is not left behind
                try { atlas.GetAwaiter().GetResult().Dispose(); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { }
            }
        }
    }
}
