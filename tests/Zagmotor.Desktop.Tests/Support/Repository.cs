/*
 * Locates the repository root by climbing from the test binaries' folder to the nearest one
 * holding Zagmotor.slnx.
 */
namespace Zagmotor.Desktop.Tests;

internal static class Repository
{
    /// <summary>The working tree the tests were built from.</summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zagmotor.slnx"))) return dir.FullName;
        // Thrown while Root initializes, so callers get it wrapped in a
        // TypeInitializationException.
        throw new InvalidOperationException("The repository is not above " + AppContext.BaseDirectory);
    }
}
