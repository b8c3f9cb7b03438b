using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Alerts;

/// <summary>The settings toggle that switches every angle alert on or off.</summary>
internal sealed class BeepScript : AppComponent
{
    private bool beepEnabled;

    /// <summary>Setting it also sets the toggle on this object, without treating that as a change by the user.</summary>
    public bool BeepEnabled
    {
        get => beepEnabled;
        set
        {
            beepEnabled = value;
            GetComponent<Toggle>()?.SetIsOnWithoutNotify(value);
        }
    }

    /// <summary>Bound to the toggle's change.</summary>
    public void OnActiveToggleChanged()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle is null) return;
        beepEnabled = toggle.IsOn;
        var store = Route.Store;
        if (store is null) return;
        store.Settings.Beep.Set(beepEnabled);
        store.SaveGameState();
    }
}
