using Zagmotor.Platform;

namespace Zagmotor.Props;

/// <summary>
/// A block of faces of the unit box, every face showing one column of a tile picture: what
/// <see cref="CubeGenerator"/> and <see cref="PlatformBlock"/> share. At creation it adds its mesh holder and
/// renderer; when first active it builds the mesh and fits a box collider to it.
/// </summary>
public abstract class TiledBlock : Component
{
    public Material? Material;
    /// <summary>Column of the tile picture, from 0.</summary>
    public int tileIndex;
    /// <summary>Width of one picture in texture coordinates.</summary>
    public float tileWidth;
    /// <summary>Pictures in the sheet; informative, the mesh uses <see cref="tileWidth"/>.</summary>
    public int tileCount = 4;

    internal MeshFilter _filter = null!;
    internal MeshRenderer _renderer = null!;

    /// <summary>The faces, in mesh order.</summary>
    private protected abstract BoxFaces.Face[] Faces { get; }

    protected internal override void OnCreate()
    {
        _filter = GameObject.AddComponent<MeshFilter>();
        _filter.Mesh = new Mesh(GameObject.Name);
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Material = Material;
    }

    protected internal override void OnFirstActive() => BoxFaces.Build(GameObject, _filter.Mesh!, Faces, tileIndex, tileWidth);
}
