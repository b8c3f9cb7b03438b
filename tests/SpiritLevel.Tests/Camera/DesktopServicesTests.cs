using System.Diagnostics;
using System.Runtime.InteropServices;
using SpiritLevel.Desktop.CameraFeeds;
using SpiritLevel.Desktop.Services;
using SpiritLevel.Tests.Support;
using SpiritLevel.Platform.Services;
using Xunit;

namespace SpiritLevel.Tests.CameraBackground;

public sealed class DesktopServicesTests
{
    [Fact]
    public void The_test_pattern_reports_a_small_size_until_its_first_picture_and_then_moves_every_frame()
    {
        using var feed = DesktopCameraFeed.TestPattern(new MemoryLog());
        var source = (TestPatternSource)feed.Create(TestPatternSource.DeviceName, 400, 240, 1);
        feed.Poll();
        Assert.Equal(TestPatternSource.SizeBeforeFirstPicture, source.Width);
        Assert.Equal(0, source.Texture!.Version);

        source.Start();
        feed.Poll();
        Assert.Equal((640, 480), (source.Width, source.Height));
        Assert.Equal(1, source.Texture.Version);
        int sweep = source.SweepX;
        byte[] first = (byte[])source.Texture.Pixels.Clone();
        feed.Poll();
        Assert.NotEqual(sweep, source.SweepX);
        Assert.NotEqual(first, source.Texture.Pixels);

        source.Stop();
        feed.Poll();
        Assert.Equal(2, source.Texture.Version);
    }

    [Fact]
    public void An_unknown_camera_name_is_refused()
    {
        using var feed = DesktopCameraFeed.TestPattern(new MemoryLog());
        Assert.Throws<ArgumentException>(() => feed.Create("front", 400, 240, 1));
    }

    [Theory]
    [InlineData("Linux", "xdg-open", false)]
    [InlineData("OSX", "open", false)]
    public void The_address_goes_to_the_handler_as_one_argument_without_a_shell(string os, string program, bool shell)
    {
        const string address = "market://details?id=org.example; rm -rf ~ && echo $HOME";
        using var handlers = new HandlerFolder();
        var info = SystemAddressOpener.StartInfoFor(address, OSPlatform.Create(os.ToUpperInvariant()), handlers.Path);
        Assert.NotNull(info);
        Assert.Equal(handlers.Handler(program), info.FileName);
        Assert.Equal(shell, info.UseShellExecute);
        Assert.Equal([address], info.ArgumentList);
    }

    [Fact]
    public void On_windows_the_shell_opens_the_address_itself()
    {
        var info = SystemAddressOpener.StartInfoFor("https://example.org/privacy", OSPlatform.Windows);
        Assert.NotNull(info);
        Assert.Equal("https://example.org/privacy", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
    }

    [Fact]
    public void Failures_to_open_never_throw_and_are_logged_once()
    {
        var log = new MemoryLog();
        var started = new List<ProcessStartInfo>();
        using var handlers = new HandlerFolder();
        var opener = new SystemAddressOpener(log, info => { started.Add(info); throw new System.ComponentModel.Win32Exception("no handler"); }, OSPlatform.Linux, handlers.Path);

        opener.Open("market://details?id=a");
        opener.Open("https://example.org");
        opener.Open("--help");

        Assert.Equal(2, started.Count);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void An_address_that_looks_like_an_option_is_not_started()
    {
        var started = new List<ProcessStartInfo>();
        using var handlers = new HandlerFolder();
        var opener = new SystemAddressOpener(new MemoryLog(), info => { started.Add(info); return null; }, OSPlatform.Linux, handlers.Path);
        opener.Open("-version");
        opener.Open("");
        opener.Open("https://example.org");
        Assert.Equal("https://example.org", Assert.Single(started).ArgumentList.Single());
    }

    [Fact]
    public void The_torch_picks_a_flash_or_torch_led_and_writes_its_full_brightness()
    {
        using var leds = new FakeLeds(("a:kbd_backlight", 3), ("white:torch", 15), ("zz:flash", 9));
        var torch = new DesktopTorch(leds.Root);
        Assert.True(torch.Available);
        torch.On();
        Assert.Equal("15", leds.Brightness("white:torch"));
        Assert.Equal("0", leds.Brightness("zz:flash"));
        Assert.True(torch.IsOn);
        torch.Off();
        Assert.Equal("0", leds.Brightness("white:torch"));
        Assert.False(torch.IsOn);
    }

    [Fact]
    public void Without_a_torch_led_there_is_no_torch_and_switching_fails()
    {
        var torch = new DesktopTorch(Path.Combine(Path.GetTempPath(), "spirit-level-missing-" + Guid.NewGuid()));
        Assert.False(torch.Available);
        Assert.Throws<InvalidOperationException>(torch.On);
        Assert.False(torch.IsOn);
    }

    [Fact]
    public void The_test_pattern_always_starts()
    {
        using var feed = DesktopCameraFeed.TestPattern(new MemoryLog());
        var device = Assert.Single(feed.Devices);
        Assert.Equal(new CameraDevice(TestPatternSource.DeviceName, false), device);
        var picture = feed.Create(device.Name, 320, 240, 1);
        picture.Start();
        Assert.True(picture.IsPlaying);
    }
}
