using Zagmotor.Platform;

namespace Zagmotor.Props;

/// <summary>
/// One fixed unit tile showing column <see cref="tileIndex"/> of a tile sheet, built when the object first becomes
/// active. Its picture is flipped top to bottom against a <see cref="TileObject"/> tile of the same column.
/// </summary>
public class TileGenerator : Component
{
    public Material? Material;
    /// <summary>Column of the tile picture, from 0.</summary>
    public int tileIndex;
    /// <summary>Tile pictures side by side in the sheet.</summary>
    public int tileCount = 4;
    /// <summary>Width of one picture in texture coordinates; set at creation from <see cref="tileCount"/>.</summary>
    public float tileWidth;

    internal MeshFilter _filter = null!;
    internal MeshRenderer _renderer = null!;

    protected internal override void OnCreate()
    {
        tileWidth = 1f / tileCount;
        _filter = GameObject.AddComponent<MeshFilter>();
        _filter.Mesh = new Mesh(GameObject.Name);
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Material = Material;
    }

    protected internal override void OnFirstActive()
    {
        float u0 = tileIndex * tileWidth, u1 = (tileIndex + 1) * tileWidth;
        Vec3 up = Vec3.UnitY;
        Rgba white = Rgba.White;
        var mesh = _filter.Mesh!;
        mesh.Clear();
        mesh.SetVertices(UnitTile.Corners);
        mesh.SetNormals(new[] { up, up, up, up });
        mesh.SetUV(new[] { new Vec2(u0, 1), new Vec2(u1, 1), new Vec2(u1, 0), new Vec2(u0, 0) });
        mesh.SetColors(new[] { white, white, white, white });
        mesh.SetTriangles(new[] { 0, 3, 2, 2, 1, 0 });
    }
}
