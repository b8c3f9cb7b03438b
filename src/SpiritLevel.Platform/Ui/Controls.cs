namespace SpiritLevel.Platform;

/// <summary>A control that reacts to a press: enabled or not, with a pressed look.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control's state; tinted when pressed or disabled.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>A control that takes typed text (a text field): Space and the left and right arrows are its own, not the focus's.</summary>
    public virtual bool TakesText => false;

    /// <summary>True while the pointer holds the control down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and inside every enclosing panel group.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                var group = o.GetComponent<CanvasGroup>();
                if (group is not null && !group.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>A control that cannot be used: its plate sinks towards the dark panel under it, so a light label still reads.</summary>
    public static readonly Color DisabledTint = new(0.3f, 0.3f, 0.3f, 0.6f);

    /// <summary>The one colour every label of a control that cannot be used takes, whatever its own (light grey).</summary>
    public static readonly Color DisabledLabel = Color.FromBytes(176, 182, 190);

    /// <summary>Tint of <see cref="TargetGraphic"/> for the present state.</summary>
    public Color StateTint => !IsInteractable ? DisabledTint
        : IsPressed ? new Color(0.75f, 0.75f, 0.75f, 1f) : Color.White;

    /// <summary>What a click does; the engine calls it only on an active, interactable control.</summary>
    internal abstract void Click();

    /// <summary>Acts as a click of the control when it is active and interactable; returns whether it acted.</summary>
    public bool Press()
    {
        if (!GameObject.ActiveInHierarchy || !IsInteractable) return false;
        Click();
        return true;
    }
}

/// <summary>A push button.</summary>
public sealed class Button : Selectable
{
    private readonly List<Action> onClick = new();

    public void AddListener(Action handler) => onClick.Add(handler);

    internal override void Click()
    {
        foreach (var handler in onClick.ToArray()) handler();
    }
}

/// <summary>An on/off switch, optionally one of a group of which one is on.</summary>
public sealed class Toggle : Selectable, IOnOffState
{
    private readonly List<Action<bool>> onValueChanged = new();
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown at full opacity while on, hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void AddListener(Action<bool> handler) => onValueChanged.Add(handler);

    private void Set(bool value, bool notify)
    {
        if (Checkmark is not null) Checkmark.CanvasAlpha = value ? 1f : 0f;
        if (isOn == value) return;
        isOn = value;
        if (value) group?.NotifyOn(this);
        if (notify)
            foreach (var handler in onValueChanged.ToArray()) handler(value);
    }

    internal override void Click()
    {
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles)
            if (!ReferenceEquals(t, on) && t.IsOn) t.IsOn = false;
    }

    /// <summary>The toggles of the group that are on and active.</summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn && t.GameObject.ActiveInHierarchy);
}

/// <summary>A component that takes the mouse wheel over its object (or a child) instead of the scroll view around it.</summary>
public interface IWheelTarget
{
    /// <summary>Notches turned: positive away from the user.</summary>
    void OnWheel(float notches);
}

/// <summary>
/// A click on the object's own graphic, not on a control or a child over it: a window's backdrop that closes the
/// window, a panel that closes when clicked. Not a control: Tab passes it by.
/// </summary>
public sealed class BackdropClick : Component
{
    private readonly List<Action> onClick = new();

    public void AddListener(Action handler) => onClick.Add(handler);

    internal void Click()
    {
        if (!GameObject.ActiveInHierarchy) return;
        foreach (var handler in onClick.ToArray()) handler();
    }
}
