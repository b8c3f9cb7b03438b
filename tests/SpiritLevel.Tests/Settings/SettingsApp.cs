using SpiritLevel.State;
using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Settings;

/// <summary>Paths of the settings window and the calibration wizard, and small steps on a running <see cref="TestApp"/>.</summary>
internal static class SettingsApp
{
    public const string SettingsButton = "OptionCanvas/SettingsButtonPanel";
    public const string LockButton = "OptionCanvas/OrientationLockButton";
    public const string RecordListButton = "OptionCanvas/RecordShowButtonPanel";
    public const string MainWindow = "OptionCanvas/MainWindowPanel";
    public const string VerticalWindow = "OptionCanvas/VerticalWindowPanel";

    public const string Window = "OptionCanvas/SettingsWindowPanel";
    public const string ScrollView = Window + "/ScrollView";
    public const string CloseButton = Window + "/CloseButton";
    public const string Content = ScrollView + "/Viewport/Content";
    public const string TypePanel = Content + "/OrientationTogglePanel";
    public const string ColorPanel = Content + "/ColorPanel";
    public const string ScreenOnToggle = Content + "/ScreenOnToggle";
    public const string BeepToggle = Content + "/BeepEnabledToggle";
    public const string Lamps = Content + "/LampPanel";
    public const string CalibrationStates = Content + "/CalibrationStatePanel";
    public const string CalibrateOpenButton = Content + "/CalibrateOpenButton";
    public const string CalibrateResetButton = Content + "/CalibrateResetButton";

    public const string Wizard = "OptionCanvas/CalibrateProccessWindow";
    public const string CalibrateButton = Wizard + "/CalibratePanel/CalibrateButton";
    public const string SkipButton = Wizard + "/CalibratePanel/SkipButton";
    public const string Indicator = Wizard + "/CalibratePanel/CalibrateStateOnToggle";
    public const string WizardText = Wizard + "/CalibrateTextPanel/CalibrateText";
    public const string WizardCancelButton = Wizard + "/CalibratePanel/CancelButton";
    public const string WizardStepText = Wizard + "/CalibrateTextPanel/CalibrateStepText";
    public const string WizardKeyHint = Wizard + "/CalibrateTextPanel/CalibrateKeyHint";
    public const string WizardProgress = Wizard + "/CalibrateTextPanel/CalibrateProgress";

    // raw samples of the five resting orientations
    public static readonly Vector3 FaceUp = new(0, 0, -1);
    public static readonly Vector3 LandscapeLeft = new(0, -1, 0);
    public static readonly Vector3 LandscapeRight = new(0, 1, 0);
    public static readonly Vector3 PortraitUp = new(1, 0, 0);
    public static readonly Vector3 PortraitDown = new(-1, 0, 0);

    public static Vector3 RawSample(string orientation) => orientation switch
    {
        "FaceUp" => FaceUp,
        "LandscapeLeft" => LandscapeLeft,
        "LandscapeRight" => LandscapeRight,
        "PortraitUp" => PortraitUp,
        "PortraitDown" => PortraitDown,
        _ => throw new ArgumentException(orientation),
    };

    public static TestApp Boot(Vector3 sample, string? dataDir = null, IScreenSleep? screenSleep = null, float step = 1f / 60) =>
        new TestApp(sample, dataDir: dataDir, screenSleep: screenSleep, step: step).Boot(40);

    public static void Settle(this TestApp app, Vector3 sample, int frames = 40) => app.Settle(sample.X, sample.Y, sample.Z, frames);

    public static Accel3D Core(this TestApp app) => app.Get<Accel3D>("InitGame");
    public static InitGame Controller(this TestApp app) => app.Get<InitGame>("InitGame");
    public static SpiritLevel.State.GameState Settings(this TestApp app) => GameStateManager.Of(app.Engine)!.SavedGame;

    /// <summary>File 1 as it is on disk now, read by a store of its own.</summary>
    public static SpiritLevel.State.GameState SettingsFile(this TestApp app) => ReadSettingsFile(app.DataDir);

    public static SpiritLevel.State.GameState ReadSettingsFile(string dataDir)
    {
        var store = new SpiritLevel.State.StateStore(dataDir, new MemoryLog(), FixedWallClock.AtDefault());
        store.LoadGameState();
        return store.SavedGame;
    }

    public static void OpenSettings(this TestApp app)
    {
        app.Press(SettingsButton);
        Assert.True(app.Obj(Window).ActiveInHierarchy, "the settings window did not open");
    }

    public static bool IsOn(this TestApp app, string path) => app.Obj(path).GetComponent<IOnOffState>()!.IsOn;

    public static bool Interactable(this TestApp app, string path) => app.Get<Selectable>(path).IsInteractable;

    public static float Turn(this TestApp app, string path) => app.Obj(path).RectTransform!.RotationZ;

    /// <summary>A text with its line breaks read as spaces (long texts are broken into lines for their panel).</summary>
    public static string Flat(string text) => string.Join(' ', text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries));

    public static string Localized(this TestApp app, string key) => new SpiritLevel.App.AppRoute(app.Engine).Text(key);

    /// <summary>Widget angles compare modulo a full turn.</summary>
    public static void AssertAngle(float expected, float actual, float tolerance = 0.01f)
    {
        float d = ((actual - expected) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(d) <= tolerance, $"expected {expected} degrees, got {actual}");
    }
}

/// <summary>Records what the app asks of the screen's sleep.</summary>
public sealed class RecordingScreenSleep : IScreenSleep
{
    public List<bool> Calls { get; } = new();
    public void SetKeepScreenOn(bool keepOn) => Calls.Add(keepOn);
    public bool CanKeepScreenOn { get; init; } = true;
}
