using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The button on a readout panel that opens the unit menu.</summary>
internal sealed class ModeButtonScript : AppComponent
{
    /// <summary>The unit menu.</summary>
    public required SceneObject ModeWindowPanel { get; init; }

    public void OnClick()
    {
        WindowOpener.TryOpen(Route.Controller, ModeWindowPanel);
    }
}
