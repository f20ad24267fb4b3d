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

    private readonly FileStream? _stream;

    private SaveLock(FileStream? stream) { _stream = stream; }

    /// <summary>
    /// The data folder cannot be written: the game may run, saving nothing. An existing lock file is still held
    /// (a lock needs no writing), so that two copies are kept apart as elsewhere.
    /// </summary>
    public bool ReadOnly { get; private init; }

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>; null, with <paramref name="problem"/> set to one line, when
    /// another copy holds it or the lock file cannot be made. In a folder that cannot be written the lock is
    /// <see cref="ReadOnly"/>, with <paramref name="problem"/> naming the folder as read-only.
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
            var taken = new SaveLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            // A lock file of its own can be written in a folder that takes no new file (as a save needs).
            if (SafeFile.CheckReplaceable(path, followLinks: false) is { } e && IsReadOnly(e))
            {
                problem = $"the data folder {dataFolder} is read-only";
                return new SaveLock(taken._stream) { ReadOnly = true };
            }
            return taken;
        }
        catch (IOException e) when (IsHeld(e))
        {
            problem = Held(dataFolder);
            return null;
        }
        catch (Exception e) when (IsReadOnly(e) && SafeFile.CheckReplaceable(path, followLinks: false) is { } cannotWrite && IsReadOnly(cannotWrite))
        {
            problem = $"the data folder {dataFolder} is read-only";
            if (kind == FileKind.Missing) return new SaveLock(null) { ReadOnly = true };
            try
            {
                return new SaveLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)) { ReadOnly = true };
            }
            catch (IOException held) when (IsHeld(held))
            {
                problem = Held(dataFolder);
                return null;
            }
            catch (Exception other) when (other is IOException or UnauthorizedAccessException)
            {
                return new SaveLock(null) { ReadOnly = true };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {dataFolder} cannot be locked: {SafeFile.Cause(e)}";
            return null;
        }
    }

    private static string Held(string dataFolder) => $"another copy of the game is already using the data folder {dataFolder}";

    /// <summary>The open failed on the lock itself: another open file holds it (EWOULDBLOCK, a sharing violation).</summary>
    private static bool IsHeld(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    /// <summary>Refused for want of the right to write: a read-only disk (EROFS), or a folder or file this user may not write.</summary>
    private static bool IsReadOnly(Exception e) =>
        e is UnauthorizedAccessException || (e is IOException && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 5 or 19 : e.HResult == 30));

    public void Dispose() => _stream?.Dispose();
}
