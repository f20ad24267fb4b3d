using Zagmotor.Platform;

namespace Zagmotor.Props;

/// <summary>
/// The three side faces of the block without a top, with a straight and a corner road tile as children, one of
/// them shown.
/// </summary>
public class PlatformBlock : Component
{
    public const int CORNER = 0;
    public const int STRAIGHT = 1;

    private static readonly BoxFaces.Face[] _faces = [BoxFaces.Back, BoxFaces.Left, BoxFaces.Right];

    public Material? Material;
    public GameObject? straightRoadTile;
    public GameObject? cornerRoadTile;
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

    /// <summary><see cref="STRAIGHT"/> or <see cref="CORNER"/> shows that road tile and hides the other; other values change nothing.</summary>
    public void SetBlockType(int blockType)
    {
        if (blockType == STRAIGHT)
        {
            straightRoadTile?.SetActive(true);
            cornerRoadTile?.SetActive(false);
        }
        else if (blockType == CORNER)
        {
            straightRoadTile?.SetActive(false);
            cornerRoadTile?.SetActive(true);
        }
    }
}
