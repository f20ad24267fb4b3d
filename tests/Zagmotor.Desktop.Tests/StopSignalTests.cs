using System.Runtime.InteropServices;
using Zagmotor.Persistence;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

public class StopSignalTests
{
    [Fact]
    public void A_main_loop_that_quits_in_time_is_left_to_quit_itself()
    {
        int? exitCode = null;
        using var stop = new StopSignal(TimeSpan.FromMilliseconds(300), c => exitCode = c);

        stop.Raise(PosixSignal.SIGTERM);
        Assert.True(stop.Requested);
        stop.Finished();
        Thread.Sleep(600);

        Assert.Null(exitCode);
    }

    /// <summary>
    /// A main thread stuck in a frame cannot save; after the grace time the last record it encoded is put on disk
    /// by the save writer and the process ends with the signal's code.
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
        using var stop = new StopSignal(TimeSpan.FromMilliseconds(200), c => { exitCode = c; exited.Set(); });

        Assert.True(pm.SaveInBackground(record));
        stop.Raise(PosixSignal.SIGHUP);

        Assert.True(exited.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(129, exitCode);
        Assert.Equal(4321, SaveFile.Read(tmp.File("save.dat")).coins);
    }
}
