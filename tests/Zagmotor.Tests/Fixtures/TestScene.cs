/*
 * Creates a scene over new platform services, with the temp folder as default.
 */
using Zagmotor.Platform;

namespace Zagmotor.Tests.Fixtures;

internal static class TestScene
{
    public static Scene Create(int width = 540, int height = 960, string? dataFolder = null) =>
        new(new PlatformServices(dataFolder ?? Path.GetTempPath()), width, height);
}
