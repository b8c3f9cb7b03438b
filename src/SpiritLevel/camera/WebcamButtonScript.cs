using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.CameraBackground;

/// <summary>
/// The camera button. Its press goes straight to <see cref="WebcamBG.SwitchWebCamOnClick"/>; this only keeps
/// the button's image in step with the picture (on the frame after a change) and places the button, which
/// steps aside while the calibration wizard shows.
/// </summary>
internal sealed class WebcamButtonScript : PlacedWidgetScript
{
    /// <summary>The camera picture whose state the button shows.</summary>
    public required WebcamBG Webcam { get; init; }
    public Sprite? NormalHoldSprite;
    public Sprite? HighlightHoldSprite;
    private bool holdToggle;

    protected override PlacementRow Placement => PlacementTable.CameraButton;

    // it sits in the record-list button's row and follows the same orientation
    protected override bool FollowsBaseOrientation => true;

    protected override void Start()
    {
        base.Start();
        holdToggle = false;
    }

    protected override void Update()
    {
        if (Webcam.IsPlaying != holdToggle) OnClick();
        if (!StepAsideWhileCalibrating(Route.Controller)) UpdateScreenOrientation();
    }

    public void OnClick()
    {
        holdToggle = Webcam.IsPlaying;
        var image = GetComponent<Image>();
        if (image is not null) image.Sprite = holdToggle ? HighlightHoldSprite : NormalHoldSprite;
    }
}
