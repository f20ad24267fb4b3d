using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zagmotor.Platform;

/// <summary>Outcome of <see cref="SafeFile.ReadBounded"/>.</summary>
public readonly record struct BoundedRead(byte[]? Bytes, FileKind Kind, long Length, string? Error)
{
    public bool TooLong => Bytes == null && Kind == FileKind.Regular && Error == null;
}

/// <summary>
/// File reads and writes that cannot be turned against the player's files: reads open nothing but regular files
/// and never read past a limit, writes go to a new file created exclusively beside the target (never through a
/// link someone left there) and are renamed over it once they are on the disk.
/// </summary>
public static class SafeFile
{
    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000; // same on x64 and arm64
    private const int ENOSPC = 28, EDQUOT = 122, EEXIST = 17;
    private const int AT_FDCWD = -100, RENAME_NOREPLACE = 1;

    /// <summary>
    /// Reads the file at <paramref name="path"/> (links followed) if it is a regular file of at most
    /// <paramref name="maxBytes"/> bytes. The length the file reports is not trusted: at most one byte more than the
    /// limit is read. On Linux the file is opened without blocking, so a named pipe cannot stall the caller, and the
    /// opened handle is asked what it is.
    /// </summary>
    public static BoundedRead ReadBounded(string path, int maxBytes)
    {
        try
        {
            return OperatingSystem.IsLinux() ? ReadLinux(path, maxBytes) : ReadManaged(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new BoundedRead(null, FileKind.Other, 0, e.Message);
        }
    }

    private static BoundedRead ReadLinux(string path, int maxBytes)
    {
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // A socket cannot be opened (ENXIO); anything else is an honest read error.
            var kind = FileKinds.Of(path, followLinks: true);
            return kind is FileKind.Regular or FileKind.Missing or FileKind.Other
                ? new BoundedRead(null, kind, 0, Marshal.GetPInvokeErrorMessage(errno))
                : new BoundedRead(null, kind, 0, null);
        }
        using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        if (!FileKinds.OfHandle(fd, out var opened, out long length))
            return new BoundedRead(null, FileKind.Other, 0, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        if (opened != FileKind.Regular) return new BoundedRead(null, opened, 0, null);
        return ReadAtMost(handle, maxBytes, length);
    }

    private static BoundedRead ReadManaged(string path, int maxBytes)
    {
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind != FileKind.Regular) return new BoundedRead(null, kind, 0, kind == FileKind.Missing ? "it is missing" : null);
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadAtMost(handle, maxBytes, RandomAccess.GetLength(handle));
    }

    private static BoundedRead ReadAtMost(SafeFileHandle handle, int maxBytes, long reportedLength)
    {
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(reportedLength, 0) + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) return new BoundedRead(null, FileKind.Regular, Math.Max(reportedLength, total), null);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) return new BoundedRead(null, FileKind.Regular, total, null);
        return new BoundedRead(buffer[..total], FileKind.Regular, total, null);
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> by <paramref name="bytes"/> all at once: a reader sees the old
    /// file or the new one, never a part. With <paramref name="followLinks"/> a link at the path keeps pointing at
    /// its target, which is replaced; without, the path must name a regular file or nothing. With
    /// <paramref name="durable"/> the bytes and the rename are on the disk when this returns (a save; a screenshot
    /// need not wait for the disk). Throws <see cref="IOException"/> with a message naming the cause; nothing is
    /// left behind then.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, bool followLinks, bool durable = true)
    {
        string target = Target(path, followLinks);
        string folder = Path.GetDirectoryName(target)!;
        string temp = TempName(target);
        try
        {
            WriteNew(temp, bytes, durable);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new IOException(Cause(e), e);
        }
        if (durable) SyncFolder(folder);
    }

    private const string TEMP_END = ".tmp";

    /// <summary>
    /// The file a <see cref="Replace"/> of <paramref name="path"/> would write: the path itself, or with
    /// <paramref name="followLinks"/> the final target of a link there. Throws <see cref="IOException"/> when that
    /// is not a file or nothing, or its folder does not exist.
    /// </summary>
    public static string Target(string path, bool followLinks)
    {
        string target = Path.GetFullPath(path);
        var kind = FileKinds.Of(target, followLinks: false);
        if (kind == FileKind.Link && followLinks)
        {
            try
            {
                target = File.ResolveLinkTarget(target, returnFinalTarget: true)?.FullName ?? target;
            }
            catch (IOException e)
            {
                throw new IOException($"{target} is a link that leads nowhere ({e.Message})", e);
            }
            kind = FileKinds.Of(target, followLinks: false);
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{target} is {FileKinds.Describe(kind)}, not a file");
        string folder = Path.GetDirectoryName(target)!;
        if (!Directory.Exists(folder)) throw new IOException($"the folder {folder} does not exist");
        return target;
    }

    private static string TempName(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, $"{Path.GetFileName(target)}.{Random.Shared.Next():x8}{TEMP_END}");

    /// <summary>
    /// Whether a <see cref="Replace"/> of <paramref name="path"/> can create its new file: null when it can, else the
    /// cause. Creates one of its temporary files beside the target and deletes it again; nothing else is touched.
    /// </summary>
    public static Exception? CheckReplaceable(string path, bool followLinks)
    {
        string temp;
        try
        {
            temp = TempName(Target(path, followLinks));
            new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
        TryDelete(temp);
        return null;
    }

    /// <summary>
    /// Deletes what <see cref="Replace"/> left beside the final target of a link at <paramref name="path"/> when it
    /// was killed halfway: only regular files named as its temporary files of that target ("name.1a2b3c4d.tmp"),
    /// since the target's folder may hold anything else. Nothing when the path is not a link.
    /// </summary>
    public static void RemoveLeftoversOf(string path)
    {
        try
        {
            if (FileKinds.Of(path, followLinks: false) != FileKind.Link) return;
            string target = Target(path, followLinks: true);
            RemoveLeftovers(Path.GetDirectoryName(target)!, Path.GetFileName(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Deletes the temporary files that <see cref="Replace"/> left in <paramref name="folder"/> when the process was
    /// killed halfway ("name.1a2b3c4d.tmp", regular files only). Only for a folder no other process writes to.
    /// </summary>
    public static void RemoveLeftovers(string folder) => RemoveLeftovers(folder, null);

    /// <param name="of">Only the temporary files of this file name; null: of every name.</param>
    private static void RemoveLeftovers(string folder, string? of)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, (of ?? "") + "*" + TEMP_END))
            {
                string stem = Path.GetFileName(file)[..^TEMP_END.Length];
                int dot = stem.LastIndexOf('.');
                bool ours = dot > 0 && stem.Length - dot - 1 == 8 && stem[(dot + 1)..].All(char.IsAsciiHexDigitLower)
                    && (of == null || (dot == of.Length && stem.StartsWith(of, StringComparison.Ordinal)));
                if (ours && FileKinds.Of(file, followLinks: false) == FileKind.Regular) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Creates a new file with the bytes; refuses an existing name (a link included) with <see cref="FileExistsException"/>.
    /// A write that fails removes the part written; the message names the cause.
    /// </summary>
    public static void CreateNew(string path, ReadOnlySpan<byte> bytes)
    {
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException e) when (FileKinds.Of(path, followLinks: false) != FileKind.Missing)
        {
            throw new FileExistsException(path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(Cause(e), e);
        }
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(path);
            throw new IOException(Cause(e), e);
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Gives whatever stands at <paramref name="from"/> (a file, folder, pipe or link, moved as it is) the new name
    /// <paramref name="to"/>, which must be free: a name taken meanwhile throws <see cref="FileExistsException"/>.
    /// </summary>
    public static void MoveNew(string from, string to)
    {
        if (OperatingSystem.IsLinux())
        {
            if (renameat2(AT_FDCWD, from, AT_FDCWD, to, RENAME_NOREPLACE) == 0) return;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EEXIST) throw new FileExistsException(to, new IOException(Marshal.GetPInvokeErrorMessage(errno)));
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
        }
        if (FileKinds.Of(to, followLinks: false) != FileKind.Missing) throw new FileExistsException(to, new IOException("taken"));
        if (FileKinds.Of(from, followLinks: false) == FileKind.Directory) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    private static void WriteNew(string path, ReadOnlySpan<byte> bytes, bool durable)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: durable);
    }

    /// <summary>
    /// Makes a rename in the folder durable (Linux; elsewhere the rename is left to the system). <c>File.OpenHandle</c>
    /// refuses folders, and <c>O_DIRECTORY</c> differs between architectures, so a plain read-only open is used.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, O_RDONLY | O_CLOEXEC);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    /// <summary>
    /// The exception's message, or "the disk is full" or "permission denied" when that is what happened (the
    /// latter's own message names a temporary file).
    /// </summary>
    public static string Cause(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is IOException && (OperatingSystem.IsWindows()
                    ? (x.HResult & 0xFFFF) is 0x70 or 0x27 // ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
                    : x.HResult is ENOSPC or EDQUOT))
                return "the disk is full";
            if (x is UnauthorizedAccessException) return "permission denied";
        }
        return e.Message;
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int renameat2(int olddirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath,
        int newdirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath, uint flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

/// <summary>The name is taken.</summary>
public sealed class FileExistsException(string path, Exception inner) : IOException($"{path} already exists", inner);
