using System.Collections;
using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Platform;

/// <summary>
/// Bare engines for tests of the engine alone, without the app: a fixed clock, an in-memory log, one scene built by
/// the test, services from <see cref="TestServices"/>. Tests of the app use <see cref="TestApp"/>.
/// </summary>
internal static class EngineHarness
{
    /// <summary>A quarter second per frame keeps frame times exact in binary.</summary>
    public const float Step = 0.25f;

    public static Engine NewEngine(float step = Step) => new(TestServices.Create(TestServices.Temp, clock: new FixedStepClock(step)));

    /// <summary>An engine with one scene built and loaded (awake and enable have run, no frame yet).</summary>
    public static Engine WithScene(Action<Scene> build, float step = Step, string name = "Main")
    {
        var engine = NewEngine(step);
        engine.RegisterScene(name, _ =>
        {
            var scene = new Scene(name);
            build(scene);
            return scene;
        });
        engine.LoadScene(name);
        return engine;
    }

    public static void Tick(this Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Tick();
    }

    /// <summary>A root widget covering the whole canvas, with a canvas component.</summary>
    public static SceneObject AddCanvas(this Scene scene, string name = "Canvas")
    {
        var root = SceneObject.Widget(name);
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>();
        scene.Add(root);
        return root;
    }

    /// <summary>A child widget placed by its lower-left corner relative to its parent's lower-left corner.</summary>
    public static SceneObject AddWidget(this SceneObject parent, string name, float x, float y, float width, float height)
    {
        var widget = SceneObject.Widget(name);
        var rect = widget.RectTransform!;
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        parent.AddChild(widget);
        return widget;
    }
}

/// <summary>A shared, ordered record of what the engine called.</summary>
internal sealed class CallLog
{
    public List<string> Entries { get; } = new();
    public void Add(string entry) => Entries.Add(entry);
}

/// <summary>Counts every lifecycle call and notes the frame it came in.</summary>
internal class Probe : Component
{
    public Probe(CallLog? log = null, string tag = "probe")
    {
        Log = log;
        Tag = tag;
    }

    public CallLog? Log { get; }
    public string Tag { get; }
    public int Awakes, Enables, Disables, Starts, Updates;
    public long StartFrame = -1, FirstUpdateFrame = -1;
    public List<bool> Pauses { get; } = new();
    public List<bool> BackKeySeen { get; } = new();

    /// <summary>Extra work for one update, given the frame number.</summary>
    public Action<Probe>? OnUpdate { get; set; }

    public UpdatePhase UpdatesIn { get; init; } = UpdatePhase.Default;

    protected internal override UpdatePhase Phase => UpdatesIn;

    private long Frame => Engine.Time.FrameCount;

    protected internal override void Awake() { Awakes++; Log?.Add($"{Tag}.Awake"); }
    protected internal override void OnEnable() { Enables++; Log?.Add($"{Tag}.OnEnable"); }
    protected internal override void OnDisable() { Disables++; Log?.Add($"{Tag}.OnDisable"); }

    protected internal override void Start()
    {
        Starts++;
        StartFrame = Frame;
        Log?.Add($"{Tag}.Start@{Frame}");
    }

    protected internal override void Update()
    {
        Updates++;
        if (FirstUpdateFrame < 0) FirstUpdateFrame = Frame;
        BackKeySeen.Add(Engine.Input.BackKeyDown);
        Log?.Add($"{Tag}.Update@{Frame}");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);

    /// <summary>A sequence that notes the frame of each of its steps.</summary>
    public IEnumerator CountFrames(List<long> frames, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            frames.Add(Engine.Time.FrameCount);
            yield return null;
        }
        frames.Add(Engine.Time.FrameCount);
    }
}
