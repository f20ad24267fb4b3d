using Zagmotor.Platform;

namespace Zagmotor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null) return exitCode;
        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zagmotor: the data folder {options.DataDir} cannot be made: {e.Message}");
            return CommandLine.BadArguments;
        }

        using var stop = new StopSignal();
        if (options.Sandbox == EmptyWindow.Name)
        {
            if (!options.Headless) return EmptyWindow.Run(options, stop);
            Console.Error.WriteLine("zagmotor: the empty sandbox is a bare window; it cannot run --headless (see --help)");
            return CommandLine.BadArguments;
        }
        return options.Headless ? RunHeadless(options, stop) : WindowHost.Run(options, stop);
    }

    /// <summary>No window: fixed frames as fast as possible, captures drawn as the cameras' backgrounds.</summary>
    private static int RunHeadless(LaunchOptions options, StopSignal stop)
    {
        var session = new GameSession(options, SilentAudioDevice.Instance);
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
        return 0;
    }
}

/// <summary>Ctrl+C or SIGTERM ask the main loop to finish the frame and quit as if the window were closed.</summary>
internal sealed class StopSignal : IDisposable
{
    private readonly System.Runtime.InteropServices.PosixSignalRegistration? _term;
    private volatile bool _requested;

    public StopSignal()
    {
        Console.CancelKeyPress += OnCancel;
        try
        {
            _term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; _requested = true; });
        }
        catch (PlatformNotSupportedException) { }
    }

    public bool Requested => _requested;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        _term?.Dispose();
    }
}
