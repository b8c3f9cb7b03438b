using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The button on a readout panel that opens the unit menu.</summary>
internal sealed class ModeButtonScript : Component
{
    public SceneObject? ModeWindowPanel;
    private InitGame? initGameScript;

    protected override void Start() => initGameScript = MainScreenLinks.Controller(Engine);

    public void OnClick()
    {
        initGameScript ??= MainScreenLinks.Controller(Engine);
        WindowOpener.TryOpen(initGameScript, ModeWindowPanel);
    }
}
