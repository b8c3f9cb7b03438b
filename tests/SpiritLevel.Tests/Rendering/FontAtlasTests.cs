using SpiritLevel.Desktop.Rendering;

namespace SpiritLevel.Tests.Rendering;

/// <summary>The font atlas keeps only the rows its glyphs are packed into, so the empty rest is never sent to the GPU.</summary>
public sealed class FontAtlasTests
{
    [Theory]
    [InlineData(2048, 976, 1024)]
    [InlineData(2048, 1024, 1024)]
    [InlineData(2048, 1025, 2048)]
    [InlineData(2048, 1734, 2048)]
    [InlineData(2048, 3000, 2048)]
    [InlineData(512, 1, 1)]
    [InlineData(512, 0, 1)]
    public void Keeps_the_smallest_power_of_two_that_holds_the_used_rows(int height, int used, int kept) =>
        Assert.Equal(kept, AtlasRows.Kept(height, used));

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void An_atlas_of_a_shipped_face_ends_below_its_lowest_glyph(string file)
    {
        using var atlas = FontFace.BuildAtlas(Path.Combine(SceneFonts.DefaultDirectory, file));
        int lowest = atlas.LowestGlyphEdge + FontAtlas.GlyphPadding;
        Assert.True(atlas.Height >= lowest, $"the atlas ({atlas.Height} rows) cuts off glyphs ending at row {lowest}");
        Assert.True(atlas.Height / 2 < lowest, $"the atlas ({atlas.Height} rows) keeps empty rows below row {lowest}");
        Assert.Equal(0, atlas.Height & (atlas.Height - 1));
    }
}
