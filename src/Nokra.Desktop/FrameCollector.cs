namespace Nokra.Desktop;

/// <summary>
/// Keeps the young generation of the managed heap small: between two frames, once the game has allocated
/// a few MiB since the last collection, that generation is collected (a fraction of a millisecond: little of
/// a frame's garbage lives on). Left alone, the collector lets it grow to about the processor's cache size
/// (15-25 MiB here) before collecting, and that much memory stays in use for the rest of the run.
/// </summary>
public sealed class FrameCollector
{
    public const long BudgetBytes = 4L << 20;

    private long allocatedAtLast = GC.GetTotalAllocatedBytes(false);
    private int collectionsAtLast = GC.CollectionCount(0);

    /// <summary>Called between frames; true when it collected.</summary>
    public bool AfterFrame()
    {
        long allocated = GC.GetTotalAllocatedBytes(false);
        int collections = GC.CollectionCount(0);
        if (collections != collectionsAtLast)
        {
            // the collector ran on its own since: count from there
            collectionsAtLast = collections;
            allocatedAtLast = allocated;
            return false;
        }
        if (allocated - allocatedAtLast < BudgetBytes) return false;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        collectionsAtLast = GC.CollectionCount(0);
        allocatedAtLast = allocated;
        return true;
    }
}
