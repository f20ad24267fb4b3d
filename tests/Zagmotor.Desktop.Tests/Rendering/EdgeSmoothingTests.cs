/*
 * Checks the two places where an edge smoothing method is settled: EdgeSmoothingChoice.Choose,
 * which weighs a switch, a forced method, the renderer's name and a sample count, and
 * CommandLine.Parse, which reads a forced method. Theory data carries the methods as strings, and
 * Method turns them into enum values, with null for nothing forced.
 */
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Tests;

/// <summary>Which way edges are smoothed, from the settings, the command line and the GL renderer.</summary>
public class EdgeSmoothingTests
{
    private const string Software = "llvmpipe (LLVM 15.0.6, 256 bits)";
    /// <summary>
    /// Names LLVM as well, so a choice that looked for that word alone would take it for a software
    /// renderer and fail the first case.
    /// </summary>
    private const string Gpu = "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-13-amd64)";

    /// <summary>
    /// Enum.Parse is case-sensitive here: a name in the data that is not spelled like the member
    /// throws.
    /// </summary>
    private static EdgeSmoothing? Method(string? name) => name == null ? null : Enum.Parse<EdgeSmoothing>(name);

    [Theory]
    [InlineData(true, null, Gpu, 8, "Multisample")]
    [InlineData(true, null, Software, 8, "Filter")]
    [InlineData(true, null, "softpipe", 4, "Filter")]
    [InlineData(true, null, Gpu, 0, "Filter")] // no multisampled buffers
    [InlineData(true, "Multisample", Software, 8, "Multisample")]
    [InlineData(true, "Filter", Gpu, 8, "Filter")]
    [InlineData(false, "Multisample", Gpu, 8, "Off")] // --no-antialias or the setting wins
    public void The_method_follows_the_renderer_unless_forced(bool enabled, string? forced, string renderer, int maxSamples, string expected) =>
        Assert.Equal(Method(expected), EdgeSmoothingChoice.Choose(enabled, Method(forced), renderer, maxSamples));

    [Theory]
    [InlineData(null, null)]
    [InlineData("multisample", "Multisample")]
    [InlineData("filter", "Filter")]
    public void The_command_line_can_force_either_method(string? value, string? expected)
    {
        string[] args = value == null ? [] : ["--edge-smoothing", value];
        Assert.Equal(Method(expected), CommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out _)!.EdgeSmoothing);
    }
}
