using SpiritLevel.Core;
using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The group of the three bubble-colour image toggles.</summary>
internal sealed class ColorToggleGroupScript : AppComponent
{
    /// <summary>The material whose colour is the bubble colour.</summary>
    public Material? BubbleColorMaterial;

    /// <summary>
    /// Paints the bubble and lights the toggle named by the colour, putting out the other two; a name of no
    /// colour changes neither. Stores the name in every case; the file is written when the window closes.
    /// </summary>
    public void OnActiveToggleChanged(string color)
    {
        if (BubbleColors.FromStored(color) is { } known)
        {
            BubbleColors.Apply(BubbleColorMaterial, known);
            ImageToggleChoice.Show(GameObject, BubbleColors.StoredNames, color);
        }
        Route.Store!.Settings.BubbleColor.SetStored(color);
    }
}
