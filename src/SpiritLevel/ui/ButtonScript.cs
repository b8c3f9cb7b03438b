using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>A button that opens one window.</summary>
internal sealed class ButtonScript : AppComponent
{
    public required SceneObject WindowPanel { get; init; }

    public void OnClick()
    {
        WindowOpener.TryOpen(Route.Controller, WindowPanel);
    }
}
