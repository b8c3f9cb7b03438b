using System.Numerics;
using System.Text;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;

namespace SpiritLevel.Desktop.Window;

/// <summary>A key the host handles itself (not the back key), with the modifiers held.</summary>
internal delegate void HostKeyHandler(KeyboardKey key, bool shift, bool ctrl);

/// <summary>
/// Turns window input into engine input: the left mouse button is a touch, the wheel scrolls,
/// Escape is the back key, minimising or losing focus pauses the app. Other keys go to the host.
/// </summary>
internal sealed class WindowInput
{
    private readonly List<KeyboardKey> held = new();
    private CanvasScreenMapping mapping = new(1280, 768);
    private bool paused;
    private bool everFocused;

    public WindowInput(Engine engine) => Engine = engine;

    public Engine Engine { get; set; }

    public HostKeyHandler? KeyHandler { get; set; }

    /// <summary>Which held keys repeat (all but Escape when unset); a key that toggles something must not.</summary>
    public Func<KeyboardKey, bool>? Repeats { get; set; }

    public CanvasScreenMapping Mapping => mapping;

    /// <summary>The window's size in pixels, for turning pixels into canvas units; also sizes the canvas.</summary>
    public void SetWindowSize(int widthPixels, int heightPixels)
    {
        mapping = new CanvasScreenMapping(widthPixels, heightPixels);
        Engine.Ui.SetWindowSize(mapping.WidthPixels, mapping.HeightPixels);
    }

    public Vector2 ToCanvas(Vector2 pixel) => mapping.ToCanvas(pixel);

    public void PointerDown(Vector2 pixel) => Engine.Ui.PointerDown(mapping.ToCanvas(pixel));

    public void PointerUp(Vector2 pixel) => Engine.Ui.PointerUp(mapping.ToCanvas(pixel));

    public void PointerMove(Vector2 pixel) => Engine.Ui.PointerMove(mapping.ToCanvas(pixel));

    public void Wheel(Vector2 pixel, float notches) => Engine.Ui.Wheel(mapping.ToCanvas(pixel), notches);

    /// <summary>
    /// A key went down (or repeated): Escape is the back key; while a text field has the keyboard the editing keys
    /// and Ctrl+V are its, and no other key reaches the app; otherwise the rest belong to the host.
    /// </summary>
    public void Key(KeyboardKey key, bool shift, bool ctrl)
    {
        if (key == KeyboardKey.Escape) Engine.QueueBackKey();
        else if (Engine.Ui.TextFocus is not null) TextKey(key, ctrl);
        else if (!IsModifier(key)) KeyHandler?.Invoke(key, shift, ctrl);
    }

    private void TextKey(KeyboardKey key, bool ctrl)
    {
        EditKey? edit = key switch
        {
            KeyboardKey.Backspace => EditKey.Backspace,
            KeyboardKey.Delete => EditKey.Delete,
            KeyboardKey.Left => EditKey.Left,
            KeyboardKey.Right => EditKey.Right,
            KeyboardKey.Home => EditKey.Home,
            KeyboardKey.End => EditKey.End,
            KeyboardKey.Enter or KeyboardKey.KpEnter => EditKey.Enter,
            _ => null,
        };
        if (edit is { } k) Engine.Ui.EditText(k);
        else if (ctrl && key == KeyboardKey.V) Engine.Ui.Paste();
    }

    /// <summary>Tells the app once when it goes to the background and once when it comes back.</summary>
    public void SetPaused(bool value)
    {
        if (value == paused) return;
        paused = value;
        Engine.SendApplicationPause(value);
    }

    /// <summary>The window's events since the last frame; the GLFW hook fills it (tests fill it as the hook would).</summary>
    public WindowEventQueue Events { get; } = new();

    /// <summary>Reads the window's events from raylib's once-a-frame state, where the GLFW hook could not be set.</summary>
    public bool Polled { get; set; }

    private bool buttonDown;
    private Vector2 lastPointer;

    /// <summary>Reads this frame's window input and passes it on. Call once per frame, before the engine's tick.</summary>
    public void Poll()
    {
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        SetWindowSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        // without a window manager (Xvfb) the window may never get focus; only a loss of focus counts
        SetPaused(Raylib.IsWindowMinimized() || (everFocused && !focused));

        if (Polled) QueuePolledState();
        // the pointer comes in window units, the picture in framebuffer pixels
        Vector2 scale = FramebufferScale(mapping, screenWidth, screenHeight);
        Vector2 mouse = Raylib.GetMousePosition() * scale;
        if (!Raylib.IsCursorOnScreen()) Engine.Ui.HoverLeave();
        else if (!buttonDown) Engine.Ui.Hover(mapping.ToCanvas(mouse));
        // a drag moves between the frames' events; the events themselves then come in the order they happened
        if (buttonDown && Events.Count == 0 && mouse != lastPointer) PointerMove(mouse);
        Apply(scale);
        lastPointer = mouse;
        if (Polled) RepeatHeldKeys();
    }

    /// <summary>Passes every queued event on, in order, with window units scaled to framebuffer pixels.</summary>
    public void Apply(Vector2 scale)
    {
        while (Events.TryTake(out var e))
        {
            Vector2 at = e.Position * scale;
            switch (e.Kind)
            {
                case WindowEventKind.ButtonDown:
                    if (buttonDown) break;
                    buttonDown = true;
                    PointerDown(at);
                    break;
                case WindowEventKind.ButtonUp:
                    if (!buttonDown) break;
                    buttonDown = false;
                    if (at != lastPointer) PointerMove(at);
                    PointerUp(at);
                    break;
                case WindowEventKind.Wheel:
                    Wheel(at, e.Notches);
                    break;
                case WindowEventKind.Key:
                    if (e.Repeat && (e.Key == KeyboardKey.Escape || Repeats?.Invoke(e.Key) == false)) break;
                    Key(e.Key, e.Shift, e.Ctrl);
                    continue;
            }
            lastPointer = at;
        }
    }

    /// <summary>What raylib's state shows of this frame's events (a press and release within one frame are lost).</summary>
    private void QueuePolledState()
    {
        Vector2 mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Events.Add(WindowEvent.Down(mouse));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Events.Add(WindowEvent.Up(mouse));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Events.Add(WindowEvent.WheelAt(mouse, wheel));
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!held.Contains(key)) held.Add(key);
            Events.Add(WindowEvent.KeyDown(key, shift, ctrl));
        }
    }

    private void RepeatHeldKeys()
    {
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsKeyDown(held[i])) held.RemoveAt(i);
            else if (Raylib.IsKeyPressedRepeat(held[i])) Events.Add(WindowEvent.KeyDown(held[i], shift, ctrl, repeat: true));
        }
        Apply(Vector2.One);
        // typed characters, already in the keyboard layout's letters; only a text field with the keyboard takes them
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Engine.Ui.TextFocus is not null && !ctrl && Rune.IsValid(c)) Engine.Ui.TypeText(new Rune(c).ToString());
    }

    /// <summary>Framebuffer pixels per window unit along each axis (1 where the system does not scale the picture).</summary>
    public static Vector2 FramebufferScale(CanvasScreenMapping framebuffer, int screenWidth, int screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0 ? Vector2.One
            : new Vector2((float)framebuffer.WidthPixels / screenWidth, (float)framebuffer.HeightPixels / screenHeight);

    private static bool IsModifier(KeyboardKey key) => key is KeyboardKey.LeftShift or KeyboardKey.RightShift
        or KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftAlt or KeyboardKey.RightAlt
        or KeyboardKey.LeftSuper or KeyboardKey.RightSuper;
}
