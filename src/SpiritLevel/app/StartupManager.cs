using SpiritLevel.State;
using System.Collections;
using SpiritLevel.Platform;

namespace SpiritLevel.App;

/// <summary>Waits, once per frame, for the language table and then the state store, then shows the main screen.</summary>
public sealed class StartupManager : Component
{
    protected override void Start() => StartCoroutine(LoadMainScreen());

    private IEnumerator LoadMainScreen()
    {
        while (LocalizationManager.Of(Engine)?.GetIsReady() != true) yield return null;
        while (GameStateManager.Of(Engine)?.GetIsReady() != true) yield return null;
        Engine.LoadScene(SpiritLevelApp.MainScene);
    }
}
