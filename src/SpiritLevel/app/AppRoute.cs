using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.App;

/// <summary>
/// How a component reaches what the whole app shares: the main screen's controller and measurement core, the
/// state store, the preferences and the language table. Each is looked up on its first use and kept for the
/// route's life, so a frame asks nothing of the scene. One that is not there yet (the controller seen from the
/// start-up screen, a test scene without it) is looked for again at the next use.
/// </summary>
public sealed class AppRoute(Engine engine)
{
    private SceneObject? controllerObject;
    private InitGame? controller;
    private Accel3D? core;
    private GameStateManager? store;
    private PreferencesStore? preferences;
    private LocalizationManager? language;
    private IUserNotices? notices;

    public InitGame? Controller => controller ??= ControllerObject?.GetComponent<InitGame>();

    public Accel3D? Core => core ??= ControllerObject?.GetComponent<Accel3D>();

    internal GameStateManager? Store => store ??= GameStateManager.Of(engine);

    public PreferencesStore? Preferences => preferences ??= PreferencesStore.Of(engine);

    public LocalizationManager? Language => language ??= LocalizationManager.Of(engine);

    /// <summary>The main screen's notices to the user (they live on the controller's object).</summary>
    internal IUserNotices? Notices => notices ??= ControllerObject?.GetComponent<IUserNotices>();

    /// <summary>The orientation type in force; none when there is no store or the stored name is of no type, which no rule accepts.</summary>
    internal OrientationType? OrientationType => Store?.Settings.OrientationType.Value;

    /// <summary>The language table's text for a key; <see cref="LocalizationManager.missingTextString"/> without a table.</summary>
    public string Text(string? key) => Language?.GetLocalizedValue(key) ?? LocalizationManager.missingTextString;

    private SceneObject? ControllerObject => controllerObject ??= engine.Find(InitGame.ObjectName);
}
