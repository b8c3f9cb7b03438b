using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>The group of the three bubble-colour image toggles.</summary>
public sealed class ColorToggleGroupScript : Component
{
    /// <summary>The material whose colour is the bubble colour.</summary>
    public Material? BubbleColorMaterial;

    /// <summary>
    /// Paints the bubble and lights the toggle named by the colour, putting out the other two; a name of no
    /// colour changes neither. Stores the name in every case; the file is written when the window closes.
    /// </summary>
    public void OnActiveToggleChanged(string color)
    {
        if (BubbleColors.TryGet(color, out _))
        {
            BubbleColors.Apply(BubbleColorMaterial, color);
            ImageToggleChoice.Show(GameObject, BubbleColors.All, color);
        }
        GameStateManager.Of(Engine)!.SavedGame.BubbleColor = color;
    }
}
