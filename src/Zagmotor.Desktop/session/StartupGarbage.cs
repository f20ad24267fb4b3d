using System.Runtime;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// The start-up paints every picture, synthesises every sound and builds the city, and leaves most of what it
/// allocated behind as garbage in the large-object heap, which a running game seldom collects: the memory would
/// stay with the process for good. Once the pictures are all on the GPU, one compacting collection returns it.
/// </summary>
/// <remarks>
/// After that the game allocates little (a run's replay, a game-over picture), so little that the runtime's own
/// budget would let it pile up for half an hour before a collection, the process's memory creeping all the
/// while. So whenever <see cref="Budget"/> more has been allocated, a background collection (the game's threads
/// run on meanwhile, paused only briefly) frees it for reuse, and the memory stays level however long one plays.
/// </remarks>
internal sealed class StartupGarbage
{
    /// <summary>Allocated since the last collection before the next one is started.</summary>
    public const long Budget = 4 << 20;

    private bool _done;
    private long _collectedAt;

    /// <summary>Once per frame; collects once, the first time <paramref name="startDone"/> holds, then every <see cref="Budget"/>.</summary>
    public void Step(bool startDone)
    {
        if (!startDone) return;
        if (!_done)
        {
            _done = true;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _collectedAt = GC.GetTotalAllocatedBytes();
            return;
        }
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _collectedAt < Budget) return;
        _collectedAt = allocated;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }
}
