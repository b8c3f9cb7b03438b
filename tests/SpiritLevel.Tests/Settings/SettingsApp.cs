using SpiritLevel.State;
using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;

namespace SpiritLevel.Tests.Settings;

/// <summary>Short names for the settings window's and the wizard's <see cref="ControlPaths"/>, and small steps on a running <see cref="TestApp"/>.</summary>
internal static class SettingsApp
{
    public const string Window = SettingsWindow;
    public const string ScrollView = SettingsScroll;
    public const string CloseButton = SettingsClose;
    public const string Content = SettingsContent;
    public const string TypePanel = OrientationTypePanel;
    public const string ColorPanel = BubbleColorPanel;
    public const string Lamps = LampPanel;
    public const string CalibrationStates = CalibrationStatePanel;

    public const string CalibrateButton = WizardCalibrateButton;
    public const string SkipButton = WizardSkipButton;
    public const string Indicator = WizardStateToggle;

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
