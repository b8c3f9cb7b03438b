using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.App;

/// <summary>
/// The app controller of the main screen: restores the saved calibrations, zero references and
/// settings when the screen starts, keeps the flags through which windows keep out of each
/// other's way, and quits on a second back press within 1.3 s.
/// </summary>
public sealed class InitGame : AppComponent
{
    internal const string ObjectName = "InitGame";
    internal const float QuitWindowSeconds = 1.3f;

    /// <summary>What restores the saved settings into the screen's widgets at start, and the quit notice; linked once the screen is built.</summary>
    internal ControllerLinks? Links { get; set; }

    private ControllerLinks links = null!;

    private Accel3D? accel;
    private int exitCount;
    private float quitTime;

    /// <summary>The calibration wizard is showing.</summary>
    public bool Calibrating { get; set; }

    /// <summary>A window is showing; other controls do nothing meanwhile.</summary>
    public bool WindowOpen { get; set; }

    internal int ExitCount => exitCount;
    internal float QuitTime => quitTime;

    protected override void Start()
    {
        links = Links ?? throw new InvalidOperationException("The layout links the controller to the screen's widgets before the screen starts.");
        accel ??= Route.Core;
        var store = Route.Store ?? throw new InvalidOperationException("The state store must exist before the main screen starts.");
        if (accel is not null)
        {
            StoredVectors.Load(store.SavedGame, store.Saved2Game, accel.Calibration, accel.ZeroReferences);
        }
        links.SavedSettings.Restore(store);
        WindowOpen = false;
    }

    protected override void Update()
    {
        // the calibration wizard takes the back key as its Cancel
        if (!WindowOpen && !Calibrating && Engine.Input.BackKeyDown)
        {
            exitCount++;
            if (exitCount == 1)
            {
                quitTime = QuitWindowSeconds;
                links.QuitPanel.SetActive(true);
            }
            if (exitCount == 2)
            {
                links.QuitPanel.SetActive(false);
                Engine.Quit();
            }
        }
        if (exitCount == 1) quitTime -= DeltaTime;
        if (quitTime < 0)
        {
            exitCount = 0;
            links.QuitPanel.SetActive(false);
        }
    }
}

/// <summary>What the controller restores the saved settings through when the screen starts, and the notice its back key shows.</summary>
internal sealed class ControllerLinks
{
    /// <summary>Hands the saved settings to the windows and controllers that own them; the layout, which knows them all, gives it.</summary>
    public required ISavedSettingsRestorer SavedSettings { get; init; }

    public required SceneObject QuitPanel { get; init; }
}

/// <summary>Hands the saved settings to the screen's widgets; runs after the core holds the saved calibration and zero-reference vectors.</summary>
internal interface ISavedSettingsRestorer
{
    void Restore(GameStateManager store);
}
