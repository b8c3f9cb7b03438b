using SpiritLevel.Desktop.Window;

namespace SpiritLevel.Tests.Rendering;

/// <summary>Which drawing quality the window picks for the OpenGL renderer it got.</summary>
public sealed class RenderQualityTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "Auto", "Fast")]
    [InlineData("softpipe", "Auto", "Fast")]
    [InlineData("Mesa X11 Software Rasterizer", "Auto", "Fast")]
    [InlineData("Google SwiftShader", "Auto", "Fast")]
    [InlineData("GDI Generic", "Auto", "Fast")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "Auto", "High")]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6, DRM 3.49)", "Auto", "High")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "Auto", "High")]
    [InlineData(null, "Auto", "High")]
    [InlineData("", "Auto", "High")]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "High", "High")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "Fast", "Fast")]
    public void Auto_draws_fast_only_on_a_software_rasterizer_and_a_chosen_quality_stands(string? renderer, string requested, string drawn)
    {
        Assert.Equal(Enum.Parse<RenderQuality>(drawn), RenderQualityChoice.Resolve(Enum.Parse<RenderQuality>(requested), renderer));
    }

    [Theory]
    [InlineData("auto", true, "Auto")]
    [InlineData("HIGH", true, "High")]
    [InlineData(" fast ", true, "Fast")]
    [InlineData("medium", false, "Auto")]
    [InlineData("", false, "Auto")]
    public void Quality_names_are_read_case_blind(string text, bool known, string quality)
    {
        Assert.Equal(known, RenderQualityChoice.TryParse(text, out var parsed));
        Assert.Equal(Enum.Parse<RenderQuality>(quality), parsed);
    }
}
