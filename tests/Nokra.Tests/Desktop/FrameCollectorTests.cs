using Nokra.Desktop;
using Xunit;

namespace Nokra.Tests.Desktop;

/// <summary>Between frames the young generation is collected once the game has allocated its budget since
/// the last collection, and not before.</summary>
public class FrameCollectorTests
{
    /// <summary>A heap the test moves by hand: what was allocated, how many collections ran, and how many of
    /// them the collector asked for.</summary>
    private sealed class Heap
    {
        public long Allocated;
        public int Collections;
        public int Asked;
        public FrameCollector Collector() => new(() => Allocated, () => Collections, () => { Asked++; Collections++; });
    }

    // the collector's budget, and a quarter of it
    private const long B = FrameCollector.BudgetBytes, Q = B / 4;

    // each step: bytes allocated during the frame, whether the runtime collected on its own meanwhile,
    // and whether the collector collects after it
    public static TheoryData<string, (long bytes, bool runtimeCollected, bool collects)[]> Runs => new()
    {
        { "a frame's garbage alone is too little", [(Q / 4, false, false)] },
        { "frames add up to the budget", [(Q, false, false), (Q, false, false), (Q, false, false), (Q, false, true)] },
        { "right after its collection nothing more is asked", [(B, false, true), (0, false, false), (Q, false, false)] },
        { "the budget counts afresh after its collection", [(B, false, true), (3 * Q, false, false), (Q, false, true)] },
        { "a collection of the runtime's own starts the count again", [(3 * Q, false, false), (2 * Q, true, false), (3 * Q, false, false), (Q, false, true)] },
        { "one large frame collects once", [(40 * B, false, true), (0, false, false)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Collects_once_the_frames_have_allocated_its_budget(string why, (long bytes, bool runtimeCollected, bool collects)[] steps)
    {
        var heap = new Heap();
        var collector = heap.Collector();
        int expected = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            var (bytes, runtimeCollected, collects) = steps[i];
            heap.Allocated += bytes;
            if (runtimeCollected) heap.Collections++;
            Assert.True(collector.AfterFrame() == collects, $"{why}: step {i + 1}");
            if (collects) expected++;
            Assert.Equal(expected, heap.Asked);
        }
    }

    private static object? keep;

    [Fact]
    public void On_the_real_heap_the_young_generation_does_not_outgrow_the_budget()
    {
        var collector = new FrameCollector();
        int atStart = GC.CollectionCount(0);
        for (long n = 0; n < FrameCollector.BudgetBytes; n += 256 * 1024) keep = new byte[256 * 1024];
        collector.AfterFrame();
        // collected here, or by the runtime itself meanwhile (other tests allocate too): either way the young
        // generation did not outgrow the budget
        Assert.True(GC.CollectionCount(0) > atStart);
    }
}
