using Zagmotor.Platform;

namespace Zagmotor.Props;

/// <summary>A block with a top and three side faces (none towards +z, no bottom), textured from one tile column.</summary>
public class CubeGenerator : Component
{
    private static readonly BoxFaces.Face[] _faces = [BoxFaces.Top, BoxFaces.Back, BoxFaces.Left, BoxFaces.Right];

    public Material? Material;
    /// <summary>Column of the tile picture, from 0.</summary>
    public int tileIndex;
    /// <summary>Width of one picture in texture coordinates.</summary>
    public float tileWidth;
    /// <summary>Pictures in the sheet; informative, the mesh uses <see cref="tileWidth"/>.</summary>
    public int tileCount = 4;

    internal MeshFilter _filter = null!;
    internal MeshRenderer _renderer = null!;

    protected internal override void OnCreate() => (_filter, _renderer) = BoxFaces.AddMeshParts(GameObject, Material);

    protected internal override void OnFirstActive() => BoxFaces.Build(GameObject, _filter.Mesh!, _faces, tileIndex, tileWidth);
}
