using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>The measurement core, the app controller and the live settings as the main screen's widgets reach them.</summary>
internal static class MainScreenLinks
{
    public const string ControllerObject = "InitGame";

    public static Accel3D? Core(Engine engine) => engine.Find(ControllerObject)?.GetComponent<Accel3D>();

    public static InitGame? Controller(Engine engine) => engine.Find(ControllerObject)?.GetComponent<InitGame>();

    /// <summary>The saved orientation type; "" when there is no store, which no rule accepts.</summary>
    public static string OrientationType(Engine engine) => GameStateManager.Of(engine)?.SavedGame.OrientationType ?? "";
}
