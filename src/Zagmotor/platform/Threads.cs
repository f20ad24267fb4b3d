
namespace Zagmotor.Platform;

/// <summary>Background threads for the game's one worker.</summary>
public static class Threads
{
    /// <summary>Creates and starts a background thread running one operation.</summary>
    public static Thread Start(Action action, string name)
    {
        var t = new Thread(() => action()) { IsBackground = true, Name = name };
        t.Start();
        return t;
    }
}
