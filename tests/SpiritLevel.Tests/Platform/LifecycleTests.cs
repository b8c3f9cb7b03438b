using System.Collections;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Active_objects_awake_and_enable_at_load_and_start_before_their_first_update()
    {
        var log = new CallLog();
        var engine = EngineHarness.WithScene(s => s.Add(new SceneObject("A")).AddComponent(new Probe(log, "a")));

        Assert.Equal(["a.Awake", "a.OnEnable"], log.Entries);

        engine.Tick(2);

        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start@1", "a.Update@1", "a.Update@2"], log.Entries);
    }

    [Fact]
    public void Awake_of_an_inactive_object_waits_for_its_first_activation()
    {
        Probe probe = null!;
        SceneObject obj = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            obj = s.Add(new SceneObject("Hidden"));
            obj.SetActive(false);
            probe = obj.AddComponent(new Probe());
        });
        engine.Tick(2);
        Assert.Equal((0, 0, 0, 0), (probe.Awakes, probe.Enables, probe.Starts, probe.Updates));

        obj.SetActive(true);
        Assert.Equal((1, 1, 0), (probe.Awakes, probe.Enables, probe.Starts));

        engine.Tick();
        Assert.Equal((1, 1, 1, 1), (probe.Awakes, probe.Enables, probe.Starts, probe.Updates));
        Assert.Equal(3, probe.StartFrame);
    }

    [Fact]
    public void Enable_and_disable_follow_activity_in_the_hierarchy()
    {
        Probe probe = null!;
        SceneObject parent = null!, child = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            parent = s.Add(new SceneObject("Parent"));
            parent.SetActive(false);
            child = parent.AddChild(new SceneObject("Child"));
            probe = child.AddComponent(new Probe());
        });
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(0, probe.Awakes);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal((1, 1, 0), (probe.Awakes, probe.Enables, probe.Disables));

        parent.SetActive(false);
        Assert.Equal((1, 1, 1), (probe.Awakes, probe.Enables, probe.Disables));

        child.SetActive(false);
        parent.SetActive(true);
        Assert.Equal((1, 1, 1), (probe.Awakes, probe.Enables, probe.Disables));

        child.SetActive(true);
        child.SetActive(true);
        Assert.Equal((1, 2, 1), (probe.Awakes, probe.Enables, probe.Disables));

        engine.Tick();
        child.SetActive(false);
        child.SetActive(true);
        engine.Tick();
        Assert.Equal((1, 3, 2, 1), (probe.Awakes, probe.Enables, probe.Disables, probe.Starts));
    }

    [Fact]
    public void Components_activated_during_an_update_start_next_frame_before_any_update()
    {
        var log = new CallLog();
        SceneObject late = null!;
        Probe trigger = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            trigger = s.Add(new SceneObject("Trigger")).AddComponent(new Probe(log, "trigger"));
            late = s.Add(new SceneObject("Late"));
            late.SetActive(false);
            late.AddComponent(new Probe(log, "late"));
        });
        trigger.OnUpdate = p => { if (p.Updates == 1) late.SetActive(true); };

        engine.Tick(2);

        Assert.Equal(
            ["trigger.Awake", "trigger.OnEnable", "trigger.Start@1", "trigger.Update@1", "late.Awake", "late.OnEnable",
             "late.Start@2", "trigger.Update@2", "late.Update@2"],
            log.Entries);
    }

    [Fact]
    public void Start_runs_once_even_when_deactivated_before_its_turn()
    {
        Probe probe = null!;
        SceneObject obj = null!;
        var engine = EngineHarness.WithScene(s => probe = (obj = s.Add(new SceneObject("A"))).AddComponent(new Probe()));

        obj.SetActive(false);
        engine.Tick(2);
        Assert.Equal(0, probe.Starts);

        obj.SetActive(true);
        engine.Tick();
        obj.SetActive(false);
        obj.SetActive(true);
        engine.Tick(2);

        Assert.Equal((1, 3L, 3), (probe.Starts, probe.StartFrame, probe.Updates));
    }

    [Fact]
    public void Updates_run_only_while_active_and_enabled()
    {
        Probe probe = null!;
        SceneObject obj = null!;
        var engine = EngineHarness.WithScene(s => probe = (obj = s.Add(new SceneObject("A"))).AddComponent(new Probe()));

        engine.Tick();
        probe.Enabled = false;
        engine.Tick();
        Assert.False(probe.IsActiveAndEnabled);
        probe.Enabled = true;
        obj.SetActive(false);
        engine.Tick();
        obj.SetActive(true);
        engine.Tick();

        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void A_component_disabled_at_activation_starts_when_enabled_later()
    {
        Probe probe = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            probe = s.Add(new SceneObject("A")).AddComponent(new Probe());
            probe.Enabled = false;
        });
        engine.Tick(2);
        Assert.Equal((1, 0, 0), (probe.Awakes, probe.Enables, probe.Starts));

        probe.Enabled = true;
        Assert.Equal(1, probe.Enables);
        engine.Tick();
        Assert.Equal((1, 1), (probe.Starts, probe.Updates));

        probe.Enabled = false;
        Assert.Equal(1, probe.Disables);
    }

    [Fact]
    public void A_frame_runs_input_then_starts_then_updates_then_coroutines_then_tweens()
    {
        var log = new CallLog();
        Image image = null!;
        Probe probe = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            var canvas = s.AddCanvas();
            var obj = canvas.AddWidget("Thing", 0, 0, 10, 10);
            image = obj.AddComponent<Image>();
            probe = obj.AddComponent(new Probe(log, "p"));
        });
        probe.OnUpdate = p => log.Add($"alpha in update {image.CanvasAlpha}");
        image.CrossFadeAlpha(0f, 1f);
        probe.StartCoroutine(Steps());
        engine.QueueInput(() => log.Add($"input {image.CanvasAlpha}"));

        engine.Tick();
        engine.QueueInput(() => log.Add($"input {image.CanvasAlpha}"));
        engine.Tick();

        Assert.Equal(
            ["p.Awake", "p.OnEnable", "coroutine 1",
             "input 1", "p.Start@1", "p.Update@1", "alpha in update 1", "coroutine 1",
             "input 0.75", "p.Update@2", "alpha in update 0.75", "coroutine 0.75"],
            log.Entries);
        Assert.Equal(0.5f, image.CanvasAlpha);

        IEnumerator Steps()
        {
            while (true)
            {
                log.Add($"coroutine {image.CanvasAlpha}");
                yield return null;
            }
        }
    }

    [Fact]
    public void Updates_go_persistent_objects_first_then_the_scene_depth_first()
    {
        var log = new CallLog();
        var engine = EngineHarness.WithScene(s =>
        {
            var a = s.Add(new SceneObject("A"));
            a.AddComponent(new Probe(log, "a"));
            a.AddChild(new SceneObject("A1")).AddComponent(new Probe(log, "a1"));
            s.Add(new SceneObject("B")).AddComponent(new Probe(log, "b"));
            var keeper = s.Add(new SceneObject("Keeper"));
            keeper.AddComponent(new Probe(log, "keeper"));
        });
        engine.DontDestroyOnLoad(engine.ActiveScene!.Roots.Single(r => r.Name == "Keeper"));
        log.Entries.Clear();

        engine.Tick();

        Assert.Equal(["keeper.Update@1", "a.Update@1", "a1.Update@1", "b.Update@1"],
            log.Entries.Where(e => e.Contains(".Update")));
    }

    [Fact]
    public void Updates_run_phase_by_phase_and_in_scene_order_within_a_phase()
    {
        var log = new CallLog();
        SceneObject late = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            var a = s.Add(new SceneObject("A"));
            a.AddComponent(new Probe(log, "a.react") { UpdatesIn = UpdatePhase.React });
            a.AddComponent(new Probe(log, "a"));
            a.AddChild(new SceneObject("A1")).AddComponent(new Probe(log, "a1.measure") { UpdatesIn = UpdatePhase.Measure });
            s.Add(new SceneObject("B")).AddComponent(new Probe(log, "b"));
            late = s.Add(new SceneObject("C"));
            late.AddComponent(new Probe(log, "c.measure") { UpdatesIn = UpdatePhase.Measure });
            s.Add(new SceneObject("Keeper")).AddComponent(new Probe(log, "keeper.react") { UpdatesIn = UpdatePhase.React });
        });
        engine.DontDestroyOnLoad(engine.ActiveScene!.Roots.Single(r => r.Name == "Keeper"));
        log.Entries.Clear();

        engine.Tick();
        Assert.Equal(["a1.measure.Update@1", "c.measure.Update@1", "a.Update@1", "b.Update@1", "keeper.react.Update@1", "a.react.Update@1"],
            log.Entries.Where(e => e.Contains(".Update")));

        // a component added later takes its phase's place, not the end of the frame
        late.AddComponent(new Probe(log, "c.late-measure") { UpdatesIn = UpdatePhase.Measure });
        engine.Tick();
        log.Entries.Clear();
        engine.Tick();
        Assert.Equal(["a1.measure.Update@3", "c.measure.Update@3", "c.late-measure.Update@3", "a.Update@3", "b.Update@3", "keeper.react.Update@3", "a.react.Update@3"],
            log.Entries.Where(e => e.Contains(".Update")));
    }

    [Fact]
    public void Queued_input_and_the_back_key_reach_exactly_the_next_frame()
    {
        Probe probe = null!;
        var engine = EngineHarness.WithScene(s => probe = s.Add(new SceneObject("A")).AddComponent(new Probe()));
        var inputFrames = new List<long>();

        engine.Tick();
        engine.QueueBackKey();
        engine.QueueInput(() =>
        {
            inputFrames.Add(engine.Time.FrameCount);
            // input raised while handling input belongs to the frame after
            engine.QueueInput(() => inputFrames.Add(engine.Time.FrameCount));
        });
        Assert.Empty(inputFrames);
        engine.Tick(3);

        Assert.Equal([false, true, false, false], probe.BackKeySeen);
        Assert.Equal([2L, 3L], inputFrames);
    }

    [Fact]
    public void A_back_key_pressed_during_a_frame_is_seen_by_the_next_one_only()
    {
        Probe probe = null!;
        var engine = EngineHarness.WithScene(s => probe = s.Add(new SceneObject("A")).AddComponent(new Probe()));
        probe.OnUpdate = p => { if (p.Updates == 1) p.Engine.QueueBackKey(); };

        engine.Tick(3);

        Assert.Equal([false, true, false], probe.BackKeySeen);
    }

    [Fact]
    public void Application_pause_reaches_active_enabled_components_only()
    {
        Probe active = null!, inactive = null!, disabled = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            active = s.Add(new SceneObject("A")).AddComponent(new Probe());
            var hidden = s.Add(new SceneObject("B"));
            inactive = hidden.AddComponent(new Probe());
            hidden.SetActive(false);
            disabled = s.Add(new SceneObject("C")).AddComponent(new Probe());
            disabled.Enabled = false;
        });
        engine.Tick();

        engine.SendApplicationPause(true);
        engine.SendApplicationPause(false);

        Assert.Equal([true, false], active.Pauses);
        Assert.Empty(inactive.Pauses);
        Assert.Empty(disabled.Pauses);
    }

    [Fact]
    public void Load_scene_switches_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        var log = new CallLog();
        var engine = EngineHarness.NewEngine();
        Probe keeper = null!, first = null!, switcher = null!, second = null!;
        engine.RegisterScene("First", e =>
        {
            var scene = new Scene("First");
            keeper = scene.Add(new SceneObject("Keeper")).AddComponent(new Probe(log, "keeper"));
            switcher = scene.Add(new SceneObject("Switcher")).AddComponent(new Probe(log, "switcher"));
            first = scene.Add(new SceneObject("Old")).AddComponent(new Probe(log, "old"));
            return scene;
        });
        engine.RegisterScene("Second", e =>
        {
            var scene = new Scene("Second");
            second = scene.Add(new SceneObject("New")).AddComponent(new Probe(log, "new"));
            return scene;
        });
        engine.LoadScene("First");
        engine.DontDestroyOnLoad(keeper.GameObject);
        switcher.OnUpdate = p =>
        {
            if (p.Updates != 2) return;
            p.Engine.LoadScene("Second");
            log.Add($"still {p.Engine.ActiveScene!.Name}");
        };
        engine.Tick();
        log.Entries.Clear();

        engine.Tick(2);

        Assert.Equal("Second", engine.ActiveScene!.Name);
        Assert.Equal(
            ["keeper.Update@2", "switcher.Update@2", "still First", "old.Update@2", "switcher.OnDisable", "old.OnDisable",
             "new.Awake", "new.OnEnable", "new.Start@3", "keeper.Update@3", "new.Update@3"],
            log.Entries);
        Assert.Equal(0, keeper.Disables);
        Assert.False(first.GameObject.ActiveInHierarchy);
        Assert.Same(keeper.GameObject, engine.Find("Keeper"));
        Assert.Null(engine.Find("Old"));
        Assert.Same(second.GameObject, engine.Find("New"));
    }

    [Fact]
    public void The_first_load_happens_at_once()
    {
        var engine = EngineHarness.WithScene(s => s.Add(new SceneObject("A")));

        Assert.Equal("Main", engine.ActiveScene!.Name);
        Assert.NotNull(engine.Find("A"));
        Assert.Throws<ArgumentException>(() => engine.LoadScene("Nowhere"));
    }

    [Fact]
    public void Destroy_disables_at_once_and_removes_at_the_end_of_the_frame()
    {
        Probe victim = null!, killer = null!;
        SceneObject parent = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            parent = s.Add(new SceneObject("Parent"));
            killer = parent.AddComponent(new Probe());
            victim = parent.AddChild(new SceneObject("Victim")).AddComponent(new Probe());
        });
        bool stillChildDuringFrame = false;
        killer.OnUpdate = p =>
        {
            if (p.Updates != 2) return;
            p.Engine.Destroy(victim.GameObject);
            stillChildDuringFrame = parent.Children.Contains(victim.GameObject);
        };
        engine.Tick(3);

        Assert.True(stillChildDuringFrame);
        Assert.Equal(1, victim.Disables);
        Assert.Empty(parent.Children);
        Assert.Null(engine.Find("Victim"));
        Assert.Equal(1, victim.Updates);
        Assert.Equal(3, killer.Updates);
    }

    [Fact]
    public void Destroying_a_root_removes_it_from_the_scene()
    {
        SceneObject root = null!;
        var engine = EngineHarness.WithScene(s => root = s.Add(new SceneObject("Root")));

        engine.Destroy(root);
        Assert.Contains(root, engine.ActiveScene!.Roots);
        engine.Tick();

        Assert.DoesNotContain(root, engine.ActiveScene!.Roots);
        Assert.False(root.ActiveInHierarchy);
    }

    [Fact]
    public void Singletons_belong_to_one_engine()
    {
        var first = EngineHarness.NewEngine();
        var second = EngineHarness.NewEngine();
        var manager = new List<int>();

        Assert.True(first.TryRegisterSingleton(manager));
        Assert.False(first.TryRegisterSingleton(new List<int>()));

        Assert.Same(manager, first.GetSingleton<List<int>>());
        Assert.Null(second.GetSingleton<List<int>>());
        Assert.Null(first.GetSingleton<List<string>>());
    }

    [Fact]
    public void Adding_a_component_to_a_live_active_object_awakes_and_enables_it()
    {
        SceneObject obj = null!;
        var engine = EngineHarness.WithScene(s => obj = s.Add(new SceneObject("A")));
        engine.Tick();

        var probe = obj.AddComponent(new Probe());
        Assert.Equal((1, 1, 0), (probe.Awakes, probe.Enables, probe.Starts));
        engine.Tick();

        Assert.Equal((1, 1), (probe.Starts, probe.Updates));
    }
}
