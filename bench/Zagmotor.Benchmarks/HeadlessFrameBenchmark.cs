using BenchmarkDotNet.Attributes;
using Zagmotor.Platform;

namespace Zagmotor.Benchmarks;

/// <summary>
/// One headless frame of a scene of 1,000 objects: meshes, sprites and labels under a hierarchy of parents, with a
/// few components the engine drives every frame. A frame in steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>Turns its object a little every frame, as the game's small widgets do.</summary>
    private sealed class Spinner : Component
    {
        protected internal override void OnFrame() => Transform.Rotate(new Vec3(0, 0.25f, 0));
    }

    /// <summary>Fades a sprite with a sine of the game time.</summary>
    private sealed class Blinker : Component
    {
        private SpriteRenderer? _sprite;
        protected internal override void OnFirstActive() => _sprite = GetComponent<SpriteRenderer>();
        protected internal override void OnFrame()
        {
            if (_sprite == null) return;
            var c = _sprite.Color;
            c.a = 0.5f + 0.5f * MathF.Sin((float)Scene.Time.Time * 4f);
            _sprite.Color = c;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(new PlatformServices(Path.GetTempPath()));
        var mesh = new Mesh("Cube");
        mesh.SetVertices(new[] { new Vec3(0, 0, 0), new Vec3(0, 1, 0), new Vec3(1, 1, 0) });
        mesh.SetTriangles(new[] { 0, 1, 2 });
        var texture = new Texture(4, 4, new Rgba8[16]);
        var sprite = new Sprite(texture);
        var material = new Material("Shared");

        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        int made = 1;
        for (int g = 0; made < 1000; g++)
        {
            var group = scene.CreateObject($"Group{g}");
            group.Transform.Position = new Vec3(g, 0, 0);
            made++;
            for (int i = 0; i < 9 && made < 1000; i++, made++)
            {
                var o = scene.CreateObject($"Item{g}.{i}", group.Transform);
                o.Transform.LocalPosition = new Vec3(0, i, 0);
                switch (i % 3)
                {
                    case 0:
                        o.AddComponent<MeshFilter>().Mesh = mesh;
                        o.AddComponent<MeshRenderer>().Material = material;
                        break;
                    case 1:
                        o.AddComponent<SpriteRenderer>().Sprite = sprite;
                        if (g % 10 == 0) o.AddComponent<Blinker>();
                        break;
                    default:
                        var label = o.AddComponent<TextLabel>();
                        label.Text = $"Label {g}";
                        break;
                }
                if (i == 0 && g % 10 == 0) o.AddComponent<Spinner>();
            }
        }
        _host = new HeadlessHost(scene);
        _host.RunFrames(10); // first activations done
    }

    [Benchmark]
    public void Frame() => _host.Frame();
}
