using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>One standard toggle of the bubble-colour choice: applies and stores its colour when it is on.</summary>
public sealed class ColorToggleSettingsScript : Component
{
    public Material? BubbleColorMaterial;

    public void OnActiveToggleChanged(string color)
    {
        if (GetComponent<Toggle>() is not { IsOn: true }) return;
        BubbleColors.Apply(BubbleColorMaterial, color);
        GameStateManager.Of(Engine)!.SavedGame.BubbleColor = color;
    }
}
