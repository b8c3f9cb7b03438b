using SpiritLevel.Core;
using SpiritLevel.State;
using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.CameraBackground;
using SpiritLevel.Desktop.CameraFeeds;
using SpiritLevel.Desktop.Services;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.CameraBackground;

/// <summary>
/// The whole app on <see cref="TestApp"/> with a camera feed and a torch of the test's choosing
/// (by default the test pattern and the desktop's torch without a torch LED), running on the system's clock.
/// </summary>
internal sealed class CameraApp : TestApp
{
    public const string CameraButton = ControlPaths.CameraButton;
    public const string TorchButton = ControlPaths.TorchButton;

    public CameraApp(Vector3 sample, ICameraFeed? feed = null, ITorch? torch = null)
        : this(sample, Directory.CreateTempSubdirectory("spirit-level-camera-").FullName, feed, torch)
    {
    }

    private CameraApp(Vector3 sample, string dataDir, ICameraFeed? feed, ITorch? torch)
        : base(sample, dataDir, wallClock: TimeProvider.System, camera: log => feed ?? DesktopCameraFeed.TestPattern(log),
            torch: torch ?? new DesktopTorch(Path.Combine(dataDir, "no-leds")))
    {
        this.dataDir = dataDir;
    }

    private readonly string dataDir;

    public ICameraFeed Feed => Services.CameraFeed;

    public new CameraApp Boot(int frames = 40)
    {
        base.Boot(frames);
        return this;
    }

    public WebcamBG Webcam => Get<WebcamBG>(WebcamBG.CanvasName);
    public InitGame Controller => Get<InitGame>(ControlPaths.InitGame);
    public SceneObject Canvas => Obj(WebcamBG.CanvasName);
    public SceneObject HorizontalLines => Obj(WebcamBG.CanvasName + "/LinePanelHorizontal");
    public SceneObject VerticalLines => Obj(WebcamBG.CanvasName + "/LinePanelVertical");
    public RawImage Display => Get<RawImage>(WebcamBG.CanvasName + "/Display");
    public SceneObject Torch => Obj(TorchButton);
    public FlashlightButtonScript TorchScript => Get<FlashlightButtonScript>(TorchButton);

    /// <summary>The orientation type, as the settings window would leave it.</summary>
    public void SetOrientationType(OrientationType type) => GameStateManager.Of(Engine)!.Settings.OrientationType.SetStored(type.ToStoredName());

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
