using SpiritLevel.Platform.Services;

namespace SpiritLevel.Platform;

/// <summary>
/// The frame loop. One call of <see cref="Tick"/> runs one frame in this fixed order:
/// <list type="number">
/// <item>time advances by the clock's step; the sensors take this frame's sample, and
/// <see cref="Sensor"/> keeps it when it is finite;</item>
/// <item>input queued since the last frame is applied: the back-key flag for this frame is set, then
/// queued presses and clicks run their handlers;</item>
/// <item>pending starts: every component that became active before this point and has not started;</item>
/// <item>updates of every active component, phase by phase (<see cref="UpdatePhase"/>: the measurement first,
/// then everything else, then what acts on this frame's readings); within a phase in scene order
/// (persistent objects first, depth first), so no reader depends on where the layout put it;</item>
/// <item>timed sequences (coroutines) resume;</item>
/// <item>tweens (opacity cross-fades) advance;</item>
/// <item>destroyed objects are removed.</item>
/// </list>
/// A screen change requested during a frame happens at the very start of the next one, so the frame
/// that asked for it is still drawn on its own screen. Components activated during a frame start at
/// the next frame's step 3.
/// </summary>
public sealed class Engine
{
    private readonly Dictionary<string, Func<Engine, Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<Component> updateList = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly Queue<Action> pendingInput = new();
    private Component[] updateSnapshot = Array.Empty<Component>();
    private bool structureChanged = true;
    private string? pendingScene;
    private bool backPending;
    private readonly Dictionary<Type, object> singletons = new();

    public Engine(EngineServices services)
    {
        Services = services;
        Time = new TimeState();
        Coroutines = new CoroutineRunner(Time);
        Tweens = new TweenRunner(Time);
        Lifecycle = new Lifecycle(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Persistent = new Scene("DontDestroyOnLoad") { Engine = this, IsLoaded = true };
    }

    public EngineServices Services { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public CoroutineRunner Coroutines { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }

    /// <summary>The accelerometer sample of this frame, as the components read it.</summary>
    public SensorSample Sensor { get; } = new();

    internal Lifecycle Lifecycle { get; }

    /// <summary>Objects that survive a change of screen.</summary>
    public Scene Persistent { get; }

    public Scene? ActiveScene { get; private set; }

    /// <summary>The screen that the next frame switches to, if one was requested.</summary>
    public string? PendingSceneName => pendingScene;
    public bool QuitRequested { get; private set; }

    /// <summary>The app-wide single instance of a kind (a manager that lives across screens), if one registered.</summary>
    public T? GetSingleton<T>() where T : class => singletons.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>Registers the app-wide instance of a kind; false when one is registered already.</summary>
    public bool TryRegisterSingleton<T>(T instance) where T : class => singletons.TryAdd(typeof(T), instance);

    public void RegisterScene(string name, Func<Engine, Scene> builder) => sceneBuilders[name] = builder;

    /// <summary>Loads a registered screen at the start of the next frame (at once when no screen is loaded yet).</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        if (ActiveScene is null) SwitchTo(name);
        else pendingScene = name;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Keeps an object (a root of the active scene) alive across screen changes.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Parent is not null) throw new InvalidOperationException("Only root objects can survive a screen change.");
        if (obj.Scene == Persistent) return;
        obj.Scene?.Remove(obj);
        Persistent.Add(obj);
    }

    /// <summary>Deactivates an object now and removes it at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        obj.SetActive(false);
        obj.Destroyed = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>An active object by name or root path, in the persistent objects and the active scene.</summary>
    public SceneObject? Find(string nameOrPath) => Persistent.Find(nameOrPath) ?? ActiveScene?.Find(nameOrPath);

    /// <summary>The back key went down; seen by the next frame.</summary>
    public void QueueBackKey() => backPending = true;

    /// <summary>Runs an input action (a click, a press) at the input step of the next frame.</summary>
    public void QueueInput(Action action) => pendingInput.Enqueue(action);

    /// <summary>The app was sent to the background (true) or came back (false).</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var c in CurrentComponents())
            if (c.IsActiveAndEnabled) c.OnApplicationPause(paused);
    }

    /// <summary>
    /// Carries out a requested screen change now instead of at the next frame's start, and starts the
    /// new screen's components, so that the screen is complete when the next frame's input acts on it
    /// (a scripted press in its first frame finds every control, started).
    /// </summary>
    public void CompletePendingSceneChange()
    {
        if (pendingScene is null) return;
        string name = pendingScene;
        pendingScene = null;
        SwitchTo(name);
        Lifecycle.RunPendingStarts();
    }

    public void Tick()
    {
        if (pendingScene is not null)
        {
            string name = pendingScene;
            pendingScene = null;
            SwitchTo(name);
        }
        float dt = Services.Clock.NextFrameDelta(Services.WallClock);
        Time.DeltaTime = dt;
        Time.TimeAsDouble += dt;
        Time.FrameCount++;
        Services.Accelerometer.BeginFrame(Time.TimeAsDouble);
        Sensor.Take(Services.Accelerometer, Services.Log, Services.ScreenRotation);

        Input.BackKeyDown = backPending;
        backPending = false;
        // input raised by a handler belongs to the next frame
        for (int n = pendingInput.Count; n > 0; n--) pendingInput.Dequeue()();

        Lifecycle.RunPendingStarts();
        foreach (var c in CurrentComponents())
        {
            if (c.Started && c.IsActiveAndEnabled) c.Update();
        }
        Coroutines.Tick();
        Tweens.Tick();
        FinishFrame();
    }

    internal void MarkStructureChanged() => structureChanged = true;

    private Component[] CurrentComponents()
    {
        if (structureChanged)
        {
            updateList.Clear();
            Collect(Persistent);
            if (ActiveScene is not null) Collect(ActiveScene);
            // stable: scene order stays within a phase
            StableSort.Sort(updateList, static (a, b) => a.Phase.CompareTo(b.Phase));
            updateSnapshot = updateList.ToArray();
            structureChanged = false;
        }
        return updateSnapshot;
    }

    private void Collect(Scene scene)
    {
        foreach (var obj in scene.AllObjects())
            foreach (var c in obj.Components) updateList.Add(c);
    }

    /// <summary>Every object of the persistent objects and the active scene, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var o in Persistent.AllObjects()) yield return o;
        if (ActiveScene is null) yield break;
        foreach (var o in ActiveScene.AllObjects()) yield return o;
    }

    private void FinishFrame()
    {
        if (pendingDestroy.Count > 0)
        {
            foreach (var obj in pendingDestroy)
            {
                if (obj.Parent is not null) obj.Parent.RemoveChild(obj);
                else obj.Scene?.Remove(obj);
            }
            pendingDestroy.Clear();
            structureChanged = true;
        }
    }

    private void SwitchTo(string name)
    {
        if (ActiveScene is not null)
        {
            foreach (var root in ActiveScene.Roots)
                if (root.ActiveInHierarchy)
                {
                    foreach (var obj in SubTree(root))
                        foreach (var c in obj.Components) Lifecycle.Deactivate(c);
                    root.ClearActiveFlag();
                }
            ActiveScene.IsLoaded = false;
        }
        var scene = sceneBuilders[name](this);
        scene.Engine = this;
        ActiveScene = scene;
        scene.IsLoaded = true;
        structureChanged = true;
        foreach (var root in scene.Roots.ToArray()) root.RefreshActive(true);
    }

    private static IEnumerable<SceneObject> SubTree(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Children)
            foreach (var o in SubTree(child)) yield return o;
    }
}

/// <summary>Input as the components see it during a frame.</summary>
public sealed class InputState
{
    /// <summary>The back key went down during this frame.</summary>
    public bool BackKeyDown { get; internal set; }
}
