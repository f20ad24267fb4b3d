using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Tests;

/// <summary>What the tests make and ask of files that .NET has no call for.</summary>
internal static class FileFacts
{
    /// <summary>The file's inode number: a file saved anew (written and renamed over the old one) has a new one.</summary>
    public static string Inode(string path)
    {
        var run = Processes.Run("stat", ["-c", "%i", path]);
        Assert.True(run.ExitCode == 0, run.Error);
        return run.Output.Trim();
    }

    /// <summary>Makes a named pipe (read and write for everyone) at the path.</summary>
    public static void MakePipe(string path) => Assert.Equal(0, mkfifo(path, 0x1B6));

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
