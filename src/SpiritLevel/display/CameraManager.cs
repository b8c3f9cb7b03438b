using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// Chooses which camera renders the 3D view: the horizontal level's, the vertical level's, or the
/// calibration wizard's. Its object is named "CameraManager" so the settings window can find it.
/// </summary>
internal sealed class CameraManager : AppComponent
{
    public const string ObjectName = "CameraManager";

    /// <summary>The horizontal level's camera, the vertical level's, and the calibration wizard's.</summary>
    public required Camera Cam1 { get; init; }
    public required Camera Cam2 { get; init; }
    public required Camera Cam3 { get; init; }

    /// <summary>The layer with the camera picture; drawn through the active level camera.</summary>
    public required Canvas WebCamCanvas { get; init; }

    private int activeCamera;
    private Accel3D? accel;
    private Orientation? currentOrientation;

    public int ActiveCamera => activeCamera;
    public bool IsCam1Active => Cam1.GameObject.ActiveSelf;
    public bool IsCam2Active => Cam2.GameObject.ActiveSelf;

    protected override void Start()
    {
        SwitchTo(1);
        accel = Route.Core;
        currentOrientation = null;
        UpdateActiveObjects();
    }

    protected override void Update()
    {
        if (accel is null) return;
        if (Route.Controller is { Calibrating: true })
        {
            SwitchTo(3);
            return;
        }
        Orientation orientation = accel.Orientation;
        if (orientation == currentOrientation) return;
        currentOrientation = orientation;
        int camera = CameraFor(orientation, Route.OrientationType);
        if (camera == 0) return;
        SwitchTo(camera);
        UpdateActiveObjects();
    }

    /// <summary>Picks the level camera for an orientation whatever the orientation type (the settings window's closing call).</summary>
    public void UpdateOrientation(Orientation? orientation)
    {
        if (Route.Controller is { Calibrating: true }) return;
        currentOrientation = orientation;
        int camera = orientation.IsLandscape() ? 1 : orientation.IsPortrait() ? 2 : 0;
        if (camera == 0) return;
        SwitchTo(camera);
        UpdateActiveObjects();
    }

    /// <summary>Picks the camera for the present orientation, lying flat counting as the landscape-left edge.</summary>
    public void UpdateOrientation()
    {
        Orientation orientation = accel?.Orientation ?? Orientation.LandscapeLeft;
        UpdateOrientation(orientation == Orientation.FaceUp ? Orientation.LandscapeLeft : orientation);
    }

    /// <summary>Draws the camera picture through the horizontal level's camera when it is active, else through the vertical one's.</summary>
    public void UpdateActiveObjects()
    {
        WebCamCanvas.WorldCamera = activeCamera == 1 ? Cam1 : Cam2;
    }

    /// <summary>1 or 2 for the level camera of an orientation under an orientation type; 0 for no change.</summary>
    private static int CameraFor(Orientation orientation, OrientationType? orientationType)
    {
        bool landscape = orientation.IsLandscape(), portrait = orientation.IsPortrait();
        if (!landscape && !portrait) return 0;
        return orientationType switch
        {
            OrientationType.Horizontal => 1,
            OrientationType.Vertical => 2,
            OrientationType.Automatic => landscape ? 1 : 2,
            _ => 0,
        };
    }

    private void SwitchTo(int camera)
    {
        Cam1.GameObject.SetActive(camera == 1);
        Cam2.GameObject.SetActive(camera == 2);
        Cam3.GameObject.SetActive(camera == 3);
        activeCamera = camera;
    }
}
