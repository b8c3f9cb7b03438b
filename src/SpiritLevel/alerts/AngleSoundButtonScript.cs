using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Alerts;

/// <summary>The button that opens the angle-alert editor.</summary>
internal sealed class AngleSoundButtonScript : Component
{
    public SceneObject? AngleSoundWindowPanel;
    private InitGame? initGameScript;

    protected override void Start() => initGameScript = MainScreenLinks.Controller(Engine);

    public void OnClick()
    {
        initGameScript ??= MainScreenLinks.Controller(Engine);
        WindowOpener.TryOpen(initGameScript, AngleSoundWindowPanel);
    }
}
