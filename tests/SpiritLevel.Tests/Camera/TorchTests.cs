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

    private static CameraApp AppWith(FakeLeds leds) =>
        new CameraApp(LandscapeLeft, torch: new DesktopTorch(leds.Root)).Boot();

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
        Assert.False(app.Webcam.SharedFlashlight.HasTorch);

        CameraOn(app);
        Assert.True(app.Torch.ActiveSelf);
        Assert.True(app.Webcam.SharedFlashlight.HasTorch);
        app.Press(CameraApp.TorchButton);
        Assert.Equal("7", leds.Brightness(Flash));
    }

    [Fact]
    public void Each_switch_on_after_the_torch_was_used_looks_for_it_afresh()
    {
        using var leds = new FakeLeds((Flash, 255));
        using var app = AppWith(leds);
        CameraOn(app);
        Assert.True(app.Torch.ActiveSelf);
        app.Press(CameraApp.CameraButton);

        leds.Remove(Flash);
        CameraOn(app);
        Assert.True(app.Webcam.IsPlaying);
        Assert.False(app.Torch.ActiveSelf);
    }

    [Theory]
    [InlineData("input3::capslock", 1, false)]
    [InlineData(Flash, 0, true)]
    public void Without_a_usable_torch_the_button_never_appears(string name, int max, bool withLed)
    {
        using var leds = new FakeLeds((name, max));
        using var app = AppWith(leds);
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
    public void Where_the_machine_has_no_torch_at_all_the_button_never_appears()
    {
        using var app = new CameraApp(LandscapeLeft, torch: new NullServices.Torch()).Boot();
        CameraOn(app);
        Assert.True(app.Webcam.IsPlaying);
        Assert.False(app.Torch.ActiveSelf);
        Assert.False(app.Webcam.SharedFlashlight!.HasTorch);
        app.Press(CameraApp.TorchButton);
        Assert.DoesNotContain(app.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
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
    /// <summary>A torch that records what it was told; it can be missing, and each step can fail.</summary>
    private sealed class FakeTorch : ITorch
    {
        public bool Present = true;
        public bool ThrowOnLookup;
        public bool ThrowOnTurn;
        public int Lookups { get; private set; }
        public List<bool> Turns { get; } = new();
        public bool IsOn { get; private set; }

        public bool Available
        {
            get
            {
                Lookups++;
                if (ThrowOnLookup) throw new InvalidOperationException("no class");
                return Present;
            }
        }

        public void On() => Turn(true);
        public void Off() => Turn(false);

        private void Turn(bool on)
        {
            if (ThrowOnTurn) throw new InvalidOperationException("camera busy");
            Turns.Add(on);
            IsOn = on;
        }
    }

    [Fact]
    public void Two_presses_send_on_then_off_and_closing_darkens_and_lets_go_so_the_next_set_up_looks_again()
    {
        var device = new FakeTorch();
        var torch = new Flashlight(device, new MemoryLog());
        torch.Init();
        Assert.True(torch.IsInitFlashlight);
        Assert.True(torch.IsFlashlightSupported);

        torch.SetFlashlight(true);
        torch.SetFlashlight(false);
        torch.SetFlashlight(true);
        torch.Close();

        Assert.Equal(1, device.Lookups);
        Assert.Equal([true, false, true, false], device.Turns);
        Assert.False(device.IsOn);
        Assert.False(torch.IsInitFlashlight);
        Assert.True(torch.IsFlashlightSupported);
        Assert.False(torch.FlashLightOnOff);

        torch.Init();
        Assert.Equal(2, device.Lookups);
    }

    [Fact]
    public void Without_a_torch_no_switch_is_sent()
    {
        var device = new FakeTorch { Present = false };
        var torch = new Flashlight(device, new MemoryLog());
        torch.Init();
        torch.SetFlashlight(true);
        torch.Close();
        Assert.False(torch.IsFlashlightSupported);
        Assert.True(torch.IsInitFlashlight);
        Assert.Empty(device.Turns);
    }

    [Fact]
    public void Torch_errors_are_swallowed_and_logged_once()
    {
        var log = new MemoryLog();
        var device = new FakeTorch { ThrowOnTurn = true };
        var torch = new Flashlight(device, log);
        torch.Init();
        torch.SetFlashlight(true);
        torch.SetFlashlight(true);
        Assert.False(torch.FlashLightOnOff);

        var failing = new FakeTorch { ThrowOnLookup = true };
        var other = new Flashlight(failing, log);
        other.Init();
        Assert.False(other.IsFlashlightSupported);
        Assert.True(other.IsInitFlashlight);

        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("error: torch plugin", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_torch_that_cannot_be_darkened_stays_held_until_a_close_darkens_it()
    {
        var device = new FakeTorch();
        var torch = new Flashlight(device, new MemoryLog());
        torch.Init();
        torch.SetFlashlight(true);
        device.ThrowOnTurn = true;
        torch.Close();
        Assert.True(torch.HasTorch);
        Assert.True(torch.FlashLightOnOff);

        device.ThrowOnTurn = false;
        torch.Close();
        Assert.False(torch.HasTorch);
        Assert.False(device.IsOn);
    }
}

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public sealed class CameraFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_with_the_picture_and_the_torch_on_allocates_nothing()
    {
        using var leds = new FakeLeds(("white:flash", 255));
        using var app = new CameraApp(new Vector3(0, -1, 0), torch: new DesktopTorch(leds.Root)).Boot();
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
