namespace Zagmotor.Scenery;

// Placeholder: the part library lands with the scenery issue.
public sealed class CityMeshLibrary
{
}
