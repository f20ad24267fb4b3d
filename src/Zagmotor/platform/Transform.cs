/*
 * Stores only local placement and works out world values on demand by walking up the parents, so
 * moving a parent moves its descendants without any update step. World setters go the other way,
 * turning the given value into the parent's space before storing it. SetParent keeps the parent
 * link and the children lists in step. LocalToWorldInPass is the one cached path, and a new pass
 * number is what refreshes it.
 */
using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    private Vec3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vec3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vec3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>
    /// Normalizing on each write keeps rounding errors from building up when Rotate multiplies the
    /// rotation again and again.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vec3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vec3 LocalEulerAngles
    {
        get => Platform.Rotation.ToEuler(_localRotation);
        set => _localRotation = Platform.Rotation.Euler(value);
    }

    public Vec3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent == null) { _localPosition = value; return; }
            // With a parent at x = 10 and scale 2, a world x of 14 is stored as local x 2, since 2
            // * 2 + 10 = 14.
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // The right-hand factor turns first, so the local rotation applies before the parent's;
        // the setter undoes the parent's with its inverse on the left.
        get => _parent == null ? _localRotation : _parent.Rotation * _localRotation;
        set => _localRotation = _parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vec3 EulerAngles
    {
        get => Platform.Rotation.ToEuler(Rotation);
        set => Rotation = Platform.Rotation.Euler(value);
    }

    /// <summary>Scale along the object's own axes, the product of its and its parents' local scales.</summary>
    public Vec3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>
    /// The axes come from the rotation alone, so they keep unit length whatever the scale.
    /// </summary>
    public Vec3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vec3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vec3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, rotation, translation. At scale 2
    /// and position x = 10, local x 1 lands on 12; translating first would give 22.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world matrix (row vectors: world = local * M).</summary>
    public Matrix4x4 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    private Matrix4x4 _passWorld;
    /// <summary>
    /// Zero until the first pass, which is why passes count from 1. The placement setters do not
    /// reset it, so a repeated number returns the old matrix.
    /// </summary>
    private int _pass;

    /// <summary>
    /// <see cref="LocalToWorld"/> for one drawing pass (numbered from 1): worked out once per pass and shared with
    /// the children, so a deep tree costs one product per object. Nothing may move during the pass.
    /// </summary>
    public Matrix4x4 LocalToWorldInPass(int pass)
    {
        if (_pass == pass) return _passWorld;
        _passWorld = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldInPass(pass);
        _pass = pass;
        return _passWorld;
    }

    public Vec3 TransformPoint(Vec3 local) => Vector3.Transform(local, LocalToWorld);

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetPositionAndRotation(Vec3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Turns the object by Euler angles about its own axes.</summary>
    public void Rotate(Vec3 eulerDegrees) => LocalRotation = _localRotation * Platform.Rotation.Euler(eulerDegrees);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so it catches both self-parenting and a
        // descendant as parent. This and the template check come before any change, so a refused
        // call leaves the tree as it was.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");
        if (parent != null && parent.GameObject.IsTemplate != GameObject.IsTemplate)
            throw new InvalidOperationException("Templates and live objects cannot be mixed in one tree.");
        Vec3 wp = default; Quaternion wr = default; Vec3 ws = default;
        // World values must be read before the link changes, because their getters go through the
        // current parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        _parent?.children.Remove(this);
        _parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            // These setters now convert against the new parent. Without worldPositionStays the
            // local values stay as they are and the object shifts with its new parent.
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local scale 3, axis by axis.
            _localScale = new Vec3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
    }

    /// <summary>
    /// A parent scale of zero on an axis cannot be divided out, so the world scale is kept as the
    /// local one instead of becoming infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Looks at direct children only; with duplicate names the earliest in the list wins.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.GameObject.Name == name) return c;
        return null;
    }
}
