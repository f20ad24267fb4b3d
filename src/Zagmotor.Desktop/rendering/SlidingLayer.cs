using System.Numerics;
using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// The part of a camera's picture that only slides. Meshes that keep their look and all move by the same shift in
/// camera space (the city streaming past under a camera that follows sideways) form a layer, drawn (and smoothed,
/// with the filter) into a canvas a margin larger than the view; each frame the canvas is put into the window at
/// the whole pixel the layer has slid to, and only the other meshes (the vehicle, spinning coins) are drawn (and
/// smoothed) inside their own rectangles. This object owns the canvas, its two targets and what the canvas was
/// drawn for.
/// </summary>
/// <remarks>
/// The canvas is kept up in parts, and need not hold all of its area: it holds a rectangle of it (<see cref="Held"/>)
/// as a whole drawing would, always at least what the view shows this frame. A new canvas (a new size, view or
/// light, or when a change would cover most of it, as at a new run) is drawn at first only where the view is, and
/// the rest a band a frame, on the side the view comes nearest, so no frame draws the whole canvas. When the slide
/// outruns the margin, the part held is copied into the other target by whole pixels, its depths as they are (they
/// are moved by the slide in depth only when that outruns a wide depth margin), and only what the view then needs
/// beyond it is drawn at once; when a mesh joins or leaves
/// the layer, only its box is drawn again, and only where the canvas holds a picture. In frames between moves the
/// parts are drawn as the layer was when the canvas was drawn (the slide since taken back), so nothing needs to
/// move for them. A captured frame draws the whole canvas (so a capture shows the moment as drawn afresh). Each
/// part is drawn with a few pixels around it, which the filter reads but which are not kept: the part comes out
/// as it would in a whole drawing.
/// </remarks>
/// <remarks>
/// On a software renderer the meshes and the smoothing filter cost most of a frame; putting the canvas in the window is
/// one read per pixel. The whole picture is drawn as if the camera stood on the layer's pixel grid: the layer at a
/// whole-pixel shift, the other meshes moved by the same fraction of a pixel (at most half), so the two agree exactly.
/// Depths in the canvas are those of the moment it was drawn; the other meshes are drawn with the layer's slide in
/// depth taken off, so they meet the layer where they did. A mesh joins the layer only after it has moved with it
/// for a few frames, so that something that moves on its own does not keep the canvas being drawn again.
/// </remarks>
internal sealed unsafe class SlidingLayer : IDisposable
{
    /// <summary>
    /// How far (camera units) the layer may slide in depth before the canvas's depths are moved by it; the canvas's
    /// depth range is this much wider than the camera's on both sides (a small part of it).
    /// </summary>
    private const float DEPTH_MARGIN = 64f;

    /// <summary>
    /// Pixels around a part that a whole drawing would have drawn alike: the filter reads a pixel's neighbours and,
    /// along an edge, up to a pixel beyond, and a mesh's box may reach a pixel further than its edge.
    /// </summary>
    private const int REACH = 3;

    // The frame buffer's pixel plus the shift is the canvas pixel; its depth moved by depthShift.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depth;
        uniform ivec2 shift;
        uniform float depthShift;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy) + shift;
            gl_FragDepth = texelFetch(depth, p, 0).r + depthShift;
            finalColor = texelFetch(texture0, p, 0);
        }
        """;

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private readonly LayerTracker _tracker = new();
    // Made when the layer is first drawn, so that a camera that never has one costs nothing at start.
    private Shader? _withDepth, _copy;
    private int _shift, _depthShift, _depthSampler;
    private bool _failed;
    /// <summary>Where the layer is (window pixels, exact) since it was made, and the whole pixel the canvas shows it at.</summary>
    private Vector2 _position;
    private (int X, int Y) _canvasAt;

    // The canvas, in one of two targets (the other takes it when it moves on), and what it was drawn for.
    private readonly OffscreenTarget[] _targets = { new(linear: false), new(linear: false) };
    private int _front;
    private bool _valid;
    private (int W, int H, float HalfWidth, float HalfHeight, float Near, float Far, Rgba Background, Vec3 Light, Rgba LightColor, Rgba Ambient) _drawnFor;
    private readonly List<(int X0, int Y0, int X1, int Y1)> _parts = new();
    /// <summary>This frame's move of the still-valid part: canvas pixel p from p + shift, depths moved by Depth.</summary>
    private ((int X, int Y) Shift, float Depth)? _move;
    /// <summary>What the move keeps, in the canvas as moved.</summary>
    private (int X0, int Y0, int X1, int Y1) _moveKeeps;

    /// <summary>
    /// Margin of the canvas beyond the view on each side, in pixels: more above and below, where the city streams
    /// in (about three pixels a frame on a tall window), than at the sides, where the camera only follows the vehicle.
    /// </summary>
    public static (int X, int Y) Margin(int width, int height) =>
        (Math.Max(24, (int)MathF.Round(0.04f * width)), Math.Max(32, (int)MathF.Round(0.15f * height)));

    /// <summary>The canvas's size for a view of this size.</summary>
    public static (int W, int H) CanvasSize(int width, int height)
    {
        var (mx, my) = Margin(width, height);
        return (width + 2 * mx, height + 2 * my);
    }

    public bool HasMembers => _tracker.HasMembers;

    /// <summary>The layer holds less than half of what the camera draws.</summary>
    public bool HoldsLittle => _tracker.HoldsLittle;

    public bool Contains(MeshRenderer mr) => _tracker.Contains(mr);

    /// <summary>The target that holds the canvas.</summary>
    public OffscreenTarget Canvas => _targets[_front];

    /// <summary>Parts of the canvas (its pixels, from the bottom left) to be drawn this frame, after <see cref="Prepare"/>.</summary>
    public IReadOnlyList<(int X0, int Y0, int X1, int Y1)> Parts => _parts;

    /// <summary>
    /// Looks at the camera's meshes for this frame: which move with the layer, how far it slid, and what changed.
    /// <paramref name="meshes"/> uploads what changed, as drawing would.
    /// </summary>
    public void Update(Scene scene, Camera cam, in Matrix4x4 view, int pass, MeshUploader meshes, float pixelsPerUnitX, float pixelsPerUnitY)
    {
        _tracker.BeginFrame();
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (meshes.DrawnBy(cam, mr) == null) continue;
            var mesh = mr.Filter!.Mesh!;
            var m = mr.Material;
            var look = new LayerTracker.Look(mesh.Version, m, m?.Color ?? Rgba.White, m?.MainTexture, m?.Lit ?? true);
            // A mesh that shows through others is drawn twice, over them: never part of a flat picture.
            var bounds = mesh.Bounds;
            _tracker.See(mr, mr.Transform.LocalToWorldInPass(pass) * view, look, mesh.IndexCount, mayJoin: mr.ShowThroughColor == null, bounds.Min, bounds.Max);
        }
        _tracker.EndFrame(pixelsPerUnitX, pixelsPerUnitY);
        _position += new Vector2(_tracker.Shift.X * pixelsPerUnitX, _tracker.Shift.Y * pixelsPerUnitY);
        _depthSlide += _tracker.Shift.Z;
    }

    /// <summary>
    /// Makes both targets for a view of this size and clears them, so that the first frame that draws the canvas
    /// does not pay for making them (on a software renderer, also for first touching their memory). False if they
    /// cannot be made.
    /// </summary>
    public bool MakeTargets(int width, int height)
    {
        var (cw, ch) = CanvasSize(width, height);
        foreach (var t in _targets)
        {
            if (!t.Ensure(cw, ch, out _)) return false;
            t.Bind();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, cw, ch);
            Rlgl.ClearColor(0, 0, 0, 255);
            Gl.ClearAll();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
        }
        return true;
    }

    /// <summary>The canvas no longer holds a picture: the next frame draws it whole.</summary>
    public void Invalidate()
    {
        _valid = false;
        _held = (0, 0, 0, 0);
    }

    /// <summary>
    /// Brings the canvas up to this frame: made or resized as needed, due to move on (<see cref="MovesOn"/>) if the
    /// slide outran a margin or the layer changed where the canvas shows it, and <see cref="Parts"/> set to what
    /// must be drawn into it (with <paramref name="canvasProjection"/>: camera space to the canvas's clip space now).
    /// <paramref name="whole"/> asks for the whole canvas at once; otherwise a new canvas holds at first only what
    /// the view shows, and the rest is drawn a band a frame (<see cref="Held"/>). False if the canvas cannot be
    /// made: the camera is then drawn as usual from now on.
    /// </summary>
    public bool Prepare(int width, int height, float halfWidth, float halfHeight, float near, float far, Rgba background, Lighting lighting,
        in Matrix4x4 canvasProjection, bool whole)
    {
        _parts.Clear();
        _move = null;
        EnsureShaders();
        var (mx, my) = Margin(width, height);
        var (cw, ch) = CanvasSize(width, height);
        var setUp = (width, height, halfWidth, halfHeight, near, far, background, lighting.Direction, lighting.LightColor, lighting.Ambient);
        var at = Pixel;
        int sx = at.X - _canvasAt.X, sy = at.Y - _canvasAt.Y;
        float dz = _depthSlide;
        bool fresh = whole || !_valid || setUp != _drawnFor || Canvas.Width != cw || Canvas.Height != ch;
        var held = _held;
        bool move = false;
        if (!fresh)
        {
            move = Math.Abs(sx) > mx - 2 || Math.Abs(sy) > my - 2 || MathF.Abs(dz) > DEPTH_MARGIN;
            // What stays valid if the canvas moves on: old pixel p is new pixel p + slide; the old canvas's border
            // was smoothed without the pixels beyond it.
            var kept = Intersect(Offset(Intersect(_held, (REACH, REACH, cw - REACH, ch - REACH)), sx, sy), (0, 0, cw, ch));
            // Where the layer changed, in the canvas as moved to this frame, where it holds a picture.
            foreach (var f in _tracker.Changes)
            {
                new ClipTest(f.ToView * canvasProjection).MayShow(f.Min, f.Max, out var lo, out var hi);
                var box = (X0: (int)MathF.Floor((lo.X + 1f) * 0.5f * cw) - REACH, Y0: (int)MathF.Floor((lo.Y + 1f) * 0.5f * ch) - REACH,
                    X1: (int)MathF.Ceiling((hi.X + 1f) * 0.5f * cw) + REACH, Y1: (int)MathF.Ceiling((hi.Y + 1f) * 0.5f * ch) + REACH);
                var inKept = Intersect(box, kept);
                if (IsEmpty(inKept)) continue;
                move = true;
                AddPart(inKept.X0, inKept.Y0, inKept.X1, inKept.Y1);
            }
            if (move)
            {
                held = kept;
                long area = 0;
                foreach (var (a, b, c, d) in _parts) area += (long)(c - a) * (d - b);
                fresh = IsEmpty(held) || area * 10 > (long)cw * ch * 6;
                if (fresh) _parts.Clear();
            }
        }

        if (fresh)
        {
            _move = null;
            if (!Canvas.Ensure(cw, ch, out _)) return Fail();
            held = (0, 0, 0, 0);
        }
        else if (move)
        {
            var (n, f) = DepthRange(near, far);
            // Depths move only when they must: a plain copy costs a software renderer a fraction of a pass.
            _move = ((-sx, -sy), MathF.Abs(dz) > DEPTH_MARGIN ? dz / (f - n) : 0f);
            _moveKeeps = held;
        }
        else
        {
            _tracker.ClearChanges();
            // The second target, for moving on, made in a frame that has little else to do.
            if (!_targets[1 - _front].Ensure(cw, ch, out _)) return Fail();
        }
        if (fresh || move)
        {
            _tracker.Restart();
            _canvasAt = at;
            sx = sy = 0;
            if (fresh || _move!.Value.Depth != 0f) _depthSlide = dz = 0f;
        }
        // Parts are drawn into the canvas as the layer was when it was drawn: by the slide since, back.
        PartsSlide = (sx, sy, dz);
        _drawnFor = setUp;
        _valid = true;

        // The view (and the pixels the filter reads around it) must be held this frame; then, while the canvas is
        // not whole, one band more of it, on the side the view comes nearest.
        var full = (X0: 0, Y0: 0, X1: cw, Y1: ch);
        if (whole) held = Grow(held, full);
        else
        {
            int ox = mx - sx, oy = my - sy;
            held = Grow(held, Intersect((ox - REACH, oy - REACH, ox + width + REACH, oy + height + REACH), full));
            if (!fresh && !move && held != full) held = Grow(held, NextBand(held, (ox, oy, ox + width, oy + height), full, width * height / 8));
        }
        _held = held;
        return true;
    }

    /// <summary>
    /// How far the layer has slid (whole pixels, and in depth) since the canvas was drawn or moved on: the parts of
    /// this frame are drawn with it taken back, where the canvas holds the layer.
    /// </summary>
    public (int X, int Y, float Depth) PartsSlide { get; private set; }

    /// <summary>The part of the canvas (its pixels) that holds the layer as a whole drawing would.</summary>
    public (int X0, int Y0, int X1, int Y1) Held => _held;

    private (int X0, int Y0, int X1, int Y1) _held;

    /// <summary>The rectangle around both; what it adds to <paramref name="held"/> becomes parts to draw.</summary>
    private (int X0, int Y0, int X1, int Y1) Grow((int X0, int Y0, int X1, int Y1) held, (int X0, int Y0, int X1, int Y1) more)
    {
        if (IsEmpty(more)) return held;
        if (IsEmpty(held))
        {
            AddPart(more.X0, more.Y0, more.X1, more.Y1);
            return more;
        }
        var g = (X0: Math.Min(held.X0, more.X0), Y0: Math.Min(held.Y0, more.Y0), X1: Math.Max(held.X1, more.X1), Y1: Math.Max(held.Y1, more.Y1));
        AddPart(g.X0, g.Y0, held.X0, g.Y1);
        AddPart(held.X1, g.Y0, g.X1, g.Y1);
        AddPart(held.X0, g.Y0, held.X1, held.Y0);
        AddPart(held.X0, held.Y1, held.X1, g.Y1);
        return g;
    }

    /// <summary>
    /// A band along the side of <paramref name="held"/> that the view is nearest to and the canvas goes beyond, of
    /// at most <paramref name="budget"/> pixels.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) NextBand((int X0, int Y0, int X1, int Y1) held, (int X0, int Y0, int X1, int Y1) view,
        (int X0, int Y0, int X1, int Y1) full, int budget)
    {
        int w = held.X1 - held.X0, h = held.Y1 - held.Y0;
        Span<(int Gap, int Near, int Side)> sides =
        [
            (held.X0 - full.X0, view.X0 - held.X0, 0), (full.X1 - held.X1, held.X1 - view.X1, 1),
            (held.Y0 - full.Y0, view.Y0 - held.Y0, 2), (full.Y1 - held.Y1, held.Y1 - view.Y1, 3),
        ];
        int best = -1;
        for (int i = 0; i < 4; i++)
            if (sides[i].Gap > 0 && (best < 0 || sides[i].Near < sides[best].Near)) best = i;
        if (best < 0) return (0, 0, 0, 0);
        int gap = sides[best].Gap;
        int across = Math.Max(1, best < 2 ? h : w);
        int depth = Math.Min(gap, Math.Max(8, budget / across));
        return best switch
        {
            0 => (held.X0 - depth, held.Y0, held.X0, held.Y1),
            1 => (held.X1, held.Y0, held.X1 + depth, held.Y1),
            2 => (held.X0, held.Y0 - depth, held.X1, held.Y0),
            _ => (held.X0, held.Y1, held.X1, held.Y1 + depth),
        };
    }

    private static bool IsEmpty((int X0, int Y0, int X1, int Y1) r) => r.X1 <= r.X0 || r.Y1 <= r.Y0;

    private static (int X0, int Y0, int X1, int Y1) Intersect((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b)
    {
        var r = (Math.Max(a.X0, b.X0), Math.Max(a.Y0, b.Y0), Math.Min(a.X1, b.X1), Math.Min(a.Y1, b.Y1));
        return IsEmpty(r) ? (0, 0, 0, 0) : r;
    }

    private static (int X0, int Y0, int X1, int Y1) Offset((int X0, int Y0, int X1, int Y1) r, int dx, int dy) =>
        IsEmpty(r) ? r : (r.X0 + dx, r.Y0 + dy, r.X1 + dx, r.Y1 + dy);

    /// <summary>The still-valid part is to be moved this frame, before the parts are drawn.</summary>
    public bool MovesOn => _move != null;

    /// <summary>
    /// The canvas moved on into the bound frame buffer (at least the canvas's size), colour and depth: the
    /// still-valid part where it belongs this frame, the parts yet to be drawn over.
    /// </summary>
    private void MoveOnInto()
    {
        var (shift, depth) = _move!.Value;
        Rlgl.Viewport(0, 0, Canvas.Width, Canvas.Height);
        Rlgl.EnableScissorTest();
        var k = _moveKeeps;
        Rlgl.Scissor(k.X0, k.Y0, k.X1 - k.X0, k.Y1 - k.Y0);
        Put(Canvas, shift, depth, Canvas.Width, Canvas.Height);
    }

    /// <summary>
    /// The canvas moved on into the spare target, which then holds the canvas and stays bound (one pass over the
    /// canvas: through the renderer's off-screen target and back would take two, a hitch on a slow renderer).
    /// </summary>
    public void MoveOnIntoSpare()
    {
        var spare = _targets[1 - _front];
        if (!spare.Ensure(Canvas.Width, Canvas.Height, out _)) { Fail(); return; }
        var ((shiftX, shiftY), depth) = _move!.Value;
        var k = _moveKeeps;
        if (depth == 0f)
        {
            if (!IsEmpty(k)) Gl.CopyFrame(Canvas.Frame, spare.Frame, k.X0 + shiftX, k.Y0 + shiftY, k.X1 + shiftX, k.Y1 + shiftY, k.X0, k.Y0);
            else spare.Bind();
        }
        else
        {
            spare.Bind();
            MoveOnInto();
        }
        _front = 1 - _front;
    }

    /// <summary>
    /// Adds a part unless empty or inside one already there (parts may overlap: the overlap is drawn alike twice,
    /// which costs less than the box around both).
    /// </summary>
    private void AddPart(int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        foreach (var b in _parts)
            if (b.X0 <= x0 && b.Y0 <= y0 && b.X1 >= x1 && b.Y1 >= y1) return;
        for (int i = _parts.Count - 1; i >= 0; i--)
        {
            var b = _parts[i];
            if (x0 <= b.X0 && y0 <= b.Y0 && x1 >= b.X1 && y1 >= b.Y1) _parts.RemoveAt(i);
        }
        _parts.Add((x0, y0, x1, y1));
    }

    private bool Fail()
    {
        _failed = true;
        _valid = false;
        _held = (0, 0, 0, 0);
        _parts.Clear();
        return false;
    }

    /// <summary>
    /// Where the layer sits now: the canvas pixel under the view's bottom-left pixel, and the fraction of a pixel
    /// (clip units) by which everything else moves to agree with it.
    /// </summary>
    public void Place(int width, int height, out (int X, int Y) origin, out Vector2 snap)
    {
        var (mx, my) = Margin(width, height);
        var at = Pixel;
        origin = (mx - (at.X - _canvasAt.X), my - (at.Y - _canvasAt.Y));
        snap = new Vector2((at.X - _position.X) * 2f / width, (at.Y - _position.Y) * 2f / height);
    }

    /// <summary>
    /// The whole pixel the layer is shown at (window pixels, from where it started): it moves by whole pixels, so a
    /// picture of it drawn at one frame fits another moved by the difference.
    /// </summary>
    public (int X, int Y) Pixel => ((int)MathF.Round(_position.X), (int)MathF.Round(_position.Y));

    /// <summary>For drawing into the canvas: the fraction of a pixel (in the canvas's clip units) that puts the layer on its pixel.</summary>
    public Vector2 CanvasSnap(int canvasWidth, int canvasHeight)
    {
        var at = Pixel;
        return new Vector2((at.X - _position.X) * 2f / canvasWidth, (at.Y - _position.Y) * 2f / canvasHeight);
    }

    /// <summary>The layer's slide in depth since the canvas's depths were drawn or moved by it (camera units).</summary>
    public float DepthSlide => _depthSlide;

    /// <summary>The layer's slide in depth since the canvas's depths were drawn or last moved by it.</summary>
    private float _depthSlide;

    /// <summary>Near and far planes of the canvas: the camera's, widened so that the depth slide stays inside.</summary>
    public static (float Near, float Far) DepthRange(float near, float far) => (near - DEPTH_MARGIN, far + DEPTH_MARGIN);

    /// <summary>False once the canvas could not be made (the camera is then drawn as usual).</summary>
    public bool Usable => !_failed;

    /// <summary>What the canvas needs cannot be made here: the camera is drawn as usual from now on.</summary>
    public void GiveUp() => Fail();

    private void EnsureShaders()
    {
        if (_withDepth != null) return;
        var shader = ShaderPrograms.Load(FullScreenQuad.Vertex, Fragment, "sliding layer");
        _shift = Raylib.GetShaderLocation(shader, "shift");
        _depthShift = Raylib.GetShaderLocation(shader, "depthShift");
        _depthSampler = Raylib.GetShaderLocation(shader, "depth");
        _withDepth = shader;
        _copy = ShaderPrograms.Load(FullScreenQuad.Vertex, CopyFragment, "sliding layer");
    }

    /// <summary>
    /// Puts the canvas with its depth into the bound frame buffer inside the scissor, canvas pixel
    /// <paramref name="origin"/> at the view's bottom-left pixel <paramref name="at"/>. Leaves the viewport, scissor,
    /// matrices and depth test for the caller to set again.
    /// </summary>
    public void PutWithDepth((int X, int Y) at, (int X, int Y) origin, int frameWidth, int frameHeight) =>
        Put(Canvas, (origin.X - at.X, origin.Y - at.Y), 0f, frameWidth, frameHeight);

    /// <summary>A target's colour and depth into the bound frame buffer, pixel p from p + shift, depths moved by depthShift.</summary>
    private void Put(OffscreenTarget source, (int X, int Y) shift, float depthShift, int frameWidth, int frameHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.DepthAlways(true);
        Rlgl.DisableColorBlend();
        var shader = _withDepth!.Value;
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, _shift, new Int2(shift.X, shift.Y), ShaderUniformDataType.IVec2);
        Raylib.SetShaderValue(shader, _depthShift, depthShift, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(shader, _depthSampler, source.DepthTexture);
        FullScreenQuad.Draw(source.Colour, 0, 0, frameWidth, frameHeight);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Gl.DepthAlways(false);
    }

    /// <summary>
    /// The canvas's colour over the view (its bottom-left pixel at <paramref name="at"/> in the bound frame buffer),
    /// from canvas pixel <paramref name="origin"/>: a plain copy, texel for pixel, without blending or depth. Leaves
    /// the viewport, matrices and depth test for the caller to set again.
    /// </summary>
    public void PutColour((int X, int Y) at, int width, int height, (int X, int Y) origin)
    {
        var canvas = Canvas;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy!.Value);
        FullScreenQuad.Draw(canvas.Colour, at.X, at.Y, width, height,
            (float)origin.X / canvas.Width, (float)origin.Y / canvas.Height,
            (float)(origin.X + width) / canvas.Width, (float)(origin.Y + height) / canvas.Height);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        foreach (var t in _targets) t.Dispose();
        if (_withDepth is { } d) Raylib.UnloadShader(d);
        if (_copy is { } c) Raylib.UnloadShader(c);
    }
}
