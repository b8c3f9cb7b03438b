using SpiritLevel.Core;
using SpiritLevel.App;
using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>The group of the three orientation-type image toggles; its type is the saved orientation type.</summary>
internal sealed class OrientationToggleGroupScript : AppComponent
{
    /// <summary>The orientation type of the live settings record; writing it also updates the toggles.</summary>
    public string OrientationType
    {
        get => Route.Store!.SavedGame.OrientationType;
        set => OnActiveToggleChanged(value);
    }

    /// <summary>
    /// Lights the toggle named by the type and puts out the other two (a name of no toggle leaves them), and
    /// stores the type. The core detects by it from the next frame; the file is written when the window closes.
    /// </summary>
    public void OnActiveToggleChanged(string orientationType)
    {
        if (OrientationTypes.IsStoredName(orientationType))
            ImageToggleChoice.Show(GameObject, OrientationTypes.StoredNames, orientationType);
        Route.Store!.Settings.OrientationType.SetStored(orientationType);
    }
}
