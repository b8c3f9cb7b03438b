using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using Xunit.Abstractions;

namespace SpiritLevel.Tests.Reliability;

/// <summary>
/// The whole app headless for a long run: the sensor wanders through every orientation, glitching now and then (NaN,
/// infinities, huge values among them), while random controls are pressed and the back key goes down now and then;
/// after every frame the invariants must hold, readouts among them. The length comes
/// from SPIRIT_LEVEL_SOAK_FRAMES.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Seed = 20_260_611;

    /// <summary>Back presses at least this far apart never quit (the second press must come within 1.3 s).</summary>
    private const int BackSpacingFrames = 90;

    private const int RecentEvents = 24;

    [Fact]
    public void Random_walk_and_random_presses_keep_every_invariant_after_every_frame()
    {
        int frames = ReliabilitySizes.SoakFrames;
        var random = new Random(Seed);
        var walk = new SensorWalk(random);
        var recent = new Queue<string>();
        var pressed = new HashSet<string>(StringComparer.Ordinal);
        var controls = new List<SceneObject>();
        using var first = new TestApp(walk.Current).Boot(1);
        var restarts = new List<TestApp>();
        var app = first;
        var invariants = new AppInvariants(app);
        int lastBack = -BackSpacingFrames;
        int nextPress = 0;
        int quits = 0;

        try
        {
            for (int frame = 0; frame < frames; frame++)
            {
                app.Sensor.Current = walk.Next();
                if (frame >= nextPress)
                {
                    ActiveControls(app.Engine, controls);
                    if (controls.Count > 0)
                    {
                        string path = controls[random.Next(controls.Count)].Path;
                        Assert.True(app.Session.QueuePress(path, out var problem), problem);
                        pressed.Add(path);
                        Note(recent, frame, $"press {path}");
                    }
                    if (random.Next(4) == 0) ScrollSomewhere(app.Engine, random, recent, frame);
                    nextPress = frame + random.Next(2, 14);
                }
                if (frame - lastBack >= BackSpacingFrames && random.Next(240) == 0)
                {
                    app.Engine.QueueBackKey();
                    lastBack = frame;
                    Note(recent, frame, "back");
                }

                app.Session.Step();

                if (invariants.Violation() is { } violation)
                    Assert.Fail($"frame {frame} (seed {Seed}, sensor heading to {walk.Target}, last glitch {walk.LastGlitch}): {violation}\nlast inputs:\n  {string.Join("\n  ", recent)}");
                if (app.Session.Quit)
                {
                    // nothing should quit with the back presses this far apart, but a restart on the same files is a
                    // fair test of its own: the app must come back up on whatever it saved
                    quits++;
                    Note(recent, frame, "quit; restarting on the same files");
                    app = new TestApp(walk.Current, dataDir: first.DataDir).Boot(1);
                    restarts.Add(app);
                    invariants = new AppInvariants(app);
                }
            }
        }
        finally
        {
            foreach (var restarted in restarts) restarted.Dispose();
        }

        output.WriteLine($"{frames} frames, {pressed.Count} different controls pressed, {quits} quits, " +
            $"{invariants.FileChecks} state file checks; windows shown: {string.Join(", ", invariants.WindowsSeen.Order())}");
        Assert.Empty(Directory.EnumerateFiles(first.DataDir, "*.damaged-*"));
        Assert.Equal(0, quits);
        Assert.DoesNotContain(first.Log.Lines, line => line.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every control a user could press now: active, interactable, and what a tap at its centre reaches (on the
    /// canvas, not covered by anything drawn over it).
    /// </summary>
    private static void ActiveControls(Engine engine, List<SceneObject> found)
    {
        found.Clear();
        foreach (var obj in engine.AllObjects())
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Selectable>() is not { IsInteractable: true } control) continue;
            if (obj.RectTransform is not { } rect) continue;
            var centre = Vector2.Transform(rect.LocalRect.Min + rect.LocalRect.Size / 2, rect.CanvasMatrix);
            var canvas = engine.Ui.CanvasSize;
            if (centre.X < 0 || centre.Y < 0 || centre.X > canvas.X || centre.Y > canvas.Y) continue;
            if (ReferenceEquals(engine.Ui.SelectableAt(centre), control)) found.Add(obj);
        }
    }

    /// <summary>Turns the mouse wheel over a shown list, so controls further down come into reach.</summary>
    private static void ScrollSomewhere(Engine engine, Random random, Queue<string> recent, int frame)
    {
        var lists = engine.AllObjects().Where(o => o.ActiveInHierarchy && o.GetComponent<ScrollRect>() is not null && o.RectTransform is not null).ToList();
        if (lists.Count == 0) return;
        var list = lists[random.Next(lists.Count)];
        var rect = list.RectTransform!;
        var centre = Vector2.Transform(rect.LocalRect.Min + rect.LocalRect.Size / 2, rect.CanvasMatrix);
        float notches = random.Next(1, 8) * (random.Next(2) == 0 ? 1 : -1);
        engine.Ui.Wheel(centre, notches);
        Note(recent, frame, $"wheel {notches} over {list.Path}");
    }

    private static void Note(Queue<string> recent, int frame, string what)
    {
        if (recent.Count == RecentEvents) recent.Dequeue();
        recent.Enqueue($"{frame}: {what}");
    }
}
