using Zagmotor.Platform;

namespace Zagmotor.Props;

/// <summary>
/// The three side faces of the block without a top, with a straight and a corner road tile as children, one of
/// them shown.
/// </summary>
public class PlatformBlock : TiledBlock
{
    public const int CORNER = 0;
    public const int STRAIGHT = 1;

    private static readonly BoxFaces.Face[] _faces = [BoxFaces.Back, BoxFaces.Left, BoxFaces.Right];

    public GameObject? straightRoadTile;
    public GameObject? cornerRoadTile;

    private protected override BoxFaces.Face[] Faces => _faces;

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
