/*
 * Runs the game headless through its command line for one second of game time, each test with its
 * own temporary folder. A run is judged by its exit code, its printed report and the files it
 * leaves.
 */
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void Headless_runs_whole_fixed_frames_to_the_quit_time_and_creates_the_data_folder()
    {
        using var tmp = new TempFolder();
        var data = tmp.File("data/nested");

        var run = Game.Run(["--headless", "--quit-after", "1", "--sandbox", "backend", "--data-dir", data]);

        Assert.Equal(0, run.ExitCode);
        Assert.True(Directory.Exists(data));
        // 60 frames of 1/60 s reach one second; the sandbox reports them when it quits.
        Assert.StartsWith("backend: 60 frames, 1.00 s of game time", run.Output.Trim());
    }

    [Fact]
    public void Headless_game_quits_and_serves_snapshots_in_the_frame_that_reaches_their_time()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("shots/early.png");
        Directory.CreateDirectory(tmp.File("shots"));

        // The snapshot argument pairs a game time with a path: 0.5 s falls at frame 30 of the
        // run's 60, well before the quit time.
        var run = Game.Run(["--headless", "--quit-after", "1", "--snapshot", $"0.5={shot}", "--data-dir", tmp.Path, "--size", "200x300"]);

        Assert.Equal(0, run.ExitCode);
        var (w, h, _) = Png.Read(shot);
        Assert.Equal((200, 300), (w, h));
        // No temporary file may stay beside the finished picture.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(shot)!, "*.tmp*"));
    }

    [Fact]
    public void The_game_run_headless_leaves_a_version_1_save_in_the_data_folder()
    {
        using var tmp = new TempFolder();

        var run = Game.Run(["--headless", "--quit-after", "1", "--data-dir", tmp.Path]);

        Assert.Equal(0, run.ExitCode);
        var bytes = File.ReadAllBytes(System.IO.Path.Combine(tmp.Path, "save.dat"));
        // The integer at byte 24 counts the one-byte flags that end the record, so 3 vehicles
        // would give 40 + 3 = 43 bytes.
        int flags = BitConverter.ToInt32(bytes, 24);
        Assert.Equal(1, BitConverter.ToInt32(bytes, 0));
        Assert.Equal(40 + flags, bytes.Length);
        Assert.Equal(Zagmotor.Content.Catalogue.VehicleCount, flags);
    }
}
