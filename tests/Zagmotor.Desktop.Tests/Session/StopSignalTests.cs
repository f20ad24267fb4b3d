using System.Runtime.InteropServices;
using Zagmotor.Desktop.Session;
using Zagmotor.Persistence;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

public class StopSignalTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The main loop sees the request in time: the watch ends without ending the process, even when the quit's save
    /// then takes longer than the grace time (a loaded machine).
    /// </summary>
    [Fact]
    public void A_main_loop_that_sees_the_request_in_time_is_left_to_quit_itself()
    {
        int? exitCode = null;
        bool flushed = false;
        using var stop = new StopSignal(TimeSpan.FromMilliseconds(200), c => exitCode = c) { FlushSaves = _ => flushed = true };

        stop.Raise(PosixSignal.SIGTERM);
        Assert.True(stop.Requested);

        Assert.True(stop.WatchEnded.Wait(Long), "the watch did not end");
        Assert.Null(exitCode);
        Assert.False(flushed);
    }

    /// <summary>
    /// A main thread stuck in a frame cannot save; after the grace time the game's saves are waited for, so the last
    /// record it encoded is on disk, and the process ends with the signal's code.
    /// </summary>
    [Fact]
    public void A_stuck_main_loop_ends_after_the_grace_time_with_the_last_encoded_save_on_disk()
    {
        using var tmp = new TempFolder();
        var pm = new PersistenceManager(new PlatformServices(tmp.Path));
        pm.SetFileName("save.dat");
        var record = Zagmotor.Content.GameScene.StartingRecord();
        record.coins = 4321;
        var exited = new ManualResetEventSlim();
        int exitCode = 0;
        bool flushedBeforeExit = false;
        using var stop = new StopSignal(TimeSpan.FromMilliseconds(200), c => { exitCode = c; exited.Set(); })
        {
            FlushSaves = t => flushedBeforeExit = !exited.IsSet && pm.WaitForWrites(t),
        };

        Assert.True(pm.SaveInBackground(record));
        stop.Raise(PosixSignal.SIGHUP);

        Assert.True(exited.Wait(Long), "the process was not ended");
        Assert.True(flushedBeforeExit, "the saves were not waited for before the end");
        Assert.Equal(129, exitCode);
        Assert.Equal(4321, SaveFile.Read(tmp.File("save.dat")).coins);
    }
}
