using SpiritLevel.App;
using SpiritLevel.Calibration;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>
/// The objects of the main screen that one part of the layout hands to another while the screen
/// is built (the references the components' layout fields are filled with).
/// </summary>
internal sealed class MainScreen
{
    public MainScreen(Scene scene, Engine engine)
    {
        Scene = scene;
        Engine = engine;
    }

    public Scene Scene { get; }
    public Engine Engine { get; }

    public SceneObject InitGameObject { get; set; } = null!;
    public Accel3D Accel { get; set; } = null!;
    public InitGame InitGame { get; set; } = null!;

    public SceneObject OptionCanvas { get; set; } = null!;
    public SceneObject WebCamCanvas { get; set; } = null!;
    public CameraBackground.WebcamBG Webcam { get; set; } = null!;

    // 3D view
    public SceneObject LevelModel { get; set; } = null!;
    public SceneObject MainBubble { get; set; } = null!;
    public SceneObject VerticalBubble { get; set; } = null!;
    public Camera Cam1 { get; set; } = null!;

    /// <summary>The 3D view's lights, under one object that turns them.</summary>
    public SceneObject Lights { get; set; } = null!;
    public Camera Cam2 { get; set; } = null!;
    public Camera Cam3 { get; set; } = null!;
    public SceneObject Cam1Target { get; set; } = null!;
    public SceneObject? Cam2Target { get; set; }
    public Material? BubbleColorMaterial { get; set; }
    public CameraManager Cameras { get; set; } = null!;

    // controls around the level windows
    public SceneObject ModeWindowPanel { get; set; } = null!;
    public ModeToggleGroupScript UnitMenu { get; set; } = null!;
    public OrientationLockButtonScript OrientationLock { get; set; } = null!;
    public SceneObject? SettingsButtonPanel { get; set; }
    public SettingsButtonPanelScript SettingsButton { get; set; } = null!;
    public SceneObject SettingsWindowPanel { get; set; } = null!;
    public SceneObject RecordShowButtonPanel { get; set; } = null!;
    public SceneObject? RecordWindowPanel { get; set; }
    public SceneObject? RecordEffectPanel { get; set; }
    public SceneObject? FlashlightButton { get; set; }
    public SceneObject? AngleSoundWindowPanel { get; set; }
    public Alerts.AngleSoundWindowScript AlertWindow { get; set; } = null!;
    public SceneObject QuitPanel { get; set; } = null!;

    /// <summary>Both levels' parts, horizontal first, for the layouts that give each level the same controls.</summary>
    public List<LevelParts> Levels { get; } = [];

    /// <summary>The parts of the level of <paramref name="family"/>.</summary>
    public LevelParts Level(LevelFamily family) => Levels.Find(level => level.Family == family)
        ?? throw new InvalidOperationException("The level windows are built before the layouts that link to them.");

    // settings window
    public SceneObject? BeepEnabledToggle { get; set; }
    public ColorToggleGroupScript ColorChoice { get; set; } = null!;
    public OrientationToggleGroupScript OrientationChoice { get; set; } = null!;
    public ScreenOnSettingsScript ScreenOn { get; set; } = null!;
    public Alerts.BeepScript Beep { get; set; } = null!;
}

/// <summary>One level's window as the layouts built after it link to it.</summary>
internal sealed record LevelParts(LevelFamily Family, SceneObject Window, AnglePanelScript Panel, ZeroReferenceController ZeroReference,
    Camera Camera, string RecordButtonName);
