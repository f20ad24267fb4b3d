using Zagmotor.Platform;

namespace Zagmotor.Desktop.Session;

/// <summary>Diagnostic lines on standard error.</summary>
public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine(message);
}
