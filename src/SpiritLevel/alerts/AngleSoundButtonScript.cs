using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Alerts;

/// <summary>The button that opens the angle-alert editor.</summary>
internal sealed class AngleSoundButtonScript : AppComponent
{
    /// <summary>The alert editor.</summary>
    public required SceneObject AngleSoundWindowPanel { get; init; }

    public void OnClick()
    {
        WindowOpener.TryOpen(Route.Controller, AngleSoundWindowPanel);
    }
}
