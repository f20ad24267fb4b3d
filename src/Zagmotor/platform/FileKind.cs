using System.Runtime.InteropServices;

namespace Zagmotor.Platform;

/// <summary>What a name in the file system stands for.</summary>
public enum FileKind { Missing, Regular, Directory, Link, Pipe, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>
/// Asks the system what a path or an opened file is. On Linux through <c>statx</c>, whose buffer has one layout on
/// every architecture (<c>struct stat</c> differs between x64 and arm64); elsewhere from what .NET reports, which
/// cannot tell pipes and devices from files.
/// </summary>
public static class FileKinds
{
    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int STATX_BUFFER = 256, STATX_MODE_OFFSET = 28, STATX_SIZE_OFFSET = 40;

    /// <summary>The kind of <paramref name="path"/>; a link itself unless <paramref name="followLinks"/>.</summary>
    public static FileKind Of(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux())
        {
            int flags = followLinks ? 0 : AT_SYMLINK_NOFOLLOW;
            return Stat(AT_FDCWD, path, flags, out int mode, out _, out int errno) ? FromMode(mode)
                : errno is 2 or 20 ? FileKind.Missing // ENOENT, ENOTDIR
                : FileKind.Other;
        }
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.Link;
        if (followLinks && info.LinkTarget != null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null || !target.Exists) return FileKind.Missing;
            return target is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Kind and length of an opened file (Linux only).</summary>
    internal static bool OfHandle(int fd, out FileKind kind, out long length)
    {
        bool ok = Stat(fd, "", AT_EMPTY_PATH, out int mode, out length, out _);
        kind = ok ? FromMode(mode) : FileKind.Other;
        return ok;
    }

    /// <summary>Words for a log line: "a named pipe", "a folder".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.Pipe => "a named pipe",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    internal static FileKind FromMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.Pipe,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    private static unsafe bool Stat(int dirFd, string path, int flags, out int mode, out long size, out int errno)
    {
        byte* buffer = stackalloc byte[STATX_BUFFER];
        new Span<byte>(buffer, STATX_BUFFER).Clear();
        if (statx(dirFd, path, flags, STATX_TYPE | STATX_SIZE, buffer) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            mode = 0;
            size = 0;
            return false;
        }
        errno = 0;
        mode = *(ushort*)(buffer + STATX_MODE_OFFSET);
        size = *(long*)(buffer + STATX_SIZE_OFFSET);
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, byte* buffer);
}
