using System.Collections;

namespace SpiritLevel.Platform;

/// <summary>
/// A behaviour attached to a scene object. The engine calls <see cref="Awake"/> once when the
/// component is created on an active object (or when its object first becomes active),
/// <see cref="OnEnable"/> every time the object becomes active in the hierarchy (at once, inside
/// SetActive), <see cref="Start"/> once before the first <see cref="Update"/>, <see cref="Update"/>
/// every frame while active, and <see cref="OnApplicationPause"/> when the app is sent to the background.
/// </summary>
public abstract class Component
{
    private SceneObject? gameObject;

    public SceneObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException($"'{GameObject.Name}' is not a widget.");
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;

    /// <summary>True while the component takes part in the frame loop (its own switch; the object must be active too).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // like activation of the object: enable or disable at once, and a start if it never had one
            if (gameObject is { IsLive: true, ActiveInHierarchy: true })
            {
                if (value) Engine.Lifecycle.Activate(this);
                else Engine.Lifecycle.Deactivate(this);
            }
        }
    }

    private bool enabled = true;

    public bool IsActiveAndEnabled => Enabled && gameObject is not null && gameObject.ActiveInHierarchy;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    internal void Attach(SceneObject owner) => gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }

    /// <summary>The part of the frame's update step this component runs in; read when the scene's structure changes.</summary>
    protected internal virtual UpdatePhase Phase => UpdatePhase.Default;
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Seconds since the previous frame.</summary>
    protected float DeltaTime => Engine.Time.DeltaTime;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Finds an active object by name or path, across every loaded scene.</summary>
    protected SceneObject? Find(string nameOrPath) => Engine.Find(nameOrPath);

    /// <summary>Runs a timed sequence owned by this component, resumed once per frame after the updates.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) Engine.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);
}
