using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Window;
using Zagmotor.Persistence;
using Zagmotor.Platform;
using Zagmotor.Replays;

namespace Zagmotor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null) return exitCode;
        if (options.IconsDir is { } icons)
        {
            try
            {
                IconFiles.Write(icons);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(PrintableText.Of($"zagmotor: the icons cannot be written to {icons}: {CommandLine.WriteCause(e)}"));
                return CommandLine.BadArguments;
            }
        }
        if (!options.Headless && SystemCheck.WindowProblem() is { } missing) return StartFailure.Report($"cannot open a window: {missing}");
        Replay? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            replay = ReplayHost.Read(replayPath, out string refusal);
            if (replay == null)
            {
                Console.Error.WriteLine($"zagmotor: {refusal}");
                return CommandLine.BadArguments;
            }
        }
        Replay? ghost = null;
        if (options.GhostPath is { } ghostPath)
        {
            ghost = Daily.DailyHost.ReadGhost(ghostPath, SystemClock.Instance, out string refusal);
            if (ghost == null)
            {
                Console.Error.WriteLine($"zagmotor: {refusal}");
                return CommandLine.BadArguments;
            }
        }
        // Watching writes nothing, so a data folder that does not exist is not made for it.
        try
        {
            if (replay == null) Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failure(options, $"the data folder {options.DataDir} cannot be made: {CommandLine.WriteCause(e)}", CommandLine.BadArguments);
        }

        // Watching a replay neither reads nor writes the save, so it may run beside a game on the same folder.
        string lockProblem = "";
        using var saveLock = replay == null ? SaveLock.TryAcquire(options.DataDir, out lockProblem) : null;
        if (saveLock == null && replay == null) return Failure(options, lockProblem, 1);
        // Played all the same; the main menu says that progress will not be kept.
        if (saveLock?.ReadOnly == true) Console.Error.WriteLine(PrintableText.Of($"zagmotor: {lockProblem}; playing without saving"));

        using var stop = new StopSignal();
        if (options.Sandbox == CommandLine.EmptyWindow)
        {
            if (!options.Headless) return EmptyWindow.Run(options, stop);
            Console.Error.WriteLine("zagmotor: the empty sandbox is a bare window; it cannot run --headless (see --help)");
            return CommandLine.BadArguments;
        }
        int code = options.Headless ? RunHeadless(options, stop, replay, ghost) : WindowHost.Run(options, stop, replay, ghost);
        stop.Finished();
        return code;
    }

    /// <summary>
    /// A start that stops: the line, and for a window start the same in a message window. The message names the
    /// data folder, a path as the player gave it: control characters are shown escaped, on one line.
    /// </summary>
    private static int Failure(LaunchOptions options, string message, int exitCode)
    {
        message = PrintableText.Of(message);
        if (!options.Headless) return StartFailure.Report(message, exitCode);
        Console.Error.WriteLine($"zagmotor: {message}");
        return exitCode;
    }

    /// <summary>No window: fixed frames as fast as possible, captures drawn as the cameras' backgrounds.</summary>
    private static int RunHeadless(LaunchOptions options, StopSignal stop, Replay? replay, Replay? ghost)
    {
        var session = new GameSession(options, SilentAudioDevice.Instance, replay: replay, ghost: ghost);
        stop.FlushSaves = session.FlushSaves;
        var host = new HeadlessHost(session.Scene);
        var scene = session.Scene;
        while (!stop.Requested)
        {
            // The host serves captures at the end of the frame, so ask for them just before the frame that reaches
            // their time (the frame time is fixed, so that time is known exactly).
            session.RequestDueSnapshots(scene.Time.Time + host.FrameTime);
            host.Frame();
            if (session.QuitDue(scene.Time.Time)) break;
        }
        session.Quit(Console.Out);
        return session.ExitCode;
    }
}
