using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// Repeats a button's step while the pointer holds it down: once on the click as usual, or, held longer than
/// <see cref="FirstDelay"/>, every <see cref="Interval"/> seconds, with no extra step on the release.
/// </summary>
internal sealed class RepeatWhileHeldScript : Component
{
    public const float FirstDelay = 0.5f, Interval = 0.1f;

    public Action? Step;

    private Button? button;
    private bool wasPressed, repeated;
    private float held, nextStepAt;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        bool pressed = button is { IsPressed: true, IsInteractable: true };
        if (pressed && !wasPressed)
        {
            repeated = false;
            held = 0f;
            nextStepAt = FirstDelay;
        }
        wasPressed = pressed;
        if (!pressed) return;
        held += DeltaTime;
        while (held >= nextStepAt)
        {
            Step?.Invoke();
            repeated = true;
            nextStepAt += Interval;
        }
    }

    /// <summary>Bound to the button's click.</summary>
    public void Click()
    {
        if (repeated)
        {
            repeated = false;
            return;
        }
        Step?.Invoke();
    }
}
