using System.Runtime;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// The start-up paints every picture, synthesises every sound and builds the city, and leaves most of what it
/// allocated behind as garbage in the large-object heap, which a running game seldom collects: the memory would
/// stay with the process for good. Once the pictures are all on the GPU, one compacting collection returns it.
/// </summary>
internal sealed class StartupGarbage
{
    private bool _done;

    /// <summary>Once per frame; collects once, the first time <paramref name="startDone"/> holds.</summary>
    public void Step(bool startDone)
    {
        if (_done || !startDone) return;
        _done = true;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
