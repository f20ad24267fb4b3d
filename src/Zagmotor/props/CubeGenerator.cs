namespace Zagmotor.Props;

/// <summary>A block with a top and three side faces (none towards +z, no bottom), textured from one tile column.</summary>
public class CubeGenerator : TiledBlock
{
    private static readonly BoxFaces.Face[] _faces = [BoxFaces.Top, BoxFaces.Back, BoxFaces.Left, BoxFaces.Right];

    private protected override BoxFaces.Face[] Faces => _faces;
}
