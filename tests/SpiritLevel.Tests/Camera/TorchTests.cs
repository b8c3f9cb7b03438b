using System.Numerics;
using SpiritLevel.CameraBackground;
using SpiritLevel.Desktop.Services;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using Xunit;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.CameraBackground;

public sealed class TorchTests
{
    private const string Flash = "white:flash";
    private static readonly Vector3 LandscapeLeft = new(0, -1, 0);

    private static CameraApp AppWith(FakeLeds leds, int sdkInt = DesktopDeviceBridge.DefaultSdkInt) =>
        new CameraApp(LandscapeLeft, bridge: new DesktopDeviceBridge(sdkInt, leds.Root)).Boot();

    private static void CameraOn(CameraApp app)
    {
        app.Press(CameraApp.CameraButton);
        app.Step(2);
    }

    [Fact]
    public void With_a_torch_led_the_button_appears_and_lights_and_darkens_it()
    {
        using var leds = new FakeLeds(("input3::capslock", 1), (Flash, 255));
        using var app = AppWith(leds);
        Assert.False(app.Torch.ActiveSelf);

        CameraOn(app);
        Assert.True(app.Torch.ActiveSelf);

        app.Press(CameraApp.TorchButton);
        Assert.Equal("255", leds.Brightness(Flash));
        Assert.True(app.TorchScript.FlashToggle);
        Assert.Same(Sprites.TorchHighlight, app.Get<Image>(CameraApp.TorchButton).Sprite);
        Assert.Equal("0", leds.Brightness("input3::capslock"));

        app.Press(CameraApp.TorchButton);
        Assert.Equal("0", leds.Brightness(Flash));
        Assert.Same(Sprites.TorchNormal, app.Get<Image>(CameraApp.TorchButton).Sprite);
    }

    [Fact]
    public void Switching_the_camera_off_with_the_torch_lit_darkens_it_and_hides_the_button_until_the_next_switch_on()
    {
        using var leds = new FakeLeds((Flash, 7));
        using var app = AppWith(leds);
        CameraOn(app);
        app.Press(CameraApp.TorchButton);
        Assert.Equal("7", leds.Brightness(Flash));

        app.Press(CameraApp.CameraButton);

        Assert.Equal("0", leds.Brightness(Flash));
        Assert.False(app.Torch.ActiveSelf);
        Assert.False(app.TorchScript.FlashToggle);
        Assert.Same(Sprites.TorchNormal, app.Get<Image>(CameraApp.TorchButton).Sprite);
        Assert.False(app.Webcam.SharedFlashlight!.IsInitFlashlight);
        Assert.False(app.Webcam.SharedFlashlight.HasPlugin);

        CameraOn(app);
        Assert.True(app.Torch.ActiveSelf);
        Assert.True(app.Webcam.SharedFlashlight.HasPlugin);
        app.Press(CameraApp.TorchButton);
        Assert.Equal("7", leds.Brightness(Flash));
    }

    [Theory]
    [InlineData(DesktopDeviceBridge.DefaultSdkInt, false)]
    [InlineData(22, true)]
    public void Without_a_usable_torch_the_button_never_appears(int sdkInt, bool withLed)
    {
        using var leds = withLed ? new FakeLeds((Flash, 255)) : new FakeLeds(("input3::capslock", 1));
        using var app = AppWith(leds, sdkInt);
        for (int i = 0; i < 3; i++)
        {
            CameraOn(app);
            Assert.True(app.Webcam.IsPlaying);
            Assert.False(app.Torch.ActiveSelf);
            app.Press(CameraApp.CameraButton);
            Assert.False(app.Torch.ActiveSelf);
        }
        if (withLed) Assert.Equal("0", leds.Brightness(Flash));
    }

    [Fact]
    public void A_press_while_a_window_is_open_changes_neither_the_torch_nor_the_image()
    {
        using var leds = new FakeLeds((Flash, 255));
        using var app = AppWith(leds);
        CameraOn(app);
        app.Controller.WindowOpen = true;
        app.Press(CameraApp.TorchButton);
        Assert.Equal("0", leds.Brightness(Flash));
        Assert.False(app.TorchScript.FlashToggle);
        Assert.Same(Sprites.TorchNormal, app.Get<Image>(CameraApp.TorchButton).Sprite);
    }

    [Fact]
    public void While_calibrating_the_button_hides_itself_without_switching_the_torch_off()
    {
        using var leds = new FakeLeds((Flash, 255));
        using var app = AppWith(leds);
        CameraOn(app);
        app.Press(CameraApp.TorchButton);
        app.Controller.Calibrating = true;
        app.Step();
        Assert.False(app.Torch.ActiveSelf);
        Assert.Equal("255", leds.Brightness(Flash));
        app.Controller.Calibrating = false;
        app.Step(5);
        Assert.False(app.Torch.ActiveSelf);
    }

    [Fact]
    public void The_torch_button_follows_the_current_orientation()
    {
        using var leds = new FakeLeds((Flash, 255));
        using var app = AppWith(leds);
        CameraOn(app);
        app.Settle(1, 0, 0);
        var rect = app.Torch.RectTransform!;
        var cell = Ui.UiFixture.CellOf(SpiritLevel.Ui.PlacementTable.TorchButton, "PortraitUp")!.Value;
        Assert.Equal(cell.Anchor, rect.AnchorMin);
        Assert.Equal(cell.Offset, rect.AnchoredPosition);
        Assert.Equal(Ui.UiFixture.TurnFor("PortraitUp"), rect.RotationZ, 3);
    }
}

public sealed class FlashlightTests
{
    private sealed class Plugin : IBridgeObject
    {
        public object? InitResult = true;
        public bool ThrowOnTurn;
        public List<bool> Turns { get; } = new();
        public bool Released { get; private set; }

        public object? Call(string method, params object[] args)
        {
            if (method == "init") return InitResult;
            if (method == "turnFlashlight")
            {
                if (ThrowOnTurn) throw new InvalidOperationException("camera busy");
                Turns.Add((bool)args[0]);
                return null;
            }
            throw new InvalidOperationException(method);
        }

        public void Dispose() => Released = true;
    }

    private sealed class Bridge(int sdkInt, Func<Plugin> make) : IDeviceBridge
    {
        public List<Plugin> Made { get; } = new();
        public bool ThrowOnCreate;

        public int GetStaticInt(string className, string fieldName) =>
            className == Flashlight.VersionClass && fieldName == Flashlight.SdkIntField ? sdkInt : throw new InvalidOperationException();

        public IBridgeObject Create(string className, params object[] args)
        {
            if (ThrowOnCreate || className != Flashlight.PluginClass) throw new InvalidOperationException("no class");
            var p = make();
            Made.Add(p);
            return p;
        }
    }

    [Fact]
    public void Two_presses_send_on_then_off_and_closing_releases_the_plugin_so_the_next_set_up_makes_a_new_one()
    {
        var bridge = new Bridge(30, () => new Plugin());
        var torch = new Flashlight(bridge, new MemoryLog());
        torch.Init();
        Assert.True(torch.IsInitFlashlight);
        Assert.True(torch.IsFlashlightSupported);

        torch.SetFlashlight(true);
        torch.SetFlashlight(false);
        torch.SetFlashlight(true);
        torch.Close();

        var first = Assert.Single(bridge.Made);
        Assert.Equal([true, false, true, false], first.Turns);
        Assert.True(first.Released);
        Assert.False(torch.IsInitFlashlight);
        Assert.True(torch.IsFlashlightSupported);
        Assert.False(torch.FlashLightOnOff);

        torch.Init();
        Assert.Equal(2, bridge.Made.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void A_plugin_without_a_torch_never_receives_a_switch(bool? initResult)
    {
        var plugin = new Plugin { InitResult = initResult };
        var torch = new Flashlight(new Bridge(30, () => plugin), new MemoryLog());
        torch.Init();
        torch.SetFlashlight(true);
        torch.Close();
        Assert.False(torch.IsFlashlightSupported);
        Assert.True(torch.IsInitFlashlight);
        Assert.Empty(plugin.Turns);
    }

    [Fact]
    public void Below_api_level_23_no_plugin_is_made()
    {
        var bridge = new Bridge(22, () => new Plugin());
        var torch = new Flashlight(bridge, new MemoryLog());
        torch.Init();
        Assert.False(torch.IsFlashlightSupported);
        Assert.True(torch.IsInitFlashlight);
        Assert.Empty(bridge.Made);
    }

    [Fact]
    public void Plugin_errors_are_swallowed_and_logged_once()
    {
        var log = new MemoryLog();
        var plugin = new Plugin { ThrowOnTurn = true };
        var torch = new Flashlight(new Bridge(30, () => plugin), log);
        torch.Init();
        torch.SetFlashlight(true);
        torch.SetFlashlight(true);
        Assert.False(torch.FlashLightOnOff);

        var failing = new Bridge(30, () => new Plugin()) { ThrowOnCreate = true };
        var other = new Flashlight(failing, log);
        other.Init();
        Assert.False(other.IsFlashlightSupported);
        Assert.True(other.IsInitFlashlight);

        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("error: torch plugin", StringComparison.Ordinal)));
    }
}

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public sealed class CameraFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_with_the_picture_and_the_torch_on_allocates_nothing()
    {
        using var leds = new FakeLeds(("white:flash", 255));
        using var app = new CameraApp(new Vector3(0, -1, 0), bridge: new DesktopDeviceBridge(ledRoot: leds.Root)).Boot();
        app.Press(CameraApp.CameraButton);
        app.Step(2);
        app.Press(CameraApp.TorchButton);
        var steps = new Component[]
        {
            app.Webcam, app.Get<WebcamButtonScript>(CameraApp.CameraButton), app.TorchScript,
            app.Get<SpiritLevel.Ui.RateWindowPanelScript>(ControlPaths.RatePrompt),
        };
        long total = 0;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                app.Feed.Poll();
                foreach (var step in steps) step.Update();
            }
            if (round == 1) total = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, total);
    }
}
