using System.Numerics;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Platform;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace SpiritLevel.Tests.Rendering;

/// <summary>
/// The window's events as the GLFW hook queues them, taken by the frame's input step: a press and release within
/// one frame, several clicks in one frame and a burst of wheel notches all count.
/// </summary>
public sealed class WindowEventQueueTests
{
    private sealed class Wheel : Component, IWheelTarget
    {
        public readonly List<float> Notches = new();
        public void OnWheel(float notches) => Notches.Add(notches);
    }

    private sealed record Scene(Engine Engine, WindowInput Input, List<string> Clicks, Wheel Wheel);

    // the button's centre: canvas (400, 240) is window pixel (640, 384) at 1280 x 768
    private static readonly Vector2 OnButton = new(640, 384), Beside = new(100, 100), OnWheel = new(640, 100);

    private static Scene Build()
    {
        var clicks = new List<string>();
        Wheel? wheel = null;
        var engine = TestScenes.EngineWith(scene =>
        {
            var canvas = TestScenes.AddCanvas(scene);
            var button = TestScenes.AddCentredWidget(canvas, "Button", new Vector2(400, 240), new Vector2(200, 40));
            button.AddComponent(new Image());
            button.AddComponent(new Button()).AddListener(() => clicks.Add("button"));
            var row = TestScenes.AddCentredWidget(canvas, "Row", new Vector2(400, 417), new Vector2(200, 40));
            row.AddComponent(new Image());
            wheel = row.AddComponent(new Wheel());
        });
        var input = new WindowInput(engine);
        input.SetWindowSize(1280, 768);
        engine.Tick();
        return new Scene(engine, input, clicks, wheel!);
    }

    private static void Frame(Scene s)
    {
        s.Input.Apply(Vector2.One);
        s.Engine.Tick();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Clicks_whose_press_and_release_fall_into_one_frame_all_count(int clicks)
    {
        var s = Build();
        for (int i = 0; i < clicks; i++)
        {
            s.Input.Events.Add(WindowEvent.Down(OnButton));
            s.Input.Events.Add(WindowEvent.Up(OnButton));
        }
        Frame(s);
        Assert.Equal(clicks, s.Clicks.Count);
    }

    [Fact]
    public void A_press_and_a_release_frames_apart_are_one_click()
    {
        var s = Build();
        s.Input.Events.Add(WindowEvent.Down(OnButton));
        Frame(s);
        Frame(s);
        Assert.Empty(s.Clicks);
        s.Input.Events.Add(WindowEvent.Up(OnButton));
        Frame(s);
        Assert.Single(s.Clicks);
    }

    [Fact]
    public void A_press_released_beside_the_button_within_one_frame_is_no_click()
    {
        var s = Build();
        s.Input.Events.Add(WindowEvent.Down(OnButton));
        s.Input.Events.Add(WindowEvent.Up(Beside));
        Frame(s);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void A_burst_of_notches_in_one_frame_reaches_the_row_notch_by_notch()
    {
        var s = Build();
        for (int i = 0; i < 5; i++) s.Input.Events.Add(WindowEvent.WheelAt(OnWheel, 1));
        s.Input.Events.Add(WindowEvent.WheelAt(OnWheel, -1));
        Frame(s);
        Assert.Equal([1f, 1f, 1f, 1f, 1f, -1f], s.Wheel.Notches);
    }

    [Fact]
    public void Keys_keep_the_modifiers_they_came_with_and_only_repeating_keys_repeat()
    {
        var s = Build();
        var keys = new List<(KeyboardKey, bool, bool)>();
        s.Input.KeyHandler = (key, shift, ctrl) => keys.Add((key, shift, ctrl));
        s.Input.Repeats = key => key == KeyboardKey.Left;
        s.Input.Events.Add(WindowEvent.KeyDown(KeyboardKey.C, ctrl: true));
        s.Input.Events.Add(WindowEvent.KeyDown(KeyboardKey.Left, shift: true));
        s.Input.Events.Add(WindowEvent.KeyDown(KeyboardKey.Left, shift: true, repeat: true));
        s.Input.Events.Add(WindowEvent.KeyDown(KeyboardKey.Space, repeat: true));
        Frame(s);
        Assert.Equal([(KeyboardKey.C, false, true), (KeyboardKey.Left, true, false), (KeyboardKey.Left, true, false)], keys);
    }

    [Fact]
    public void Two_back_presses_in_one_frame_are_seen_in_two_frames()
    {
        var s = Build();
        s.Input.Events.Add(WindowEvent.KeyDown(KeyboardKey.Escape));
        s.Input.Events.Add(WindowEvent.KeyDown(KeyboardKey.Escape));
        s.Input.Apply(Vector2.One);
        s.Engine.Tick();
        Assert.True(s.Engine.Input.BackKeyDown);
        s.Engine.Tick();
        Assert.True(s.Engine.Input.BackKeyDown);
        s.Engine.Tick();
        Assert.False(s.Engine.Input.BackKeyDown);
    }
}
