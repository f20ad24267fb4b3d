
/*
 * Keeps log messages in memory, appending under a lock so threads can share one log.
 */
namespace Zagmotor.Platform;

public interface ILog
{
    void Info(string message);
}

public sealed class MemoryLog : ILog
{
    public readonly List<string> Lines = new();
    public void Info(string message) { lock (Lines) Lines.Add(message); }
}
