using System.Diagnostics;

namespace Zagmotor.Desktop.Tests;

/// <summary>A player's progress survives kills, signals, a second copy and a lost display.</summary>
public class ProgressTests
{
    private static readonly string[] Autoplay = ["--headless", "--autoplay"];

    /// <summary>
    /// Four folders, each played by a chain of runs that are killed with SIGKILL at random moments (start-up and
    /// the middle of games included): after none, one or two reported game overs, and a random while more. After
    /// every kill the save is whole and holds at least every game whose game over the program reported as saved;
    /// the next run on the folder starts (no stale lock) and goes on from it.
    /// </summary>
    [Fact]
    public void Killed_at_random_moments_the_save_is_always_whole_and_never_older_than_the_last_game_over()
    {
        const int chains = 4, killsPerChain = 12;
        var figures = new (int kills, int checkedSaves, int gameOvers)[chains];
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, c =>
        {
            using var tmp = new TempFolder();
            var rng = new Random(1000 + c);
            string save = tmp.File("save.dat");
            int lastSaved = 0; // runs played at the last saved game over, over the whole chain
            for (int k = 0; k < killsPerChain; k++)
            {
                using var game = new BackgroundGame([.. Autoplay, "--data-dir", tmp.Path]);
                int overs = rng.Next(3), seen = 0;
                if (overs > 0)
                    Assert.NotNull(game.WaitForLine(l => SaveFile.IsSavedGameOver(l) && ++seen == overs, Waits.Long));
                Thread.Sleep(rng.Next(0, 1500)); // where in the start-up or the next game the kill falls
                game.Kill();
                Assert.Equal(137, game.WaitForExit(Waits.Long));
                figures[c].kills++;
                foreach (var line in game.Lines.Where(SaveFile.IsSavedGameOver))
                {
                    lastSaved = Math.Max(lastSaved, SaveFile.RunsPlayed(line));
                    figures[c].gameOvers++;
                }
                if (!File.Exists(save))
                {
                    Assert.Equal(0, lastSaved); // killed before the very first save
                    continue;
                }
                var record = SaveFile.Read(save);
                figures[c].checkedSaves++;
                Assert.True(record.gamePlayCount >= lastSaved, $"chain {c}, kill {k}: the save holds {record.gamePlayCount} runs, a game over after run {lastSaved} was reported saved");
            }
            // A run that starts clears what the killed writes left.
            var clean = Game.Run(["--headless", "--quit-after", "0.2", "--data-dir", tmp.Path]);
            Assert.True(clean.ExitCode == 0, clean.Error);
            Assert.Empty(Directory.GetFiles(tmp.Path, "*.tmp").Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {clean.Error}"));
            Assert.True(SaveFile.Read(save).gamePlayCount >= lastSaved);
        });
        int kills = figures.Sum(f => f.kills), saves = figures.Sum(f => f.checkedSaves), overs = figures.Sum(f => f.gameOvers);
        Console.WriteLine($"kill test: {kills} kills, {saves} saves checked, {overs} saved game overs reported");
        Assert.True(saves >= kills / 2 && overs >= 20, $"{kills} kills, {saves} saves checked, {overs} game overs: too few saves were tested");
    }

    public static TheoryData<string, int> Signals => new() { { "SIGHUP", 1 }, { "SIGINT", 2 }, { "SIGTERM", 15 } };

    [Theory, MemberData(nameof(Signals))]
    public void A_signal_quits_cleanly_with_a_save_of_the_run_in_progress(string name, int signal)
    {
        using var tmp = new TempFolder();
        using var game = new BackgroundGame([.. Autoplay, "--data-dir", tmp.Path]);
        Assert.NotNull(game.WaitForLine(l => l.StartsWith("Game over 2:", StringComparison.Ordinal), Waits.Long));

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(Waits.Long));
        // The exit line counts the runs, the one cut short by the signal included; the save holds them all.
        var summary = game.Output.Split('\n').Single(l => l.StartsWith("autoplay: ", StringComparison.Ordinal));
        int runs = int.Parse(summary.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(runs, SaveFile.Read(tmp.File("save.dat")).gamePlayCount);
        Assert.DoesNotContain(game.Lines, l => l.Contains("did not finish", StringComparison.Ordinal));
        _ = name;
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_touches_nothing()
    {
        using var tmp = new TempFolder();
        using var first = new BackgroundGame(["--headless", "--data-dir", tmp.Path]);
        string save = tmp.File("save.dat");
        // The first start's save is written whole before the game goes on, and renamed into place.
        Waits.Until(() => File.Exists(save), "the first copy wrote no save");
        var before = Snapshot(tmp.Path);
        byte[] savedBytes = File.ReadAllBytes(save);

        var second = Game.Run(["--headless", "--autoplay", "--quit-after", "30", "--data-dir", tmp.Path]);

        Assert.Equal(1, second.ExitCode);
        Assert.Equal($"zagmotor: another copy of the game is already using the data folder {tmp.Path}", Assert.Single(second.ErrorLines));
        Assert.Equal(before, Snapshot(tmp.Path));
        Assert.Equal(savedBytes, File.ReadAllBytes(save));

        first.Signal(15);
        Assert.Equal(0, first.WaitForExit(Waits.Long));
        // The lock went with the first copy.
        Assert.Equal(0, Game.Run(["--headless", "--quit-after", "0.5", "--data-dir", tmp.Path]).ExitCode);
    }

    private static string[] Snapshot(string folder) => Directory.GetFiles(folder).Order()
        .Select(f => $"{Path.GetFileName(f)} {File.GetLastWriteTimeUtc(f).Ticks} {new FileInfo(f).Length}").ToArray();

    [Fact]
    public void Two_headless_runs_with_the_same_seed_play_the_same_games()
    {
        string Run(TempFolder tmp, string[] args)
        {
            var run = Game.Run([.. args, "--seed", "5", "--data-dir", tmp.Path], timeoutSeconds: 120);
            Assert.True(run.ExitCode == 0, run.Error);
            return run.Output;
        }
        string[] game = [.. Autoplay, "--quit-after", "200"];
        string[] city = ["--headless", "--sandbox", "city", "--autoplay", "--quit-after", "400"];
        using var a = new TempFolder();
        using var b = new TempFolder();
        using var c = new TempFolder();
        using var d = new TempFolder();

        var (gameA, gameB) = (Run(a, game), Run(b, game));
        var (cityA, cityB) = (Run(c, city), Run(d, city));

        Assert.Equal(gameA, gameB);
        Assert.StartsWith("autoplay: ", gameA);
        Assert.Equal(cityA, cityB);
        // The same record, apart from the free kit's time (the wall clock's): the last eight bytes.
        byte[] saveA = File.ReadAllBytes(a.File("save.dat")), saveB = File.ReadAllBytes(b.File("save.dat"));
        Assert.Equal(saveA[..^8], saveB[..^8]);
    }

    /// <summary>
    /// The X server goes away under a running game (its own virtual screen, so no other test loses its display):
    /// the game saves as on a clean quit before the window library ends the process.
    /// </summary>
    [WindowFact]
    public void Losing_the_display_saves_before_the_program_ends()
    {
        using var tmp = new TempFolder();
        using var server = VirtualScreen.Start();
        using var game = new BackgroundGame(["--autoplay", "--data-dir", tmp.Path], new Dictionary<string, string> { ["DISPLAY"] = server.Name });
        string? over = game.WaitForLine(SaveFile.IsSavedGameOver, Waits.Long);
        Assert.NotNull(over);
        // Every save is a new file renamed over the old one: a save after the display went is a new file.
        string saved = FileFacts.Inode(tmp.File("save.dat"));
        server.Dispose();

        Assert.Equal(1, game.WaitForExit(Waits.Long));
        Assert.Contains(game.Lines, l => l.Contains("the display was lost", StringComparison.Ordinal));
        var summary = game.Output.Split('\n').Single(l => l.StartsWith("autoplay: ", StringComparison.Ordinal));
        int runs = int.Parse(summary.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(runs >= SaveFile.RunsPlayed(over));
        Assert.Equal(runs, SaveFile.Read(tmp.File("save.dat")).gamePlayCount);
        Assert.True(FileFacts.Inode(tmp.File("save.dat")) != saved, "no save after the display went");
    }
}
