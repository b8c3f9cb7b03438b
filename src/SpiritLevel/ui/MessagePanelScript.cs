using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// A panel that shows one message in its child "DescriptionText", upright like the quit notice. The
/// back key closes it; a message shown by <see cref="Show"/> also goes by itself after a few seconds.
/// </summary>
public sealed class MessagePanelScript : Component
{
    public const string DescriptionTextName = "DescriptionText";

    /// <summary>How long a shown message stays, in seconds.</summary>
    public const float ShowSeconds = 4f;

    private Accel3D? accel;
    private string currentOrientation = "";
    private float shownTime;
    private bool timed;

    public void SetMessage(string text)
    {
        var label = GameObject.FindChild(DescriptionTextName)?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }

    /// <summary>Shows <paramref name="text"/> for <see cref="ShowSeconds"/> (from the start again when already shown).</summary>
    public void Show(string text)
    {
        SetMessage(text);
        shownTime = 0f;
        timed = true;
        GameObject.SetActive(true);
    }

    /// <summary>Hides the panel; it never covers the screen for the window-open flag.</summary>
    public void Close()
    {
        timed = false;
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        accel ??= MainScreenLinks.Core(Engine);
        WidgetTurn.SnapToCurrentOrientation(Engine, RectTransform, accel, ref currentOrientation);
    }

    protected override void Update()
    {
        if (Engine.Input.BackKeyDown)
        {
            Close();
            return;
        }
        WidgetTurn.SnapToCurrentOrientation(Engine, RectTransform, accel, ref currentOrientation);
        if (!timed) return;
        shownTime += DeltaTime;
        if (shownTime > ShowSeconds) Close();
    }
}
