using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>A button that opens one window.</summary>
internal sealed class ButtonScript : Component
{
    public SceneObject? WindowPanel;
    private InitGame? initGameScript;

    protected override void Start() => initGameScript = MainScreenLinks.Controller(Engine);

    public void OnClick()
    {
        initGameScript ??= MainScreenLinks.Controller(Engine);
        WindowOpener.TryOpen(initGameScript, WindowPanel);
    }
}
