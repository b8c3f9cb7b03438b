using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The orientation lock button: freezes the detected orientation. The lock is never saved.</summary>
internal sealed class OrientationLockButtonScript : PlacedWidgetScript
{
    public Sprite? NormalLockSprite;
    public Sprite? HighlightLockSprite;
    public bool isEnabled;

    public bool IsEnabled => isEnabled;

    protected override PlacementRow Placement => PlacementTable.OrientationLockButton;

    protected override void Start()
    {
        base.Start();
        isEnabled = false;
    }

    public void OnClick() => UpdateState();

    /// <summary>Flips the lock, unless a window covers the screen.</summary>
    public void UpdateState()
    {
        if (Route.Controller is not { WindowOpen: false }) return;
        isEnabled = !isEnabled;
        if (Route.Core is { } core) core.LockOrientation = isEnabled;
        var image = GetComponent<Image>();
        if (image is not null) image.Sprite = isEnabled ? HighlightLockSprite : NormalLockSprite;
    }
}
