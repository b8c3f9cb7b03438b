/*
 * Runs a small state machine over the opacity of the TextLabel on the same object.
 * ZeroReferenceButtonScript calls InitEffect or DisableEffect to set the state, and Update then
 * advances the blink or holds the strong opacity. Before the first of those calls, and after
 * DisableEffect, Update leaves the label alone.
 */
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// A relative mark beside an angle readout: blinks faint and strong six times, 0.4 s apart, when a
/// zero reference starts to apply, then stays strong; hidden while none applies.
/// </summary>
internal sealed class RelativeTextEffectScript : Component
{
    public enum State
    {
        RELATIVE_INIT = 0,
        RELATIVE_PROCCESSING = 1,
        RELATIVE_FINISHED = 2,
        RELATIVE_DISABLED = 3,
    }

    /// <summary>
    /// Even, so a blink that starts faint ends strong: faint, strong, faint, strong, faint, strong.
    /// </summary>
    public const int BlinkSteps = 6;
    /// <summary>
    /// Just above BlinkInterval, so the first Update after InitEffect already shows the faint step
    /// instead of waiting 0.4 s.
    /// </summary>
    public const float BlinkStartTime = 0.41f;
    public const float BlinkInterval = 0.4f;
    public const float FaintAlpha = 20f / 255f;
    public const float StrongAlpha = 200f / 255f;

    /// <summary>The mark's colour; only its opacity changes.</summary>
    public static readonly Color MarkColor = new(17f / 255f, 26f / 255f, 17f / 255f, 0f);

    private TextLabel? relativeText;
    private int animationCount;
    private float animationTime;
    private bool animationOn;
    private State state = State.RELATIVE_INIT;

    public State CurrentState => state;

    /// <summary>
    /// Looked up on demand, so DisableEffect can hide the mark even before Start has run.
    /// </summary>
    private TextLabel? Text => relativeText ??= GetComponent<TextLabel>();

    protected override void Start() => relativeText = GetComponent<TextLabel>();

    public void InitEffect()
    {
        animationCount = BlinkSteps;
        animationTime = BlinkStartTime;
        animationOn = true;
        state = State.RELATIVE_PROCCESSING;
    }

    public void DisableEffect()
    {
        SetAlpha(0f);
        state = State.RELATIVE_DISABLED;
    }

    protected override void Update()
    {
        if (state == State.RELATIVE_PROCCESSING) BlinkStep();
        else if (state == State.RELATIVE_FINISHED) SetAlpha(StrongAlpha);
    }

    private void BlinkStep()
    {
        animationTime += DeltaTime;
        if (animationTime > BlinkInterval && animationCount > 0)
        {
            SetAlpha(animationOn ? FaintAlpha : StrongAlpha);
            animationOn = !animationOn;
            animationCount--;
            // Drops any overshoot, so a long frame advances the blink by one step, not several.
            animationTime = 0f;
        }
        if (animationCount == 0) state = State.RELATIVE_FINISHED;
    }

    private void SetAlpha(float alpha)
    {
        var text = Text;
        if (text is not null) text.Color = MarkColor with { A = alpha };
    }
}
