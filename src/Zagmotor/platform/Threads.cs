
namespace Zagmotor.Platform;

/// <summary>Background threads for the game's one worker.</summary>
public static class Threads
{
    /// <summary>
    /// Creates and starts a background thread running one operation, with <paramref name="stackSize"/> bytes of stack
    /// reserved (0: the system's default, 1.5 MB on Windows and macOS, often 8 MB on Linux).
    /// </summary>
    public static Thread Start(Action action, string name, int stackSize = 0)
    {
        var t = new Thread(() => action(), stackSize) { IsBackground = true, Name = name };
        t.Start();
        return t;
    }
}
