using System.Numerics;

namespace SpiritLevel.Platform;

/// <summary>Pointer input on the canvases: hit-testing, presses, clicks and scrolling.</summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly List<Graphic> hitScratch = new();
    private Selectable? pressed;
    private BackdropClick? pressedBackdrop;
    private ScrollRect? dragging;
    private Vector2 lastDrag;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
        Focus = new FocusSystem(engine);
    }

    /// <summary>The keyboard focus.</summary>
    public FocusSystem Focus { get; }

    /// <summary>The canvas size in canvas units: the design size, grown along one side to the window's shape.</summary>
    public Vector2 CanvasSize { get; private set; } = new(CanvasRoot.ReferenceWidth, CanvasRoot.ReferenceHeight);

    /// <summary>The window's size in pixels (the design size until a host sets one).</summary>
    public (int Width, int Height) WindowSize { get; private set; } = ((int)CanvasRoot.ReferenceWidth, (int)CanvasRoot.ReferenceHeight);

    /// <summary>Sets the canvas to the window's shape.</summary>
    public void SetWindowSize(int widthPixels, int heightPixels)
    {
        if (widthPixels <= 0 || heightPixels <= 0) return;
        if (WindowSize == (widthPixels, heightPixels)) return;
        WindowSize = (widthPixels, heightPixels);
        CanvasSize = CanvasRoot.SizeFor(widthPixels, heightPixels);
    }

    /// <summary>Active canvases in <see cref="CanvasDrawOrder"/>.</summary>
    public IEnumerable<Canvas> CanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        foreach (var obj in engine.AllObjects())
        {
            var canvas = obj.GetComponent<Canvas>();
            if (canvas is not null && obj.ActiveInHierarchy) list.Add(canvas);
        }
        CanvasDrawOrder.Sort(list);
        return list;
    }

    /// <summary>The topmost graphic under a canvas point that catches pointers, or null.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        Graphic? hit = null;
        foreach (var canvas in CanvasesInDrawOrder())
        {
            if (canvas.Mode == CanvasMode.Background) continue;
            hitScratch.Clear();
            canvas.GameObject.GetComponentsInChildren(hitScratch, includeInactive: false);
            foreach (var g in hitScratch)
            {
                if (!g.Enabled || !g.RaycastTarget || !BlocksRaycasts(g.GameObject) || g.GameObject.RectTransform is null) continue;
                if (!InsideMasks(g.GameObject, canvasPoint)) continue;
                if (g.GameObject.RectTransform.Contains(canvasPoint)) hit = g;
            }
        }
        return hit;
    }

    /// <summary>The control a pointer at this point would act on.</summary>
    public Selectable? SelectableAt(Vector2 canvasPoint)
    {
        var hit = HitTest(canvasPoint);
        for (var o = hit?.GameObject; o is not null; o = o.Parent)
        {
            var s = o.GetComponent<Selectable>();
            if (s is not null) return s;
        }
        return null;
    }

    private static ScrollRect? ScrollRectAt(Graphic? hit)
    {
        for (var o = hit?.GameObject; o is not null; o = o.Parent)
        {
            var s = o.GetComponent<ScrollRect>();
            if (s is not null) return s;
        }
        return null;
    }

    /// <summary>Where the pointer rests with no button down; null while it is outside the window or a button is down.</summary>
    public Vector2? HoverPoint { get; private set; }

    /// <summary>The game time at which the pointer came to <see cref="HoverPoint"/>.</summary>
    public float HoverSince { get; private set; }

    /// <summary>Grows with every move, leave and press of the pointer, so a hover can tell it is over.</summary>
    public int HoverVersion { get; private set; }

    private Vector2? dismissedAt;

    /// <summary>The pointer moved to a point with no button down.</summary>
    public void Hover(Vector2 canvasPoint)
    {
        if (HoverPoint == canvasPoint || dismissedAt == canvasPoint) return;
        dismissedAt = null;
        HoverPoint = canvasPoint;
        HoverSince = engine.Time.Time;
        HoverVersion++;
    }

    /// <summary>Ends the pointer's rest (Esc over a tooltip): nothing shows for it again until the pointer moves.</summary>
    public void DismissHover()
    {
        dismissedAt = HoverPoint;
        HoverPoint = null;
        HoverVersion++;
    }

    /// <summary>The pointer left the window.</summary>
    public void HoverLeave()
    {
        if (HoverPoint is null) return;
        HoverPoint = null;
        HoverVersion++;
    }

    /// <summary>The text field that has the keyboard: typed text and editing keys go to it, not to the app's keys.</summary>
    public ITextInputTarget? TextFocus { get; private set; }

    /// <summary>Gives the keyboard to a text field (null: to none); the one that had it is told.</summary>
    public void FocusText(ITextInputTarget? target)
    {
        if (ReferenceEquals(TextFocus, target)) return;
        var previous = TextFocus;
        TextFocus = target;
        previous?.LoseFocus();
    }

    /// <summary>Typed text for the field with the keyboard, at the next frame's input step; false when none has it.</summary>
    public bool TypeText(string text)
    {
        if (TextFocus is not { } target) return false;
        engine.QueueInput(() => target.Insert(text));
        return true;
    }

    /// <summary>An editing key for the field with the keyboard; false when none has it.</summary>
    public bool EditText(EditKey key)
    {
        if (TextFocus is not { } target) return false;
        engine.QueueInput(() => target.Edit(key));
        return true;
    }

    /// <summary>Pastes the clipboard's text into the field with the keyboard; false when none has it.</summary>
    public bool Paste() => TextFocus is not null && engine.Services.Clipboard.GetText() is { Length: > 0 } text && TypeText(text);

    public void PointerDown(Vector2 canvasPoint)
    {
        engine.NoteActivity();
        HoverPoint = null;
        HoverVersion++;
        var hit = HitTest(canvasPoint);
        if (TextFocus is { } focused && !IsWithin(hit?.GameObject, focused.GameObject)) FocusText(null);
        pressed = null;
        for (var o = hit?.GameObject; o is not null; o = o.Parent)
        {
            var s = o.GetComponent<Selectable>();
            if (s is not null) { pressed = s; break; }
        }
        if (pressed is not null && pressed.IsInteractable) pressed.IsPressed = true;
        pressedBackdrop = pressed is null ? hit?.GameObject.GetComponent<BackdropClick>() : null;
        Focus.PointerPressed(pressed);
        dragging = ScrollRectAt(hit);
        lastDrag = canvasPoint;
    }

    public void PointerMove(Vector2 canvasPoint)
    {
        if (dragging is null) return;
        var local = ToLocalDelta(dragging, canvasPoint - lastDrag);
        if (MathF.Abs(local.Y) > 0)
        {
            dragging.ScrollBy(local.Y);
            if (pressed is not null && MathF.Abs(local.Y) > 2) { pressed.IsPressed = false; pressed = null; }
        }
        lastDrag = canvasPoint;
    }

    /// <summary>Releases the pointer; a release over the control that went down clicks it at the next frame's input step.</summary>
    public void PointerUp(Vector2 canvasPoint)
    {
        var target = pressed;
        if (target is not null) target.IsPressed = false;
        pressed = null;
        dragging = null;
        var backdrop = pressedBackdrop;
        pressedBackdrop = null;
        if (backdrop is not null && ReferenceEquals(HitTest(canvasPoint)?.GameObject, backdrop.GameObject))
        {
            engine.QueueInput(backdrop.Click);
            return;
        }
        if (target is null || !ReferenceEquals(SelectableAt(canvasPoint), target)) return;
        engine.QueueInput(() => target.Press());
    }

    /// <summary>
    /// Mouse wheel: a widget that takes the wheel itself gets it at the next frame's input step; otherwise
    /// a scroll view under the pointer scrolls, positive moving the list up (showing earlier rows).
    /// </summary>
    public void Wheel(Vector2 canvasPoint, float notches)
    {
        engine.NoteActivity();
        var hit = HitTest(canvasPoint);
        for (var o = hit?.GameObject; o is not null; o = o.Parent)
            if (o.GetComponent<IWheelTarget>() is { } target)
            {
                engine.QueueInput(() => target.OnWheel(notches));
                return;
            }
        var scroll = ScrollRectAt(hit);
        scroll?.ScrollBy(-notches * 40f);
    }

    private static bool IsWithin(SceneObject? obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }

    private static Vector2 ToLocalDelta(ScrollRect scroll, Vector2 canvasDelta)
    {
        var rect = scroll.GameObject.RectTransform;
        if (rect is null || !Matrix3x2.Invert(rect.CanvasMatrix, out var inv)) return canvasDelta;
        return Vector2.TransformNormal(canvasDelta, inv);
    }

    private static bool BlocksRaycasts(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group is not null && !group.BlocksRaycasts) return false;
        }
        return true;
    }

    private static bool InsideMasks(SceneObject obj, Vector2 canvasPoint)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<RectMask>() is not null && o.RectTransform is { } r && !r.Contains(canvasPoint)) return false;
        return true;
    }
}
