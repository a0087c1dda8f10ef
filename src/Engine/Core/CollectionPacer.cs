namespace Zeph.Engine.Core;

/// <summary>
/// Runs the runtime's young-generation collections at the end of frames that have room while the game allocates (a
/// scene setting up, a routine filling its pools): once the frame's thread allocated <see cref="StepBytes"/> since the
/// last collection and the frame worked at most <see cref="RoomSeconds"/> (its present and its wait for the frame rate
/// not counted: a collection there takes from the next frame's slack), it collects generations 0 and 1 there. Left
/// alone, the collection those allocations bring on comes in whichever frame crosses the runtime's own budget, heavy
/// or not, with everything made since the last one to copy at once. A frame that allocates nothing never collects; a
/// collection the runtime or the game ran in between starts the count again.
/// </summary>
internal sealed class CollectionPacer
{
    /// <summary>Bytes allocated on the frame's thread since the last collection that make a frame with room collect.</summary>
    public const long StepBytes = 4L << 20;

    /// <summary>The most a frame may have worked and still collect.</summary>
    public const double RoomSeconds = 0.010;

    private readonly Func<long> _allocatedBytes;
    private readonly Func<int> _collectionCount;
    private readonly Action _collect;
    private readonly double _roomSeconds;
    private long _allocatedAtCount;
    private int _count = -1;

    /// <summary>Pacing the process's collections by what the calling thread allocates (workers' allocations do not count).</summary>
    public CollectionPacer()
        : this(static () => GC.GetAllocatedBytesForCurrentThread(), static () => GC.CollectionCount(0),
            static () => GC.Collect(1, GCCollectionMode.Forced, blocking: true))
    {
    }

    /// <param name="allocatedBytes">Bytes the frame's thread allocated so far.</param>
    /// <param name="collectionCount">Collections of generation 0 so far (every collection counts one).</param>
    /// <param name="collect">Collects the young generations.</param>
    /// <param name="roomSeconds">The most a frame may have worked and still collect.</param>
    internal CollectionPacer(Func<long> allocatedBytes, Func<int> collectionCount, Action collect, double roomSeconds = RoomSeconds)
    {
        _allocatedBytes = allocatedBytes;
        _collectionCount = collectionCount;
        _collect = collect;
        _roomSeconds = roomSeconds;
    }

    /// <summary>Collections this pacer ran.</summary>
    public int Collections { get; private set; }

    /// <summary>Called when a frame has ended, with how long it worked; gives whether it collected.</summary>
    public bool FrameEnded(double frameSeconds)
    {
        int count = _collectionCount();
        long allocated = _allocatedBytes();
        if (count != _count)
        {
            _count = count;
            _allocatedAtCount = allocated;
            return false;
        }
        if (allocated - _allocatedAtCount < StepBytes || frameSeconds > _roomSeconds)
            return false;
        _collect();
        Collections++;
        _count = _collectionCount();
        _allocatedAtCount = _allocatedBytes();
        return true;
    }
}
