using System.Numerics;
using Raylib_cs;
using Zagmotor.Platform;
using Mesh = Zagmotor.Platform.Mesh;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// A mesh's GPU side, kept in <see cref="Mesh.HostData"/>: one vertex array with a buffer per attribute and a
/// 16-bit index buffer. Buffers keep their capacity; a refilled mesh that still fits is uploaded in place.
/// </summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public uint Positions, Normals, Colors, UVs, Indices;
    public int VertexCapacity, IndexCapacity;
    public int Version = -1;
    public int IndexCount;
    public bool HasNormals, HasColors, HasUV;
    /// <summary>The index list's ranges with their bounds, for a large mesh (else null: it is drawn whole).</summary>
    public MeshRanges? Ranges;
    public bool Culled;
}

/// <summary>Uploads meshes when their version changes and draws them with the currently bound shader.</summary>
internal sealed unsafe class MeshUploader : IDisposable
{
    private readonly List<GpuMesh> _all = new();

    /// <summary>
    /// Whether <paramref name="cam"/> draws the renderer's mesh this frame (it is active, on a layer the camera shows,
    /// and has something to draw), with the mesh ready to draw: every pass over a camera's meshes asks here.
    /// </summary>
    public GpuMesh? DrawnBy(Camera cam, MeshRenderer mr)
    {
        if (!mr.IsActiveAndEnabled || !cam.Draws(mr.GameObject.Layer)) return null;
        var mesh = mr.Filter?.Mesh;
        return mesh == null ? null : Prepare(mesh);
    }

    /// <summary>The mesh ready to draw (uploaded if it changed), or null when it has nothing to draw.</summary>
    public GpuMesh? Prepare(Mesh mesh)
    {
        var gpu = mesh.HostData as GpuMesh;
        if (gpu != null && gpu.Version == mesh.Version) return gpu.IndexCount > 0 ? gpu : null;
        if (gpu == null)
        {
            gpu = new GpuMesh();
            mesh.HostData = gpu;
            _all.Add(gpu);
        }
        Upload(mesh, gpu);
        return gpu.IndexCount > 0 ? gpu : null;
    }

    private static void Upload(Mesh mesh, GpuMesh gpu)
    {
        gpu.Version = mesh.Version;
        gpu.IndexCount = mesh.IndexCount;
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0) { gpu.IndexCount = 0; return; }

        if (gpu.Vao == 0) gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        if (mesh.VertexCount > gpu.VertexCapacity) ReallocateVertexBuffers(gpu, Grow(gpu.VertexCapacity, mesh.VertexCount));

        gpu.HasNormals = mesh.HasNormals;
        gpu.HasColors = mesh.HasColors;
        gpu.HasUV = mesh.HasUV;
        fixed (Vec3* p = mesh.Positions) Rlgl.UpdateVertexBuffer(gpu.Positions, p, mesh.VertexCount * sizeof(Vec3), 0);
        if (mesh.HasNormals) fixed (Vec3* p = mesh.Normals) Rlgl.UpdateVertexBuffer(gpu.Normals, p, mesh.VertexCount * sizeof(Vec3), 0);
        if (mesh.HasColors) fixed (Rgba8* p = mesh.Colors) Rlgl.UpdateVertexBuffer(gpu.Colors, p, mesh.VertexCount * sizeof(Rgba8), 0);
        if (mesh.HasUV) fixed (Vec2* p = mesh.UV) Rlgl.UpdateVertexBuffer(gpu.UVs, p, mesh.VertexCount * sizeof(Vec2), 0);
        SetArray(MeshShader.NormalLocation, gpu.HasNormals);
        SetArray(MeshShader.ColorLocation, gpu.HasColors);
        SetArray(MeshShader.UVLocation, gpu.HasUV);

        // The index buffer is bound while the vertex array is, so it becomes part of it.
        if (mesh.IndexCount > gpu.IndexCapacity)
        {
            if (gpu.Indices != 0) Rlgl.UnloadVertexBuffer(gpu.Indices);
            gpu.IndexCapacity = Grow(gpu.IndexCapacity, mesh.IndexCount);
            gpu.Indices = Rlgl.LoadVertexBufferElement(null, gpu.IndexCapacity * sizeof(ushort), true);
        }
        fixed (ushort* p = mesh.Indices) Rlgl.UpdateVertexBufferElements(gpu.Indices, p, mesh.IndexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();

        gpu.Culled = mesh.IndexCount >= MeshRanges.MIN_INDICES;
        if (gpu.Culled)
        {
            gpu.Ranges ??= new MeshRanges();
            gpu.Ranges.Build(mesh.Positions, mesh.Indices);
        }
    }

    private static int Grow(int capacity, int needed) => Math.Max(needed, capacity + capacity / 2);

    private static void ReallocateVertexBuffers(GpuMesh gpu, int capacity)
    {
        foreach (var id in new[] { gpu.Positions, gpu.Normals, gpu.Colors, gpu.UVs })
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
        gpu.VertexCapacity = capacity;
        gpu.Positions = Buffer(MeshShader.PositionLocation, capacity * sizeof(Vec3), 3, Rlgl.FLOAT, false);
        gpu.Normals = Buffer(MeshShader.NormalLocation, capacity * sizeof(Vec3), 3, Rlgl.FLOAT, false);
        gpu.Colors = Buffer(MeshShader.ColorLocation, capacity * sizeof(Rgba8), 4, Rlgl.UNSIGNED_BYTE, true);
        gpu.UVs = Buffer(MeshShader.UVLocation, capacity * sizeof(Vec2), 2, Rlgl.FLOAT, false);
        Rlgl.EnableVertexAttribute(MeshShader.PositionLocation);
    }

    private static uint Buffer(int location, int bytes, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, 0, 0);
        return id;
    }

    private static void SetArray(int location, bool on)
    {
        if (on) Rlgl.EnableVertexAttribute((uint)location);
        else Rlgl.DisableVertexAttribute((uint)location);
    }

    /// <summary>
    /// Draws with the bound shader; attributes the mesh lacks read constant defaults. A large mesh draws only the
    /// ranges of its index list that <paramref name="localToClip"/> can show.
    /// </summary>
    public static void Draw(GpuMesh gpu, in Matrix4x4 localToClip)
    {
        if (!gpu.HasColors)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(MeshShader.ColorLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        if (!gpu.HasNormals)
        {
            var none = Vector3.Zero;
            Rlgl.SetVertexAttributeDefault(MeshShader.NormalLocation, &none, (int)ShaderAttributeDataType.Vec3, 3);
        }
        if (!gpu.HasUV)
        {
            var origin = Vector2.Zero;
            Rlgl.SetVertexAttributeDefault(MeshShader.UVLocation, &origin, (int)ShaderAttributeDataType.Vec2, 2);
        }
        Rlgl.EnableVertexArray(gpu.Vao);
        if (gpu.Culled)
        {
            var draw = new ElementDraw();
            gpu.Ranges!.ForEachVisibleRun(localToClip, ref draw);
        }
        else Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        Rlgl.DisableVertexArray();
    }

    private struct ElementDraw : IRangeDraw
    {
        public readonly void Draw(int firstIndex, int indexCount) => Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
    }

    public void Dispose()
    {
        foreach (var gpu in _all)
        {
            foreach (var id in new[] { gpu.Positions, gpu.Normals, gpu.Colors, gpu.UVs, gpu.Indices })
                if (id != 0) Rlgl.UnloadVertexBuffer(id);
            if (gpu.Vao != 0) Rlgl.UnloadVertexArray(gpu.Vao);
        }
        _all.Clear();
    }
}
