using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SpiritLevel.Desktop;
using SpiritLevel.Layout;
using SpiritLevel.Tests.Sensors;

namespace SpiritLevel.Tests.Layout;

public sealed class AppIconTests
{
    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(512)]
    public void At_every_size_the_ground_is_clear_the_outline_dark_the_body_amber_and_the_bubble_light(int size)
    {
        var icon = AppIcon.Render(size);
        Assert.Equal(size * size * 4, icon.Length);
        Assert.Equal(0, Pixel(icon, size, 0, 0).A);
        Assert.Equal(0, Pixel(icon, size, size - 1, size - 1).A);
        Assert.Equal(0, Pixel(icon, size, size / 2, size * 15 / 100).A);

        // the outline along the top edge: its darkest opaque pixel in the middle column, from the edge a few pixels in
        int edge = Enumerable.Range(0, size).First(y => Pixel(icon, size, size / 2, y).A > 0);
        var outline = Enumerable.Range(edge, 3).Select(y => Pixel(icon, size, size / 2, y)).Where(p => p.A == 255).MinBy(p => p.R + p.G + p.B);
        Assert.True(outline.A == 255 && outline.R < 80 && outline.G < 80 && outline.B < 80, $"outline {outline}");

        var body = Pixel(icon, size, size * 22 / 100, size / 2);
        Assert.True(body.R > 180 && body.G > 100 && body.B < 60, $"body {body}");

        var bubble = Pixel(icon, size, size / 2, size / 2 - Math.Max(1, size / 100));
        Assert.True(bubble.R > 200 && bubble.G > 220 && bubble.B > 150, $"bubble {bubble}");
    }

    [Theory]
    [InlineData(48)]
    [InlineData(256)]
    public void The_level_keeps_within_the_safe_area_of_a_wide_icon(int size)
    {
        var icon = AppIcon.Render(size);
        // seven eighths of the width and five eighths of the height, centred
        int left = size / 16, right = size - size / 16, top = size * 3 / 16, bottom = size - size * 3 / 16;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (x < left || x >= right || y < top || y >= bottom)
                    Assert.True(Pixel(icon, size, x, y).A == 0, $"pixel {x},{y} is outside the safe area");
        Assert.True(AppIcon.HalfWidth > 0.8f && AppIcon.HalfHeight > 0.3f, "the level fills most of the safe area");
    }

    [Fact]
    public void The_command_line_writes_the_icon_as_a_png_that_decodes_to_the_same_pixels()
    {
        using var folder = new TempFolder();
        string file = folder.File("icon.png");
        int code = Cli.Run(["--write-icon", "48", file], TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        var (width, height, pixels) = DecodeRgbaPng(File.ReadAllBytes(file));
        Assert.Equal((48, 48), (width, height));
        Assert.Equal(AppIcon.Render(48), pixels);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("5000")]
    public void A_size_outside_1_to_4096_is_refused(string size)
    {
        var error = new StringWriter();
        Assert.Equal(2, Cli.Run(["--write-icon", size, "x.png"], TextWriter.Null, error));
        Assert.Contains("--write-icon", error.ToString());
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (0u - (crc & 1)));
        }
        return ~crc;
    }

    /// <summary>Enough of a PNG reader for unfiltered 8-bit RGBA, with every chunk's checksum checked.</summary>
    private static (int Width, int Height, byte[] Pixels) DecodeRgbaPng(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int width = 0, height = 0, at = 8;
        using var idat = new MemoryStream();
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(Crc32(png.AsSpan(at + 4, length + 4)), crc);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var pixels = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
        {
            Assert.Equal(0, rows[row * (width * 4 + 1)]);
            Array.Copy(rows, row * (width * 4 + 1) + 1, pixels, row * width * 4, width * 4);
        }
        return (width, height, pixels);
    }
}
