namespace Zagmotor.Scenery;

// Placeholder: the mesh builder lands with the scenery issue.
public sealed class MeshBuilder
{
    private static MeshBuilder? _instance;
    public static MeshBuilder Instance => _instance ??= new MeshBuilder();
}
