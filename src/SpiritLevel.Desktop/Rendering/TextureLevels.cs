namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// The GL calls that send a part of one mipmap level of a grey-and-alpha texture and choose the level it is sampled
/// from, which raylib has no call for. A texture whose base level is 1 samples exactly as one that is half its size
/// would: the GL picks the level of detail from the base level's size.
/// </summary>
internal sealed unsafe class TextureLevels
{
    private const uint Texture2D = 0x0DE1, TextureBaseLevel = 0x813C;
    private const uint UnpackRowLength = 0x0CF2, UnpackAlignment = 0x0CF5;
    private const uint Rg = 0x8227, UnsignedByte = 0x1401;
    private const int BytesPerPixel = 2;

    private readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage2D;
    private readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    private readonly delegate* unmanaged<uint, int, void> pixelStorei;

    private TextureLevels(IntPtr bind, IntPtr subImage, IntPtr parameter, IntPtr store)
    {
        bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)subImage;
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
        pixelStorei = (delegate* unmanaged<uint, int, void>)store;
    }

    /// <summary>The calls from the system's GL library; null where it lacks one.</summary>
    public static TextureLevels? Find()
    {
        IntPtr bind = GlExports.Find("glBindTexture"), subImage = GlExports.Find("glTexSubImage2D");
        IntPtr parameter = GlExports.Find("glTexParameteri"), store = GlExports.Find("glPixelStorei");
        return bind == 0 || subImage == 0 || parameter == 0 || store == 0 ? null : new TextureLevels(bind, subImage, parameter, store);
    }

    /// <summary>
    /// Sends the rectangle (<paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>, <paramref name="height"/>)
    /// of level <paramref name="level"/>, whose whole picture, <paramref name="levelWidth"/> pixels a row, starts at
    /// <paramref name="levelPixels"/>.
    /// </summary>
    public void Send(uint texture, int level, byte* levelPixels, int levelWidth, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        bindTexture(Texture2D, texture);
        pixelStorei(UnpackAlignment, 1);
        pixelStorei(UnpackRowLength, levelWidth);
        texSubImage2D(Texture2D, level, x, y, width, height, Rg, UnsignedByte, levelPixels + ((long)y * levelWidth + x) * BytesPerPixel);
        pixelStorei(UnpackRowLength, 0);
        bindTexture(Texture2D, 0);
    }

    /// <summary>The level the texture is sampled from at its full size; the finer ones are left alone.</summary>
    public void SetBaseLevel(uint texture, int level)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, TextureBaseLevel, level);
        bindTexture(Texture2D, 0);
    }
}
