using System.Collections;
using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>Waits, once per frame, for the language table and then the state store, then shows the main screen.</summary>
internal sealed class StartupManager : AppComponent
{
    protected override void Start() => StartCoroutine(LoadMainScreen());

    private IEnumerator LoadMainScreen()
    {
        while (Route.Language?.GetIsReady() != true) yield return null;
        while (Route.Store?.GetIsReady() != true) yield return null;
        Engine.LoadScene(SpiritLevelApp.MainScene);
    }
}
