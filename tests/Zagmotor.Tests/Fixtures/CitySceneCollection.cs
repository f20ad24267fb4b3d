namespace Zagmotor.Tests.Fixtures;

/// <summary>
/// Tests that build a city in a scene share the process-wide mesh builder (through the city generation manager),
/// so they must not run beside each other: they run in this collection, after the parallel ones.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class CitySceneCollection
{
    public const string NAME = "City scene (process-wide mesh builder)";
}
