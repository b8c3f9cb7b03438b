using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// A panel that shows one message in its child "DescriptionText" for a while; the back key closes it sooner. It
/// turns as the quit notice does.
/// </summary>
internal sealed class MessagePanelScript : TurningNoticeScript
{
    public const string DescriptionTextName = "DescriptionText";

    /// <summary>How long <see cref="Show"/> leaves a message up.</summary>
    public const float ShowSeconds = 5f;

    private float remaining = float.PositiveInfinity;

    /// <summary>Sets the text; <paramref name="shrinkToFit"/> draws it smaller where a line cannot wrap (an address).</summary>
    public void SetMessage(string text, bool shrinkToFit = false)
    {
        var label = GameObject.FindChild(DescriptionTextName)?.GetComponent<TextLabel>();
        if (label is null) return;
        label.Text = text;
        label.ShrinkToFit = shrinkToFit;
    }

    /// <summary>Shows the message and hides the panel after <paramref name="seconds"/> (<see cref="ShowSeconds"/> unless told).</summary>
    public void Show(string text, bool shrinkToFit = false, float seconds = ShowSeconds)
    {
        SetMessage(text, shrinkToFit);
        remaining = seconds;
        GameObject.SetActive(true);
    }

    public bool IsShowing => GameObject.ActiveInHierarchy;

    /// <summary>Hides the panel; it never covers the screen for the window-open flag.</summary>
    public void Close() => GameObject.SetActive(false);

    protected override void Update()
    {
        base.Update();
        remaining -= DeltaTime;
        if (Engine.Input.BackKeyDown || remaining <= 0) Close();
    }
}
