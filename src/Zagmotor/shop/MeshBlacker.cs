using Zagmotor.Platform;

namespace Zagmotor.Shop;

/// <summary>
/// Shows a model all black (a vehicle not owned yet) or in its authored colours. At creation the object takes its
/// own copy of its mesh, so that colouring it leaves other objects showing the same model untouched.
/// </summary>
public sealed class MeshBlacker : Component
{
    internal Rgba8[] _orinalColors = [];
    internal Rgba8[] _blackColors = [];
    internal Mesh? _mesh;

    protected internal override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter?.Mesh == null) return;
        _mesh = filter.Mesh.Clone();
        filter.Mesh = _mesh;
        _orinalColors = _mesh.Colors.ToArray();
        // Black at the authored opacity: this engine's meshes blend by their vertex alpha, so a zero alpha would
        // make the model invisible rather than black.
        _blackColors = new Rgba8[_orinalColors.Length];
        for (int i = 0; i < _blackColors.Length; i++) _blackColors[i] = new Rgba8(0, 0, 0, _orinalColors[i].a);
    }

    public void SetBlackColor() => _mesh?.SetColors(_blackColors);

    public void SetOriginalColor() => _mesh?.SetColors(_orinalColors);
}
