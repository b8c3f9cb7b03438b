using SpiritLevel.Core;
using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>One standard toggle of the bubble-colour choice: applies and stores its colour when it is on.</summary>
internal sealed class ColorToggleSettingsScript : AppComponent
{
    public Material? BubbleColorMaterial;

    public void OnActiveToggleChanged(string color)
    {
        if (GetComponent<Toggle>() is not { IsOn: true }) return;
        BubbleColors.Apply(BubbleColorMaterial, BubbleColors.FromStored(color));
        Route.Store!.Settings.BubbleColor.SetStored(color);
    }
}
