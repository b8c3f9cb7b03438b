using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The "keep the screen on" toggle: while on, the screen never sleeps; while off, the system decides.</summary>
internal sealed class ScreenOnSettingsScript : AppComponent
{
    private bool screenOn;

    /// <summary>Writing applies the value and shows it on the toggle; nothing is saved (start-up restores through it).</summary>
    public bool ScreenOn
    {
        get => screenOn;
        set
        {
            screenOn = value;
            Apply();
            GetComponent<Toggle>()?.SetIsOnWithoutNotify(value);
        }
    }

    /// <summary>The toggle was used: applies its state and writes it to the settings file at once.</summary>
    public void OnActiveToggleChanged()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle is null) return;
        screenOn = toggle.IsOn;
        Apply();
        var store = Route.Store!;
        store.SavedGame.ScreenOn = screenOn;
        store.SaveGameState();
    }

    private void Apply() => Engine.Services.ScreenSleep.SetKeepScreenOn(screenOn);
}
