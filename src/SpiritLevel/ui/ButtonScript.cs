using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>A button that opens one window.</summary>
internal sealed class ButtonScript : AppComponent
{
    public SceneObject? WindowPanel;

    public void OnClick()
    {
        WindowOpener.TryOpen(Route.Controller, WindowPanel);
    }
}
