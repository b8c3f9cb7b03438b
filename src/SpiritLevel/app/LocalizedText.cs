using SpiritLevel.Platform;

namespace SpiritLevel.App;

/// <summary>Translates the text label on its own object by a key set in the layout.</summary>
internal sealed class LocalizedText : AppComponent
{
    /// <summary>The language-table key of this object's text.</summary>
    public string key = "";

    private bool resolved;

    protected override void Start() => TryResolve();

    // On the start-up screen this may start before the language manager has loaded; it then resolves
    // on the first frame the table is ready.
    protected override void Update()
    {
        if (!resolved) TryResolve();
    }

    private void TryResolve()
    {
        var manager = Route.Language;
        if (manager is null || !manager.GetIsReady()) return;
        resolved = true;
        var label = GetComponent<TextLabel>();
        if (label is null)
        {
            Engine.Services.Log.Error($"'{GameObject.Path}' has a localized text (key \"{key}\") but no text label.");
            return;
        }
        label.Text = manager.GetLocalizedValue(key);
    }
}
