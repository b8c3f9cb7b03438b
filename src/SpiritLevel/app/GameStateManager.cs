using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel;

/// <summary>
/// The state store as a component of the start-up screen: loads the three state files when it
/// starts and lives on into the main screen. There is one per app (the first one created wins).
/// </summary>
public sealed class GameStateManager : Component
{
    private StateStore? store;

    /// <summary>The app's store, or null before one was created.</summary>
    public static GameStateManager? Of(Engine engine) => engine.GetSingleton<GameStateManager>();

    private StateStore Store => store ??= new StateStore(Engine.Services.Storage.PersistentDataPath, Engine.Services.Log, Engine.Services.WallClock);

    public GameState SavedGame => Store.SavedGame;
    public Game2State Saved2Game => Store.Saved2Game;
    public Game3State Saved3Game => Store.Saved3Game;

    public bool GetIsReady() => Store.GetIsReady();

    protected override void Awake()
    {
        if (!Engine.TryRegisterSingleton(this))
        {
            Engine.Destroy(GameObject);
            return;
        }
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Of(Engine), this)) return;
        Store.LoadAll();
    }

    public void SaveGameState() => Store.SaveGameState();
    public void SaveGame2State() => Store.SaveGame2State();
    public void SaveGame3State() => Store.SaveGame3State();
}
