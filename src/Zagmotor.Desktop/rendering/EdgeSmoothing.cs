namespace Zagmotor.Desktop.Rendering;

/// <summary>How the meshes' edges are smoothed.</summary>
internal enum EdgeSmoothing
{
    Off,
    /// <summary>Four samples a pixel, resolved into the window at the end of the frame: nearly free on a GPU.</summary>
    Multisample,
    /// <summary>
    /// A filter over the meshes' picture (see <see cref="Fxaa"/>): on a software renderer, where multisampling
    /// costs four times the work of every clear and draw, it is the cheaper one.
    /// </summary>
    Filter,
}

internal static class EdgeSmoothingChoice
{
    /// <summary>Samples a pixel when multisampling.</summary>
    public const int Samples = 4;

    /// <summary>
    /// The method for this GL renderer: none when smoothing is off, the forced one when the command line names one,
    /// else multisampling on a GPU and the filter on a software renderer or where multisampling is unavailable.
    /// </summary>
    public static EdgeSmoothing Choose(bool enabled, EdgeSmoothing? forced, string renderer, int maxSamples)
    {
        if (!enabled) return EdgeSmoothing.Off;
        var method = forced ?? (IsSoftware(renderer) ? EdgeSmoothing.Filter : EdgeSmoothing.Multisample);
        return method == EdgeSmoothing.Multisample && maxSamples < Samples ? EdgeSmoothing.Filter : method;
    }

    /// <summary>Mesa's software rasterisers and the other CPU renderers, by the name GL gives.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
}
