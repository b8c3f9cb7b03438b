using SpiritLevel.Core;
using SpiritLevel.App;
using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>The group of the four unit toggles; its mode is the saved unit mode.</summary>
internal sealed class ModeToggleGroupScript : AppComponent
{
    /// <summary>The unit mode of the live settings record.</summary>
    public string Mode
    {
        get => Route.Store!.SavedGame.Mode;
        set => OnActiveToggleChanged(value);
    }

    /// <summary>
    /// Lights the toggle named by the mode and clears the others (a name of no toggle leaves them), and
    /// stores the mode. The file is written when the menu closes.
    /// </summary>
    public void OnActiveToggleChanged(string mode)
    {
        if (UnitModes.IsStoredName(mode)) ImageToggleChoice.Show(GameObject, UnitModes.StoredNames, mode);
        Route.Store!.Settings.Unit.SetStored(mode);
    }
}
