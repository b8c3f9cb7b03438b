using System.Numerics;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace SpiritLevel.Desktop.Window;

internal enum WindowEventKind : byte
{
    ButtonDown,
    ButtonUp,
    Wheel,
    Key,
}

/// <summary>
/// One input event as the window system delivered it: the left button going down or up, a wheel notch (or a
/// part of one), a key going down or repeating. Positions are in window units, as the pointer reports them.
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, Vector2 Position, float Notches = 0,
    KeyboardKey Key = KeyboardKey.Null, bool Shift = false, bool Ctrl = false, bool Repeat = false)
{
    public static WindowEvent Down(Vector2 at) => new(WindowEventKind.ButtonDown, at);
    public static WindowEvent Up(Vector2 at) => new(WindowEventKind.ButtonUp, at);
    public static WindowEvent WheelAt(Vector2 at, float notches) => new(WindowEventKind.Wheel, at, notches);
    public static WindowEvent KeyDown(KeyboardKey key, bool shift = false, bool ctrl = false, bool repeat = false) =>
        new(WindowEventKind.Key, default, 0, key, shift, ctrl, repeat);
}

/// <summary>
/// The events of the window in the order they came, kept until the next frame reads them: however many arrive in
/// one frame and however short a press, each is handled (a button state read once a frame would miss a press and
/// release that both fall between two reads, and a wheel read once a frame keeps one notch of a burst).
/// </summary>
internal sealed class WindowEventQueue
{
    // far more than a frame gets; a queue that grew past it would only mean a stalled frame, so the oldest go
    private const int Capacity = 1024;
    private readonly Queue<WindowEvent> events = new(64);

    public int Count => events.Count;

    public void Add(WindowEvent e)
    {
        if (events.Count >= Capacity) events.Dequeue();
        events.Enqueue(e);
    }

    public bool TryTake(out WindowEvent e) => events.TryDequeue(out e);

    public void Clear() => events.Clear();
}
