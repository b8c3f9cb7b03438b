using System.Collections;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Platform;

public class CoroutineTests
{
    private static (Engine engine, Probe owner) OneProbe(float step = EngineHarness.Step)
    {
        Probe owner = null!;
        var engine = EngineHarness.WithScene(s => owner = s.Add(new SceneObject("Owner")).AddComponent(new Probe()), step);
        return (engine, owner);
    }

    [Fact]
    public void The_first_step_runs_inside_start_coroutine()
    {
        var (_, owner) = OneProbe();
        var frames = new List<long>();

        owner.StartCoroutine(owner.CountFrames(frames, 3));

        Assert.Equal([0L], frames);
    }

    [Fact]
    public void Yield_null_resumes_once_per_frame_after_the_updates()
    {
        var (engine, owner) = OneProbe();
        var log = new List<string>();
        owner.OnUpdate = p => log.Add($"update {p.Updates}");
        owner.StartCoroutine(Steps());

        engine.Tick(2);

        Assert.Equal(["step 0", "update 1", "step 1", "update 2", "step 2"], log);

        IEnumerator Steps()
        {
            for (int i = 0; ; i++)
            {
                log.Add($"step {i}");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_sequence_started_during_an_update_resumes_in_the_next_frame()
    {
        var (engine, owner) = OneProbe();
        var frames = new List<long>();
        Coroutine? co = null;
        owner.OnUpdate = p => { if (p.Updates == 2) co = p.StartCoroutine(p.CountFrames(frames, 2)); };

        engine.Tick(5);

        Assert.Equal([2L, 3L, 4L], frames);
        Assert.True(co!.IsDone);
        Assert.Equal(0, engine.Coroutines.Count);
    }

    [Theory]
    [InlineData(0.5f, 0.125f, 4)]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(0.25f, 0.125f, 2)]
    [InlineData(0.3f, 0.25f, 2)]
    [InlineData(1f, 0.25f, 4)]
    public void Wait_for_seconds_resumes_in_the_first_frame_at_or_past_the_wait(float seconds, float step, int expectedFrames)
    {
        var (engine, owner) = OneProbe(step);
        engine.Tick();
        double? waitedFrom = null, resumedAt = null;
        long resumedFrame = -1;
        owner.OnUpdate = p => { if (p.Updates == 2) p.StartCoroutine(Wait()); };

        engine.Tick(expectedFrames + 3);

        Assert.Equal(2 + expectedFrames, resumedFrame);
        Assert.True(resumedAt - waitedFrom >= seconds);

        IEnumerator Wait()
        {
            waitedFrom = engine.Time.TimeAsDouble;
            yield return new WaitForSeconds(seconds);
            resumedAt = engine.Time.TimeAsDouble;
            resumedFrame = engine.Time.FrameCount;
        }
    }

    [Fact]
    public void Deactivating_the_owners_object_stops_its_sequences_for_good()
    {
        var (engine, owner) = OneProbe();
        var frames = new List<long>();
        var co = owner.StartCoroutine(owner.CountFrames(frames, 10));
        engine.Tick(2);

        owner.GameObject.SetActive(false);
        engine.Tick();
        owner.GameObject.SetActive(true);
        engine.Tick(2);

        Assert.Equal([0L, 1L, 2L], frames);
        Assert.True(co.IsDone);
        Assert.Equal(0, engine.Coroutines.Count);
    }

    [Fact]
    public void Stop_coroutine_stops_only_that_sequence()
    {
        var (engine, owner) = OneProbe();
        var stopped = new List<long>();
        var kept = new List<long>();
        var co = owner.StartCoroutine(owner.CountFrames(stopped, 10));
        owner.StartCoroutine(owner.CountFrames(kept, 10));
        engine.Tick();

        owner.StopCoroutine(co);
        owner.StopCoroutine(null);
        engine.Tick(2);

        Assert.Equal([0L, 1L], stopped);
        Assert.Equal([0L, 1L, 2L, 3L], kept);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Stop_all_coroutines_stops_every_one_of_the_owner()
    {
        var (engine, owner) = OneProbe();
        var other = owner.GameObject.AddComponent(new Probe());
        var mine = new List<long>();
        var theirs = new List<long>();
        owner.StartCoroutine(owner.CountFrames(mine, 10));
        owner.StartCoroutine(owner.CountFrames(mine, 10));
        other.StartCoroutine(other.CountFrames(theirs, 10));

        owner.StopAllCoroutines();
        engine.Tick();

        Assert.Equal([0L, 0L], mine);
        Assert.Equal([0L, 1L], theirs);
    }
}
