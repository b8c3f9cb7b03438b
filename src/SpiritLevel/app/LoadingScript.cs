using SpiritLevel.Platform;

namespace SpiritLevel.App;

/// <summary>Shows the localized "loading" text on the start-up screen.</summary>
internal sealed class LoadingScript : AppComponent
{
    public const string LoadingKey = "loading";

    /// <summary>The loading text has been set.</summary>
    public bool isInit;

    protected override void Update()
    {
        if (isInit) return;
        // The language manager loads in its start, before the first frame's updates; wait should it be late.
        var manager = Route.Language;
        if (manager is null || !manager.GetIsReady()) return;
        isInit = true;
        var label = GetComponent<TextLabel>();
        if (label is null)
        {
            Engine.Services.Log.Error($"'{GameObject.Path}' shows the loading text but has no text label.");
            return;
        }
        label.Text = manager.GetLocalizedValue(LoadingKey);
    }
}
