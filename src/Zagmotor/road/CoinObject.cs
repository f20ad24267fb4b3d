using Zagmotor.Platform;

namespace Zagmotor.Road;

/// <summary>A coin lying on the road: a child of its chunk that spins about the vertical axis.</summary>
public class CoinObject : Component
{
    public Transform myTransform = null!;

    /// <summary>Chunk-local position, also the object's local position.</summary>
    public Vec3 position;

    /// <summary>Spin angle in degrees about the vertical axis.</summary>
    public float rotation;

    internal MeshRenderer _renderer = null!;

    protected internal override void OnCreate()
    {
        myTransform = Transform;
        _renderer = GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"Coin \"{GameObject.Name}\" has no mesh renderer.");
    }

    public void SetPosition(Vec3 p)
    {
        position = p;
        myTransform.LocalPosition = p;
    }

    public void ApplyRotation() => myTransform.Rotation = Rotation.Yaw(rotation);

    public void Show() => _renderer.Enabled = true;

    public void Hide() => _renderer.Enabled = false;

    public bool IsShown => _renderer.Enabled;
}
