using System.Collections;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Platform;

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public class AllocationTests
{
    private sealed class Idle : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;

        public IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }

    public enum Load { ComponentsOnly, WithSequences, WithFadeAndHiddenObjects }

    [Theory]
    [InlineData(Load.ComponentsOnly)]
    [InlineData(Load.WithSequences)]
    [InlineData(Load.WithFadeAndHiddenObjects)]
    public void A_frame_allocates_nothing_after_warm_up(Load load)
    {
        var idle = new List<Idle>();
        Image image = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            var canvas = s.AddCanvas();
            image = canvas.AddWidget("Picture", 0, 0, 10, 10).AddComponent<Image>();
            for (int i = 0; i < 30; i++)
            {
                var group = s.Add(new SceneObject($"Group{i}"));
                for (int j = 0; j < 10; j++)
                {
                    var obj = group.AddChild(new SceneObject($"Item{j}"));
                    idle.Add(obj.AddComponent<Idle>());
                    if (load == Load.WithFadeAndHiddenObjects && j == 9) obj.SetActive(false);
                }
            }
        });
        if (load == Load.WithSequences)
            for (int i = 0; i < idle.Count; i += 10) idle[i].StartCoroutine(idle[i].EveryFrame());
        if (load == Load.WithFadeAndHiddenObjects) image.CrossFadeAlpha(0f, 1000f);
        engine.Tick(10);

        // the first round may still meet the runtime's own one-off work (tiered compilation); the second is steady
        long allocated = 0;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(100);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal(load == Load.WithFadeAndHiddenObjects ? 270 : 300, idle.Count(c => c.Updates == 210));
    }
}
