using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.CameraBackground;

/// <summary>
/// The back camera's picture behind a see-through level, with guide lines that follow the way the
/// device is held, and the torch that becomes available once the picture runs. Off at every start.
/// <para>The screen size is the canvas size (<see cref="UiSystem.CanvasSize"/>), which the host keeps at
/// the window's aspect ratio: the picture scale needs only the ratio, the requested picture size is a hint.</para>
/// </summary>
internal sealed class WebcamBG : AppComponent
{
    public const string CanvasName = "WebCamCanvas";

    /// <summary>The scene name of the 3D level model.</summary>
    public const string LevelModelName = "Level";

    /// <summary>Pictures narrower than this are not real frames yet.</summary>
    public const int MinimumPictureWidth = 100;

    /// <summary>A camera that gives no real picture this long after it was switched on is switched off again, in seconds.</summary>
    public const float PictureStartSeconds = 5f;

    /// <summary>The language key of the message shown when the picture does not start.</summary>
    public const string CameraFailedKey = "camera_failed";

    public static readonly Vector2 HorizontalTurnedOffset = new(0, 7);
    public static readonly Vector2 VerticalTurnedOffset = new(-2, 0);

    /// <summary>The guide lines for each level, shown over the picture of its orientation.</summary>
    public required SceneObject LinePanelHorizontal { get; init; }
    public required SceneObject LinePanelVertical { get; init; }
    public SceneObject? FlashlightButton;
    private Flashlight? flashlight;
    public RawImage? Display;
    private ICameraPictureSource? cameraTexture;
    private string? backCamName;
    private bool isInitWebCam;
    private SceneObject? webCamCanvas;
    private bool lineHorizontal;
    private bool lineVertical;
    private Accel3D? accel;
    private Orientation? currentOrientation;
    private bool cameraErrorLogged;
    private float waitingForPicture;

    public bool IsPlaying => cameraTexture is { IsPlaying: true };

    public Flashlight? SharedFlashlight => flashlight;
    public string? BackCamName => backCamName;

    protected override void Start()
    {
        webCamCanvas = Find(CanvasName);
        webCamCanvas?.SetActive(false);
        isInitWebCam = false;
        accel = Route.Core;
        currentOrientation = null;
        lineHorizontal = lineVertical = false;

        flashlight = new Flashlight(Engine.Services.Torch, Engine.Services.Log);
        FlashlightButton?.GetComponent<FlashlightButtonScript>()?.SetFlashlight(flashlight);
        FlashlightButton?.SetActive(false);
    }

    /// <summary>The camera button's press.</summary>
    public void SwitchWebCamOnClick()
    {
        if (Route.Controller is { WindowOpen: true }) return;
        if (!IsPlaying && Engine.Services.CameraFeed.Devices.Count == 0)
        {
            Route.Notices?.Show("notice_no_camera");
            return;
        }
        SwitchWebCam();
    }

    /// <summary>Stops the picture if it runs.</summary>
    public void DisableWebCam()
    {
        if (IsPlaying) SwitchWebCam();
    }

    public void SwitchWebCam()
    {
        if (Route.Controller is { WindowOpen: true }) return;
        if (!isInitWebCam || backCamName is null) InitWebCam();
        if (cameraTexture is null)
        {
            TellPictureFailed();
            return;
        }

        if (cameraTexture.IsPlaying)
        {
            StopPicture(cameraTexture);
            return;
        }
        cameraTexture.Start();
        // a camera another program holds does not start: nothing is switched, the user is told
        if (!cameraTexture.IsPlaying)
        {
            TellPictureFailed();
            return;
        }
        LevelModel()?.SetTransparent(true);
        webCamCanvas?.SetActive(true);
    }

    private TransparencyObject? LevelModel() => Find(LevelModelName)?.GetComponent<TransparencyObject>();

    private void StopPicture(ICameraPictureSource picture)
    {
        if (flashlight is { IsFlashlightSupported: true })
        {
            flashlight.Close();
            FlashlightButton?.GetComponent<FlashlightButtonScript>()?.Reset();
            FlashlightButton?.SetActive(false);
        }
        LevelModel()?.SetTransparent(false);
        picture.Stop();
        webCamCanvas?.SetActive(false);
        LinePanelHorizontal?.SetActive(false);
        LinePanelVertical?.SetActive(false);
    }

    private void TellPictureFailed() => Route.Notices?.Show(CameraFailedKey);

    // A camera that opened but sends no picture leaves the level see-through over nothing; it is undone.
    private void GiveUpOnSilentCamera()
    {
        if (cameraTexture is not { IsPlaying: true } picture) return;
        if (picture.Width >= MinimumPictureWidth)
        {
            waitingForPicture = 0f;
            return;
        }
        waitingForPicture += DeltaTime;
        if (waitingForPicture <= PictureStartSeconds) return;
        Engine.Services.Log.Warning($"camera \"{backCamName}\" gave no picture within {PictureStartSeconds} s; switched off");
        StopPicture(picture);
        TellPictureFailed();
    }

    /// <summary>Finds the back camera (the last one listed that does not face the user) and makes its picture source.</summary>
    private void InitWebCam()
    {
        var feed = Engine.Services.CameraFeed;
        foreach (var device in feed.Devices)
            if (!device.IsFrontFacing) backCamName = device.Name;
        if (backCamName is not null && cameraTexture is null)
        {
            var screen = Engine.Ui.CanvasSize;
            try
            {
                cameraTexture = feed.Create(backCamName, (int)screen.X / 2, (int)screen.Y / 2, 1);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
            {
                if (!cameraErrorLogged) Engine.Services.Log.Error($"camera \"{backCamName}\" could not be used: {e.Message}");
                cameraErrorLogged = true;
            }
            if (cameraTexture is not null && Display is not null)
            {
                Display.Material ??= new Material("WebCamPicture", Color.White);
                ShowPicture(cameraTexture.Texture);
            }
        }
        isInitWebCam = true;
    }

    protected override void Update()
    {
        GiveUpOnSilentCamera();
        if (webCamCanvas is null || !webCamCanvas.ActiveInHierarchy || cameraTexture is null || cameraTexture.Width < MinimumPictureWidth) return;
        UpdateScreenOrientation();
        LinePanelHorizontal?.SetActive(lineHorizontal);
        LinePanelVertical?.SetActive(lineVertical);
        ScalePicture();
        if (IsPlaying && flashlight is { IsInitFlashlight: false })
        {
            flashlight.Init();
            FlashlightButton?.SetActive(flashlight.IsFlashlightSupported);
        }
    }

    public void UpdateScreenOrientation()
    {
        if (accel is null) return;
        currentOrientation = accel.Orientation;
        UpdateOrientation();
    }

    public void SetOrientation(Orientation? orientation)
    {
        currentOrientation = orientation;
        UpdateOrientation();
    }

    /// <summary>Shows the guide lines of the level in use, turned for the way the device is held.</summary>
    public void UpdateOrientation()
    {
        Orientation? baseOrientation = accel?.BaseOrientation;
        switch (Route.OrientationType)
        {
            case OrientationType.Horizontal:
                LayOutHorizontal(baseOrientation);
                break;
            case OrientationType.Vertical:
                LayOutVertical(baseOrientation);
                break;
            case OrientationType.Automatic:
                if (currentOrientation.IsLandscape() || baseOrientation.IsLandscape()) LayOutHorizontal(baseOrientation);
                else if (currentOrientation.IsPortrait() || baseOrientation.IsPortrait()) LayOutVertical(baseOrientation);
                break;
        }
    }

    private void LayOutHorizontal(Orientation? baseOrientation)
    {
        lineHorizontal = true;
        lineVertical = false;
        var rect = LinePanelHorizontal?.RectTransform;
        if (rect is null) return;
        if (Orientations.OnEdgeOrFlatAfter(Orientation.LandscapeLeft, currentOrientation, baseOrientation)) Place(rect, Vector2.Zero, 0);
        else if (Orientations.OnEdgeOrFlatAfter(Orientation.LandscapeRight, currentOrientation, baseOrientation)) Place(rect, HorizontalTurnedOffset, 180);
    }

    private void LayOutVertical(Orientation? baseOrientation)
    {
        lineHorizontal = false;
        lineVertical = true;
        var rect = LinePanelVertical?.RectTransform;
        if (rect is null) return;
        if (Orientations.OnEdgeOrFlatAfter(Orientation.PortraitUp, currentOrientation, baseOrientation)) Place(rect, Vector2.Zero, 0);
        else if (Orientations.OnEdgeOrFlatAfter(Orientation.PortraitDown, currentOrientation, baseOrientation)) Place(rect, VerticalTurnedOffset, 180);
    }

    private static void Place(RectTransform rect, Vector2 offset, float angle)
    {
        rect.AnchoredPosition = offset;
        rect.RotationZ = angle;
    }

    /// <summary>Covers the screen with the picture at the camera's aspect ratio, flipped when the source delivers it mirrored.</summary>
    private void ScalePicture()
    {
        if (Display is null || cameraTexture is null) return;
        // a source may replace its picture when the camera changes its size
        ShowPicture(cameraTexture.Texture);
        Display.Transform.LocalScale = PictureScale(cameraTexture.Width, cameraTexture.Height, Engine.Ui.CanvasSize, cameraTexture.VideoVerticallyMirrored);
    }

    private void ShowPicture(PixelTexture? picture)
    {
        if (Display is null) return;
        Display.Texture = picture;
        if (Display.Material is not null) Display.Material.MainTexture = picture;
    }

    /// <summary>The picture widget's scale for a picture of that size on a screen of that size.</summary>
    public static Vector3 PictureScale(int pictureWidth, int pictureHeight, Vector2 screen, bool mirrored)
    {
        float cameraAspect = (float)pictureWidth / pictureHeight;
        float screenAspect = screen.X / screen.Y;
        float r = screenAspect / cameraAspect;
        float m = mirrored ? -1f : 1f;
        return r >= 1 ? new Vector3(1, r * m, 0) : new Vector3(cameraAspect / screenAspect, m, 0);
    }
}
