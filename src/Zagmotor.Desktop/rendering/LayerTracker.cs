using System.Numerics;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// Tells, frame by frame, which of a camera's meshes move as one layer: the meshes whose look stays the same and
/// whose place in camera space changes only by the shift most of the drawn indices share. A mesh joins after it
/// has moved so for <see cref="STEADY_FRAMES"/> frames in a row (while the layer holds less than half of what is
/// drawn, at once when it first shows, or after one) and leaves on the first frame it does not (one that has been
/// steady a while may change its look where it is, which is a change); either
/// way, and when a member is no longer drawn, the layer has <see cref="Changed"/>, and <see cref="Changes"/> says where
/// in the layer's picture: where the mesh now is for one that joined, where it would be had it moved on with the
/// layer for one that left.
/// </summary>
internal sealed class LayerTracker
{
    /// <summary>Frames a mesh must move with the layer before it joins it, once the layer holds most of what is drawn.</summary>
    public const int STEADY_FRAMES = 4;

    /// <summary>What a mesh looks like apart from where it is: the same look and the same turn can be slid.</summary>
    public readonly record struct Look(int Version, object? Material, Rgba Color, object? Texture, bool Lit);

    /// <summary>A mesh's box (local space) and where it sits in camera space: a part of the layer's picture.</summary>
    public readonly record struct Footprint(Matrix4x4 ToView, Vector3 Min, Vector3 Max);

    private sealed class Track
    {
        public Matrix4x4 ToView, LastToView;
        public Vector3 Min, Max, LastMin, LastMax;
        public Look Look;
        public int IndexCount;
        public bool HasDelta;
        public Vector3 Delta;
        public int Steady;
        public bool InLayer;
        public int Seen;
        public bool MayJoin;
        /// <summary>Its look changed since the last frame (refilled, recoloured).</summary>
        public bool Redrawn;
        /// <summary>Seen for the first time this frame.</summary>
        public bool New;
    }

    private readonly Dictionary<object, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _gone = new();
    private readonly List<Footprint> _changes = new();
    private int _frame;

    /// <summary>Some member of the layer is drawn this frame.</summary>
    public bool HasMembers { get; private set; }

    /// <summary>The layer holds less than half of the indices drawn this frame.</summary>
    public bool HoldsLittle { get; private set; }

    /// <summary>A mesh joined or left the layer since <see cref="Restart"/> (or <see cref="ClearChanges"/>).</summary>
    public bool Changed { get; private set; }

    /// <summary>Where the layer's picture changed since <see cref="Restart"/> (or <see cref="ClearChanges"/>), in this frame's camera space.</summary>
    public IReadOnlyList<Footprint> Changes => _changes;

    /// <summary>How far the layer has moved in camera space since <see cref="Restart"/>.</summary>
    public Vector3 Slide { get; private set; }

    /// <summary>How far the layer moved in camera space this frame.</summary>
    public Vector3 Shift { get; private set; }

    public bool Contains(object mesh) => _tracks.TryGetValue(mesh, out var t) && t.Seen == _frame && t.InLayer;

    public void BeginFrame() => _frame++;

    /// <summary>
    /// One mesh drawn this frame: <paramref name="toView"/> maps its local space to camera space. One that may not
    /// join (it is drawn in a way a slid picture cannot show) never does. <paramref name="min"/> and
    /// <paramref name="max"/> are its box in local space.
    /// </summary>
    public void See(object mesh, in Matrix4x4 toView, Look look, int indexCount, bool mayJoin = true, Vector3 min = default, Vector3 max = default)
    {
        bool known = _tracks.TryGetValue(mesh, out var found);
        var t = found ?? (_tracks[mesh] = new Track());
        t.New = !known;
        t.MayJoin = mayJoin;
        bool last = t.Seen == _frame - 1;
        t.Redrawn = last && t.Look != look;
        t.HasDelta = mayJoin && last && SameTurn(t.ToView, toView);
        t.Delta = toView.Translation - t.ToView.Translation;
        (t.LastToView, t.LastMin, t.LastMax) = (t.ToView, t.Min, t.Max);
        (t.ToView, t.Min, t.Max, t.Look, t.IndexCount, t.Seen) = (toView, min, max, look, indexCount, _frame);
    }

    /// <summary>
    /// After every mesh of the frame was seen: the layer's shift, and who joins or leaves. Shifts are compared to a
    /// hundredth of a pixel across (pixels per camera unit given) and a thousandth of a unit in depth.
    /// </summary>
    public void EndFrame(float pixelsPerUnitX, float pixelsPerUnitY)
    {
        // Most often the largest mesh's shift is shared by most of the indices, and is then the one: only otherwise
        // is every shift weighed against every other.
        Vector3 shift = Vector3.Zero;
        int best = -1;
        Track? largest = null;
        long total = 0;
        foreach (var a in _tracks.Values)
        {
            if (a.Seen != _frame || !a.HasDelta) continue;
            total += a.IndexCount + 1;
            if (largest == null || a.IndexCount > largest.IndexCount) largest = a;
        }
        if (largest != null && Weight(largest.Delta) * 2 > total) (best, shift) = (Weight(largest.Delta), largest.Delta);
        else
            foreach (var a in _tracks.Values)
            {
                if (a.Seen != _frame || !a.HasDelta) continue;
                int weight = Weight(a.Delta);
                if (weight > best) (best, shift) = (weight, a.Delta);
            }

        // While most of what is drawn is outside the layer (a new run's city), a mesh joins when it first shows, or
        // after one steady frame: until the layer holds it, the whole picture is drawn as usual every frame, which
        // costs more than taking back one that joined too early.
        long inLayer = 0, drawn = 0;
        foreach (var t in _tracks.Values)
        {
            if (t.Seen != _frame) continue;
            drawn += t.IndexCount;
            if (t.InLayer) inLayer += t.IndexCount;
        }
        bool weak = inLayer * 2 < drawn;
        int steadyFrames = weak ? 1 : STEADY_FRAMES;

        bool members = false;
        _gone.Clear();
        foreach (var (mesh, t) in _tracks)
        {
            if (t.Seen != _frame)
            {
                if (t.InLayer) Left(t.ToView, t.Min, t.Max);
                _gone.Add(mesh);
                continue;
            }
            bool moves = t.HasDelta && best >= 0 && Same(t.Delta, shift, pixelsPerUnitX, pixelsPerUnitY);
            if (moves && t.Redrawn)
            {
                // A member that has kept its look a while and is redrawn where it slid to (a chunk refilled, a new
                // run's city) stays, its places before and now changes; one redrawn again soon after leaves, and
                // a mesh outside the layer must keep its look to count as steady.
                if (t.InLayer && t.Steady >= STEADY_FRAMES)
                {
                    Left(t.LastToView, t.LastMin, t.LastMax);
                    _changes.Add(new Footprint(t.ToView, t.Min, t.Max));
                    t.Steady = 0;
                    members = true;
                    continue;
                }
                moves = false;
            }
            t.Steady = moves ? t.Steady + 1 : 0;
            if (t.InLayer ? !moves : t.Steady >= steadyFrames || (weak && t.New && t.MayJoin))
            {
                t.InLayer = !t.InLayer;
                if (t.InLayer)
                {
                    _changes.Add(new Footprint(t.ToView, t.Min, t.Max));
                    Changed = true;
                }
                else Left(t.LastToView, t.LastMin, t.LastMax);
            }
            members |= t.InLayer;
        }
        foreach (var mesh in _gone) _tracks.Remove(mesh);
        HasMembers = members;
        inLayer = 0;
        foreach (var t in _tracks.Values)
            if (t.InLayer) inLayer += t.IndexCount;
        HoldsLittle = inLayer * 2 < drawn;
        Shift = best >= 0 ? shift : Vector3.Zero;
        Slide += Shift;

        // The indices of the meshes that moved by this much.
        int Weight(Vector3 delta)
        {
            int weight = 0;
            foreach (var b in _tracks.Values)
                if (b.Seen == _frame && b.HasDelta && Same(delta, b.Delta, pixelsPerUnitX, pixelsPerUnitY)) weight += b.IndexCount + 1;
            return weight;
        }

        // Last frame's place of a mesh that left, moved on with the layer.
        void Left(Matrix4x4 toView, Vector3 min, Vector3 max)
        {
            toView.Translation += best >= 0 ? shift : Vector3.Zero;
            _changes.Add(new Footprint(toView, min, max));
            Changed = true;
        }
    }

    /// <summary>The layer was drawn as it is now: nothing has changed or slid since.</summary>
    public void Restart()
    {
        ClearChanges();
        Slide = Vector3.Zero;
    }

    /// <summary>The changes so far are in the layer's picture (or need not be): it has slid on as before.</summary>
    public void ClearChanges()
    {
        Changed = false;
        _changes.Clear();
    }

    /// <summary>The same turn and scale (the upper 3×3 of the matrices).</summary>
    private static bool SameTurn(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float E = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < E && MathF.Abs(a.M12 - b.M12) < E && MathF.Abs(a.M13 - b.M13) < E
            && MathF.Abs(a.M21 - b.M21) < E && MathF.Abs(a.M22 - b.M22) < E && MathF.Abs(a.M23 - b.M23) < E
            && MathF.Abs(a.M31 - b.M31) < E && MathF.Abs(a.M32 - b.M32) < E && MathF.Abs(a.M33 - b.M33) < E;
    }

    private static bool Same(Vector3 a, Vector3 b, float pixelsPerUnitX, float pixelsPerUnitY) =>
        MathF.Abs(a.X - b.X) * pixelsPerUnitX < 0.01f && MathF.Abs(a.Y - b.Y) * pixelsPerUnitY < 0.01f && MathF.Abs(a.Z - b.Z) < 1e-3f;
}
