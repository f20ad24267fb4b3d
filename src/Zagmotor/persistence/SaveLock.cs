using Zagmotor.Platform;

namespace Zagmotor.Persistence;

/// <summary>
/// One game per data folder. A separate lock file, "save.lock", is held open without sharing for the whole run,
/// which takes an advisory lock that the system drops with the process: a killed game never leaves a stale lock.
/// Not the save itself, whose file each save replaces by a rename.
/// </summary>
[HostFacing]
public sealed class SaveLock : IDisposable
{
    public const string FILE_NAME = "save.lock";

    private readonly FileStream _stream;

    private SaveLock(FileStream stream) { _stream = stream; }

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>; null, with <paramref name="problem"/> set to one line, when
    /// another copy holds it or the lock file cannot be made.
    /// </summary>
    public static SaveLock? TryAcquire(string dataFolder, out string problem)
    {
        problem = "";
        string path = Path.Combine(dataFolder, FILE_NAME);
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            problem = $"{path} is {FileKinds.Describe(kind)}, not a lock file";
            return null;
        }
        try
        {
            return new SaveLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (FileKinds.Of(path, followLinks: false) == FileKind.Regular)
        {
            problem = $"another copy of the game is already using the data folder {dataFolder}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {dataFolder} cannot be locked: {SafeFile.Cause(e)}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
