using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Alerts;

/// <summary>The button that opens the angle-alert editor.</summary>
internal sealed class AngleSoundButtonScript : AppComponent
{
    public SceneObject? AngleSoundWindowPanel;

    public void OnClick()
    {
        WindowOpener.TryOpen(Route.Controller, AngleSoundWindowPanel);
    }
}
