using Nokra.Desktop;
using Xunit;

namespace Nokra.Tests.Desktop;

/// <summary>Between frames the young generation is collected once the game has allocated a few MiB since
/// the last collection, and not before.</summary>
public class FrameCollectorTests
{
    private static object? keep;

    [Fact]
    public void Collects_once_the_frames_have_allocated_its_budget_and_counts_afresh_after_any_collection()
    {
        var collector = new FrameCollector();
        // a frame's worth of garbage: too little
        keep = new byte[64 * 1024];
        Assert.False(collector.AfterFrame());

        int atStart = GC.CollectionCount(0);
        for (long n = 0; n < FrameCollector.BudgetBytes; n += 256 * 1024) keep = new byte[256 * 1024];
        collector.AfterFrame();
        // collected here, or by the runtime itself meanwhile (other tests allocate too): either way the young
        // generation did not outgrow the budget
        Assert.True(GC.CollectionCount(0) > atStart);

        // right after a collection, nothing more is asked for
        Assert.False(collector.AfterFrame());
    }
}
