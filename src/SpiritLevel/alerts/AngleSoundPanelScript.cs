using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Alerts;

/// <summary>One row of the alert editor: a whole-degree angle from 0 to 45 and the check box that switches it on.</summary>
internal sealed class AngleSoundPanelScript : Component, IWheelTarget
{
    public const float MinAngle = SoundAngleItem.MinAngle;
    public const float MaxAngle = SoundAngleItem.MaxAngle;

    private bool isInit;
    public float Angle;
    public bool enabledAngle;
    private Toggle? checkToggle;
    private SceneObject? upButton;
    private TextLabel? angleText;

    // the angle the text was last written for, so an unchanged angle costs nothing per frame
    private float shownAngle = float.NaN;

    public bool EnabledAngle
    {
        get => enabledAngle;
        set
        {
            enabledAngle = value;
            checkToggle ??= GameObject.FindChild("CheckToggle")?.GetComponent<Toggle>();
            checkToggle?.SetIsOnWithoutNotify(value);
        }
    }

    /// <summary>The text form of an angle: the number as the platform writes it, then the degree sign.</summary>
    public static string AngleTextOf(float angle) => angle + "°";

    protected override void Start() => isInit = false;

    protected override void Update()
    {
        if (!isInit) FindWidgets();
        ShowAngle();
        checkToggle?.SetIsOnWithoutNotify(enabledAngle);
    }

    /// <summary>Bound to the check box.</summary>
    public void OnClickToggleButton()
    {
        if (checkToggle is not null) enabledAngle = checkToggle.IsOn;
    }

    public void OnClickUpButton()
    {
        if (upButton is null) return;
        Angle = System.Math.Clamp(Angle + 1f, MinAngle, MaxAngle);
        ShowAngle();
    }

    /// <summary>The wheel over the row: a degree up or down per turn, whatever its size.</summary>
    public void OnWheel(float notches)
    {
        if (notches > 0f) OnClickUpButton();
        else if (notches < 0f) OnClickDownButton();
    }

    public void OnClickDownButton()
    {
        if (upButton is null) return;
        Angle = System.Math.Clamp(Angle - 1f, MinAngle, MaxAngle);
        ShowAngle();
    }

    private void FindWidgets()
    {
        checkToggle = GameObject.FindChild("CheckToggle")?.GetComponent<Toggle>();
        upButton = GameObject.FindChild("UpButton");
        angleText = GameObject.Find("DisplayPanel/AngleText")?.GetComponent<TextLabel>();
        ShowAngle();
        if (checkToggle is not null) enabledAngle = checkToggle.IsOn;
        isInit = true;
    }

    private void ShowAngle()
    {
        if (angleText is null || shownAngle.Equals(Angle)) return;
        angleText.Text = AngleTextOf(Angle);
        shownAngle = Angle;
    }
}
