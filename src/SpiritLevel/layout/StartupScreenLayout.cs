using SpiritLevel.State;
using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>The start-up screen: the language table, the state store, a loading text and the start-up sequence.</summary>
internal static class StartupScreenLayout
{
    public static Scene Build()
    {
        var scene = new Scene(SpiritLevelApp.StartupScene);

        var language = new SceneObject("LocalizationManager");
        language.AddComponent<LocalizationManager>();
        scene.Add(language);

        var store = new SceneObject("GameStateManager");
        store.AddComponent<GameStateManager>();
        scene.Add(store);

        var canvas = Widgets.CanvasRoot("StartupCanvas", CanvasMode.Overlay, 0);
        Widgets.Image(canvas, Sprites.Square, Theme.Background, raycastTarget: false);
        var loading = Widgets.Add(canvas, "LoadingText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
        Widgets.Label(loading, "", Theme.TitleSize, Theme.Text);
        loading.AddComponent<LoadingScript>();
        scene.Add(canvas);

        var startup = new SceneObject("StartupManager");
        startup.AddComponent<StartupManager>();
        scene.Add(startup);
        return scene;
    }
}
