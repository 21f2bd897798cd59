namespace Nokra.Desktop;

/// <summary>
/// Keeps the young generation of the managed heap small: between two frames, once the game has allocated
/// a MiB since the last collection, that generation is collected (a fraction of a millisecond: little of
/// a frame's garbage lives on; a story node's frames reach it about three times a second). Left alone, the
/// collector lets it grow to about the processor's cache size (15-25 MiB here) before collecting, and that
/// much memory stays in use for the rest of the run; what the budget lets it reach stays in use as well.
/// </summary>
public sealed class FrameCollector
{
    public const long BudgetBytes = 1L << 20;

    private readonly Func<long> allocatedBytes;
    private readonly Func<int> collectionCount;
    private readonly Action collect;
    private long allocatedAtLast;
    private int collectionsAtLast;

    /// <summary>Counts the whole process's allocations and collections, as the game needs.</summary>
    public FrameCollector()
        : this(() => GC.GetTotalAllocatedBytes(false), () => GC.CollectionCount(0),
               () => GC.Collect(0, GCCollectionMode.Forced, blocking: true)) { }

    /// <summary>With other counters and another collection, for a test that must not depend on what other
    /// threads of its process allocate meanwhile.</summary>
    public FrameCollector(Func<long> allocatedBytes, Func<int> collectionCount, Action collect)
    {
        this.allocatedBytes = allocatedBytes;
        this.collectionCount = collectionCount;
        this.collect = collect;
        allocatedAtLast = allocatedBytes();
        collectionsAtLast = collectionCount();
    }

    /// <summary>Called between frames; true when it collected.</summary>
    public bool AfterFrame()
    {
        long allocated = allocatedBytes();
        int collections = collectionCount();
        if (collections != collectionsAtLast)
        {
            // the collector ran on its own since: count from there
            collectionsAtLast = collections;
            allocatedAtLast = allocated;
            return false;
        }
        if (allocated - allocatedAtLast < BudgetBytes) return false;
        collect();
        collectionsAtLast = collectionCount();
        allocatedAtLast = allocated;
        return true;
    }
}
