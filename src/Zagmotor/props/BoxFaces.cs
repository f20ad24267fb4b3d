using Zagmotor.Platform;

namespace Zagmotor.Props;

/// <summary>
/// Faces of the unit block (x and z from −0.5 to 0.5, y from −1 to 0, the top at the origin), each with its four
/// corners in order and the normal they share, and the builder that turns a list of them into a mesh.
/// </summary>
internal static class BoxFaces
{
    public readonly record struct Face(Vec3 C0, Vec3 C1, Vec3 C2, Vec3 C3, Vec3 Normal);

    public static readonly Face Top = new(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), new(0, 1, 0));
    public static readonly Face Back = new(new(-0.5f, -1, -0.5f), new(0.5f, -1, -0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), new(0, 0, -1));
    public static readonly Face Left = new(new(-0.5f, -1, 0.5f), new(-0.5f, -1, -0.5f), new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(-1, 0, 0));
    public static readonly Face Right = new(new(0.5f, -1, -0.5f), new(0.5f, -1, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(1, 0, 0));

    /// <summary>
    /// Fills the mesh with the faces in order, every vertex opaque white and every face showing tile column
    /// <paramref name="tileIndex"/> (v = 1 on its first two corners), then fits a new box collider to it.
    /// </summary>
    public static void Build(GameObject target, Mesh mesh, ReadOnlySpan<Face> faces, int tileIndex, float tileWidth)
    {
        var vertices = new List<Vec3>(faces.Length * 4);
        var normals = new List<Vec3>(faces.Length * 4);
        var colors = new Rgba[faces.Length * 4];
        var uvs = new Vec2[faces.Length * 4];
        var triangles = new List<int>(faces.Length * 6);

        foreach (var f in faces)
        {
            vertices.Add(f.C0); vertices.Add(f.C1); vertices.Add(f.C2); vertices.Add(f.C3);
            for (int i = 0; i < 4; i++) normals.Add(f.Normal);
        }
        Array.Fill(colors, Rgba.White);
        float u0 = tileIndex * tileWidth, u1 = (tileIndex + 1) * tileWidth;
        for (int b = 0; b < vertices.Count; b += 4)
        {
            triangles.Add(b); triangles.Add(b + 3); triangles.Add(b + 2);
            triangles.Add(b + 2); triangles.Add(b + 1); triangles.Add(b);
            uvs[b] = new Vec2(u0, 1); uvs[b + 1] = new Vec2(u1, 1); uvs[b + 2] = new Vec2(u1, 0); uvs[b + 3] = new Vec2(u0, 0);
        }

        mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUV(uvs);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);

        target.AddComponent<BoxCollider>().FitTo(mesh);
    }
}
