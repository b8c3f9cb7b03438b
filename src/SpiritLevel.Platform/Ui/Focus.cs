using System.Numerics;

namespace SpiritLevel.Platform;

/// <summary>The keys that move the keyboard focus and press the focused control.</summary>
public enum NavigationKey
{
    /// <summary>Tab: the next control.</summary>
    Next,
    /// <summary>Shift+Tab: the control before.</summary>
    Previous,
    Left,
    Right,
    Up,
    Down,
    /// <summary>Space: presses the focused control.</summary>
    Press,
    /// <summary>Enter: presses the window's default button, else the focused control.</summary>
    Confirm,
}

/// <summary>
/// A window whose controls take the keyboard focus while it is open; of the open ones the last opened holds it.
/// Open while its object is active, unless <see cref="IsOpen"/> says otherwise (a window that moves itself out of
/// view instead of hiding).
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>What Enter presses wherever the focus is (Space presses the focused control).</summary>
    public Selectable? DefaultButton { get; set; }

    public Func<bool>? IsOpen { get; set; }

    /// <summary>
    /// Whether the first control takes the focus as the window opens. A window that opens by itself sets it false,
    /// so the key the user was pressing for something else presses none of its buttons; Tab starts there.
    /// </summary>
    public bool FocusOnOpen { get; set; } = true;

    internal bool Open => GameObject.ActiveInHierarchy && (IsOpen?.Invoke() ?? true);

    protected internal override void Awake() => Engine.Ui.Focus.Register(this);
}

/// <summary>
/// The keyboard focus, one model for every window: Tab and Shift+Tab go round the controls of the topmost open
/// window (of the main screen when none is open) in scene order, the arrows within the focused control's group
/// (its toggle group, else the controls beside it under one parent), Space presses it and Enter presses the
/// window's default button, or the focused control in a window without one. A window's first control takes the
/// focus when it opens, and the main screen's focus comes back when the window closes. On the main screen the ring
/// shows only once Tab was used, and a pointer press hides it again, so the main screen's own keys (Space, Enter)
/// keep working for the mouse user.
/// </summary>
public sealed class FocusSystem
{
    private readonly Engine engine;
    private readonly List<FocusScope> scopes = new();
    private readonly List<FocusScope> opened = new();
    private readonly List<Selectable> scratch = new();
    private readonly List<Selectable> order = new();
    private FocusScope? scope;
    private Selectable? mainFocus;
    private bool keyboardOnMain;
    // the focus was put on the window's first control by the window, not by the user: it stays there as controls
    // come and go (a wizard step that enables its Calibrate button gets the focus on it)
    private bool placedByWindow;

    internal FocusSystem(Engine engine) => this.engine = engine;

    /// <summary>The control with the keyboard focus, if any.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The focused control when its ring shows: always in a window, on the main screen once Tab was used.</summary>
    public Selectable? Ring => Focused is not null && (scope is not null || keyboardOnMain) ? Focused : null;

    /// <summary>The open window that holds the focus, or null for the main screen.</summary>
    public FocusScope? Scope => scope;

    internal void Register(FocusScope s)
    {
        if (!scopes.Contains(s)) scopes.Add(s);
    }

    /// <summary>Whether the focus takes this key now (else it keeps its other meaning, a main-screen shortcut).</summary>
    public bool Takes(NavigationKey key)
    {
        Refresh();
        if (Focused is { TakesText: true } && key is NavigationKey.Press or NavigationKey.Left or NavigationKey.Right) return false;
        if (scope is not null) return true;
        return key is NavigationKey.Next or NavigationKey.Previous || (keyboardOnMain && key is NavigationKey.Press or NavigationKey.Confirm);
    }

    /// <summary>Acts on a navigation key; false when it had nothing to act on.</summary>
    public bool Navigate(NavigationKey key)
    {
        Refresh();
        switch (key)
        {
            case NavigationKey.Next:
            case NavigationKey.Previous:
                if (scope is null) keyboardOnMain = true;
                Collect(order, scope);
                return Step(order, key == NavigationKey.Next ? 1 : -1);
            case NavigationKey.Left:
            case NavigationKey.Up:
            case NavigationKey.Right:
            case NavigationKey.Down:
                if (Focused is null) return false;
                Group(Focused);
                return Step(order, key is NavigationKey.Right or NavigationKey.Down ? 1 : -1, wrap: false);
            case NavigationKey.Press:
                return Focused?.Press() == true;
            case NavigationKey.Confirm:
                if (scope?.DefaultButton is { } preferred && IsFocusable(preferred)) return preferred.Press();
                return Focused?.Press() == true;
        }
        return false;
    }

    /// <summary>Puts the focus on a control (a pointer press on it); a press on the main screen hides the ring there.</summary>
    internal void PointerPressed(Selectable? control)
    {
        Refresh();
        if (scope is null)
        {
            keyboardOnMain = false;
            return;
        }
        if (control is not null && IsFocusable(control))
        {
            Focused = control;
            placedByWindow = false;
        }
    }

    /// <summary>
    /// Follows the windows opening and closing and a focused control that went away. Called after each frame's
    /// updates, and before the focus is used; allocates nothing.
    /// </summary>
    public void Refresh()
    {
        // the windows in the order they opened: the last is on top
        for (int i = opened.Count - 1; i >= 0; i--)
            if (!opened[i].Open) opened.RemoveAt(i);
        for (int i = 0; i < scopes.Count; i++)
            if (scopes[i].Open && !opened.Contains(scopes[i])) opened.Add(scopes[i]);
        var top = opened.Count > 0 ? opened[^1] : null;
        if (!ReferenceEquals(top, scope))
        {
            if (scope is null) mainFocus = Focused;
            scope = top;
            Move(scope is null ? (mainFocus is { } back && IsFocusable(back) ? back : null) : scope.FocusOnOpen ? First(scope) : null);
            placedByWindow = scope is { FocusOnOpen: true };
            if (scope is null) mainFocus = null;
        }
        else if (Focused is not null && !IsFocusable(Focused))
        {
            Move(scope is null ? null : First(scope));
            placedByWindow = scope is not null;
        }
        else if (placedByWindow && scope is not null && First(scope) is { } first && !ReferenceEquals(first, Focused))
            Move(first);
    }

    private void Move(Selectable? to)
    {
        Focused = to;
        if (to is not null) ScrollIntoView(to);
    }

    private Selectable? First(FocusScope s)
    {
        Collect(order, s);
        return order.Count > 0 ? order[0] : null;
    }

    private bool Step(List<Selectable> list, int direction, bool wrap = true)
    {
        if (list.Count == 0) return false;
        int at = Focused is null ? -1 : list.IndexOf(Focused);
        int next;
        if (at < 0) next = direction > 0 ? 0 : list.Count - 1;
        else
        {
            next = at + direction;
            if (next < 0 || next >= list.Count)
            {
                if (!wrap) return false;
                next = (next + list.Count) % list.Count;
            }
        }
        Move(list[next]);
        placedByWindow = false;
        return true;
    }

    /// <summary>The focused control's group, in scene order, into <see cref="order"/>.</summary>
    private void Group(Selectable focused)
    {
        Collect(order, scope);
        if (focused is Toggle { Group: { } group })
            order.RemoveAll(s => s is not Toggle t || !ReferenceEquals(t.Group, group));
        else
        {
            var parent = focused.GameObject.Parent;
            order.RemoveAll(s => !ReferenceEquals(s.GameObject.Parent, parent));
        }
    }

    /// <summary>The focusable controls of a window (of the main screen for null), in scene order.</summary>
    private void Collect(List<Selectable> into, FocusScope? s)
    {
        into.Clear();
        scratch.Clear();
        if (s is not null) s.GameObject.GetComponentsInChildren(scratch, includeInactive: false);
        else
        {
            AddRoots(engine.Persistent);
            if (engine.ActiveScene is { } active) AddRoots(active);
        }
        foreach (var c in scratch)
            if (IsFocusable(c) && (s is not null || !InsideScope(c))) into.Add(c);
        scratch.Clear();
    }

    private void AddRoots(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(scratch, includeInactive: false);
    }

    private static bool InsideScope(Selectable c)
    {
        for (var o = c.GameObject; o is not null; o = o.Parent)
            if (o.GetComponent<FocusScope>() is not null) return true;
        return false;
    }

    /// <summary>Active, interactable, enabled and drawn at a size (a hidden main window has a scale of 0).</summary>
    public bool IsFocusable(Selectable c)
    {
        if (!c.Enabled || !c.GameObject.ActiveInHierarchy || !c.IsInteractable || c.GameObject.RectTransform is not { } rect) return false;
        if (MathF.Abs(rect.CanvasMatrix.GetDeterminant()) < 1e-6f) return false;
        for (var o = c.GameObject; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Alpha: <= 0 }) return false;
        return true;
    }

    /// <summary>Scrolls the list a focused control sits in until the control is wholly in view.</summary>
    private static void ScrollIntoView(Selectable c)
    {
        for (var o = c.GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollRect>() is not { Viewport: { } viewport } scroll || c.GameObject.RectTransform is not { } rect) continue;
            if (!Matrix3x2.Invert(viewport.CanvasMatrix, out var toViewport)) return;
            var m = rect.CanvasMatrix * toViewport;
            var r = rect.LocalRect;
            float low = MathF.Min(Vector2.Transform(r.Min, m).Y, Vector2.Transform(r.Max, m).Y);
            float high = MathF.Max(Vector2.Transform(r.Min, m).Y, Vector2.Transform(r.Max, m).Y);
            var view = viewport.LocalRect;
            const float margin = 4;
            if (low < view.Y) scroll.ScrollBy(view.Y - low + margin);
            else if (high > view.Y + view.Height) scroll.ScrollBy(-(high - view.Y - view.Height + margin));
            return;
        }
    }
}
