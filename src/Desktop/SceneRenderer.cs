using System.Numerics;
using Eggbloom.Platform;
using Raylib_cs;
using PColor = Eggbloom.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Eggbloom.Desktop;

/// <summary>
/// Draws the world seen by the main camera into the current render target: the background
/// gradient, lit meshes, then sprites and polygons in their order, then particles. Only reads the scene.
/// What lies wholly outside the view is not handed to the GL (the home stage left behind in a
/// flight, tiles waiting for the remover), and closed opaque meshes go without their inner faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    internal readonly struct MeshItem(MeshView view, Matrix4x4 world)
    {
        public readonly MeshView View = view;
        public readonly Matrix4x4 World = world;
    }

    private readonly struct FlatItem(Component view, Matrix4x4 world, int order, int sequence)
    {
        public readonly Component View = view;
        public readonly Matrix4x4 World = world;
        public readonly int Order = order;
        public readonly int Sequence = sequence;
    }

    private static readonly Comparison<FlatItem> ByOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private readonly GpuCache _cache;
    private readonly LitShader _shader;
    private readonly List<MeshItem> _meshes = [];
    private readonly List<FlatItem> _flats = [];
    private readonly List<ParticleBurst> _bursts = [];
    private readonly List<int> _drawOrder = [];
    private readonly List<MeshItem> _preMeshes = [];
    private readonly Stack<SceneObject> _walk = new();
    private readonly Backdrop _backdrop = new();
    private Matrix4x4 _viewProj;
    private bool _gl = true;
    private Raylib_cs.Material _material;
    private Texture2D _white;

    public SceneRenderer(GpuCache cache)
    {
        _cache = cache;
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>When set, every draw of the next frames is written here as plain library calls (the bench replays it).</summary>
    internal DrawList? Record { get; set; }

    internal GpuCache Cache => _cache;

    internal LitShader Shader => _shader;

    /// <summary>Counts of the last frame, for the bench.</summary>
    public int MeshesDrawn { get; private set; }
    public int FlatsDrawn { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        MeshesDrawn = 0;
        FlatsDrawn = 0;
        var camera = engine.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(ToRaylib(PColor.FromHex(0xFFF2C6)));
            return;
        }

        _meshes.Clear();
        _flats.Clear();
        _bursts.Clear();
        foreach (var root in engine.Roots)
        {
            Collect(root, Matrix4x4.Identity);
        }

        var aspect = width / (float)height;
        var (view, proj, eye) = ViewMath.CameraMatrices(camera, aspect);
        _viewProj = view * proj;
        var settled = _backdrop.Sort(_meshes, _drawOrder);
        if (Record is { } rec)
        {
            // The plain replay draws the whole scene every frame: sky and every mesh.
            rec.Begin(view, proj, _shader);
            SetLights(camera, eye);
            DrawSky(camera, width, height, rec);
            foreach (var k in _drawOrder)
            {
                RecordMesh(rec, _meshes[k]);
            }
        }

        var copied = _backdrop.Restore(camera, view, proj, eye, width, height, _drawOrder, settled, this, _meshes);
        if (copied < 0)
        {
            DrawSky(camera, width, height);
            if (_meshes.Count == 0 && _flats.Count == 0 && _bursts.Count == 0)
            {
                return;
            }

            Begin3D(view, proj);
            SetLights(camera, eye);
            DrawMeshes(_drawOrder, 0, _drawOrder.Count);
        }
        else
        {
            Begin3D(view, proj);
            SetLights(camera, eye);
            DrawMeshes(_drawOrder, copied, _drawOrder.Count);
            MeshesDrawn += copied;
        }

        // Flat art and particles do not hide each other by depth: their order decides.
        Rlgl.DisableDepthMask();
        _flats.Sort(ByOrder);
        foreach (var f in _flats)
        {
            if (f.View is SpriteView s)
            {
                DrawSprite(s, f.World);
            }
            else if (f.View is PolygonView p)
            {
                DrawPolygon(p, f.World);
            }
        }

        FlatsDrawn = _flats.Count;
        DrawParticles(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void Collect(SceneObject obj, in Matrix4x4 parent) => Collect(obj, parent, _meshes, stillOnly: false);

    /// <summary>
    /// The scene's items under <paramref name="obj"/>; with <paramref name="stillOnly"/>, only the
    /// meshes and none under an animator or a rigid body (they move as soon as the scene plays).
    /// </summary>
    private void Collect(SceneObject obj, in Matrix4x4 parent, List<MeshItem> meshes, bool stillOnly)
    {
        if (!obj.Active || obj.IsDestroyed)
        {
            return;
        }

        // Scaled to nothing (the menu egg's pieces before the burst), an object and all it holds
        // would only send the GL triangles of no area: they are not handed over at all.
        if (obj.LocalScale == Vector3.Zero)
        {
            return;
        }

        var world = Matrix4x4.CreateScale(obj.LocalScale) * Matrix4x4.CreateFromQuaternion(obj.LocalRotation) *
                    Matrix4x4.CreateTranslation(obj.LocalPosition) * parent;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (stillOnly && components[i] is Animator or RigidBody3D)
            {
                return;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas:
                    return; // UI trees are drawn by the UI pass.
                case MeshView { Enabled: true, Mesh: not null } mv:
                    meshes.Add(new MeshItem(mv, world));
                    break;
                case var _ when stillOnly:
                    break;
                case SpriteView { Enabled: true, Sprite: not null } sv:
                    _flats.Add(new FlatItem(sv, world, sv.Order, _flats.Count));
                    break;
                case PolygonView { Enabled: true } pv when pv.Points.Length >= 2:
                    _flats.Add(new FlatItem(pv, world, pv.Order, _flats.Count));
                    break;
                case ParticleBurst { Enabled: true, Finished: false } pb:
                    _bursts.Add(pb);
                    break;
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Collect(obj.GetChild(i), world, meshes, stillOnly);
        }
    }

    /// <summary>
    /// Draws the still part of a scene about to be shown (its meshes under no animator or rigid
    /// body, seen by its camera) into the backdrop's spare picture, a band a frame, while its load
    /// waits; its first frames then copy that picture instead of drawing the scene whole. True once
    /// the picture is whole, or when there is none to make (no camera, no still mesh, nothing copied).
    /// </summary>
    internal bool Prebake(IReadOnlyList<SceneObject> roots, int width, int height)
    {
        if (!_gl || FindCamera(roots) is not { } camera)
        {
            return true;
        }

        _preMeshes.Clear();
        foreach (var root in roots)
        {
            Collect(root, Matrix4x4.Identity, _preMeshes, stillOnly: true);
        }

        if (_preMeshes.Count == 0)
        {
            return true;
        }

        var (view, proj, eye) = ViewMath.CameraMatrices(camera, width / (float)height);
        return _backdrop.Prebake(camera, view, proj, eye, width, height, _preMeshes, this);
    }

    // The camera a scene not yet running will show: as the engine picks its main camera, among the enabled ones.
    private Camera? FindCamera(IReadOnlyList<SceneObject> roots)
    {
        Camera? any = null;
        var stack = _walk;
        stack.Clear();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            stack.Push(roots[i]);
        }

        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.Active)
            {
                continue;
            }

            if (obj.Get<Camera>() is { Enabled: true } c)
            {
                if (obj.Tag == "MainCamera")
                {
                    stack.Clear();
                    return c;
                }

                any ??= c;
            }

            for (var i = obj.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(obj.GetChild(i));
            }
        }

        return any;
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    private void SetLights(Camera camera, Vector3 eye)
    {
        var rot = camera.Object.Rotation;
        // Directions towards the lights, in the camera's frame: key above-left and in front, fill low right.
        var key = ViewMath.Mirrored(Vector3.Transform(new Vector3(-0.45f, 0.8f, -0.55f), rot));
        var fill = ViewMath.Mirrored(Vector3.Transform(new Vector3(0.7f, 0.1f, -0.45f), rot));
        var top = camera.Background;
        var bottom = camera.BackgroundBottom;
        var sky = new Vector3(0.34f + top.R * 0.12f, 0.34f + top.G * 0.12f, 0.36f + top.B * 0.12f);
        var ground = new Vector3(0.22f + bottom.R * 0.1f, 0.2f + bottom.G * 0.1f, 0.2f + bottom.B * 0.1f);
        Record?.Lights(eye, key, fill, sky, ground);
        _shader.SetFrame(eye, key, fill, sky, ground);
    }

    /// <summary>The sky: one gradient over the whole view, on a cleared colour and depth buffer.</summary>
    internal static void DrawSky(Camera camera, int width, int height, DrawList? record = null)
    {
        if (record is not null)
        {
            record.Sky(ToRaylib(camera.Background), ToRaylib(camera.BackgroundBottom), width, height);
            return;
        }

        Raylib.ClearBackground(ToRaylib(camera.BackgroundBottom));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(camera.Background), ToRaylib(camera.BackgroundBottom));
    }

    /// <summary>Draws the backdrop's meshes into the current target, lit as the frame is.</summary>
    internal void DrawBackdrop(Camera camera, in Matrix4x4 view, in Matrix4x4 proj, Vector3 eye, List<MeshItem> meshes, List<int> order, int count)
    {
        _viewProj = view * proj;
        Begin3D(view, proj);
        SetLights(camera, eye);
        DrawMeshes(meshes, order, 0, count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void DrawMeshes(List<int> order, int from, int to) => DrawMeshes(_meshes, order, from, to);

    private void DrawMeshes(List<MeshItem> meshes, List<int> order, int from, int to)
    {
        for (var k = from; k < to; k++)
        {
            var item = meshes[order[k]];
            var view = item.View;
            var mat = view.Material;
            var mesh = view.Mesh!;
            var modelRows = ViewMath.Model(item.World);
            var toClip = modelRows * _viewProj;
            if (!ViewMath.BoxInView(mesh.BoundsMin, mesh.BoundsMax, toClip, out var pastNear))
            {
                continue;
            }

            var parts = _cache.Mesh(mesh);
            if (parts.Length == 0)
            {
                continue;
            }

            // The picture's pixels are looked at only for a closed mesh (and again only when it changes).
            var winding = pastNear ? MeshFaces.Of(mesh) : MeshFaces.Winding.Both;
            SetFaces(winding != MeshFaces.Winding.Both && Opaque(mat) ? winding : MeshFaces.Winding.Both, modelRows);

            var main = mat.MainTexture is { } pic ? _cache.Texture(pic) : _white;
            var normal = mat.GetTexture("_BumpMap");
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = main;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(mat.Color);
            _material.Maps[(int)MaterialMapIndex.Normal].Texture = normal is null ? default : _cache.Texture(normal);
            _shader.SetMaterial(mat.Gloss, new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B), normal is not null);
            var model = Matrix4x4.Transpose(modelRows);
            foreach (var part in parts)
            {
                Raylib.DrawMesh(part, _material, model);
            }

            MeshesDrawn++;
        }

        // Flat art after the meshes is seen from both sides.
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Culls the inner faces of a closed mesh, whichever way its transform turns them.</summary>
    private static void SetFaces(MeshFaces.Winding winding, in Matrix4x4 model)
    {
        if (winding == MeshFaces.Winding.Both)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }

        // The GL's front faces wind counter-clockwise on screen; a mirroring transform reverses them.
        var outwardIsFront = (winding == MeshFaces.Winding.Outward) == (model.GetDeterminant() > 0f);
        Rlgl.SetCullFace(outwardIsFront ? CullBack : CullFront);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Whether nothing behind the mesh's surface can show through it.</summary>
    private static bool Opaque(Platform.Material mat) =>
        mat.Color.A >= 1f && (mat.MainTexture is not { } pic || MeshFaces.Opaque(pic));

    private void RecordMesh(DrawList rec, in MeshItem item)
    {
        var mat = item.View.Material;
        var normal = mat.GetTexture("_BumpMap");
        var parts = _cache.Mesh(item.View.Mesh!);
        if (parts.Length == 0)
        {
            return;
        }

        rec.Mesh(parts.ToArray(), mat.MainTexture is { } pic ? _cache.Texture(pic) : _white, ToRaylib(mat.Color),
            normal is null ? default : _cache.Texture(normal), mat.Gloss, new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B),
            Matrix4x4.Transpose(ViewMath.Model(item.World)));
    }

    private void DrawSprite(SpriteView s, in Matrix4x4 world)
    {
        var tex = _cache.Texture(s.Sprite!);
        var hx = s.Size.X * 0.5f;
        var hy = s.Size.Y * 0.5f;
        var tl = Corner(-hx, hy, world);
        var bl = Corner(-hx, -hy, world);
        var br = Corner(hx, -hy, world);
        var tr = Corner(hx, hy, world);
        float u0 = s.FlipX ? 1f : 0f, u1 = 1f - u0;
        var c = ToRaylib(s.Tint);
        Record?.Quad(tex, tl, bl, br, tr, u0, u1, c);
        if (!ViewMath.QuadInView(tl, bl, br, tr, _viewProj))
        {
            return;
        }

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, 0f);
        Vertex(tl);
        Rlgl.TexCoord2f(u0, 1f);
        Vertex(bl);
        Rlgl.TexCoord2f(u1, 1f);
        Vertex(br);
        Rlgl.TexCoord2f(u1, 0f);
        Vertex(tr);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawPolygon(PolygonView p, in Matrix4x4 world)
    {
        var pts = p.Points;
        _gl = InView(pts, p.OutlineWidth * 0.5f, world);
        if (!_gl && Record is null)
        {
            _gl = true;
            return;
        }

        if (p.Closed && pts.Length >= 3 && p.Fill.A > 0f)
        {
            var c = ToRaylib(p.Fill);
            var tris = p.Triangles;
            var count = tris.Length >= 3 ? tris.Length - tris.Length % 3 : (pts.Length - 2) * 3;
            if (_gl)
            {
                Rlgl.CheckRenderBatchLimit(count);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            }

            for (var i = 0; i < count; i++)
            {
                int k;
                if (tris.Length >= 3)
                {
                    k = tris[i];
                    if ((uint)k >= (uint)pts.Length)
                    {
                        k = 0;
                    }
                }
                else
                {
                    // Fan from the first point.
                    var t = i / 3;
                    k = (i % 3) switch { 0 => 0, 1 => t + 1, _ => t + 2 };
                }

                Emit(c, Corner(pts[k].X, pts[k].Y, world));
            }

            if (_gl)
            {
                Rlgl.End();
            }
        }

        if (p.OutlineWidth > 0f && p.Outline.A > 0f)
        {
            DrawOutline(pts, p.Closed, p.OutlineWidth, ToRaylib(p.Outline), world);
        }

        _gl = true;
    }

    /// <summary>Whether any of a flat outline, grown by <paramref name="margin"/>, may show in the view.</summary>
    private bool InView(Vector2[] pts, float margin, in Matrix4x4 world)
    {
        if (pts.Length == 0)
        {
            return false;
        }

        var min = pts[0];
        var max = pts[0];
        foreach (var q in pts)
        {
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }

        min -= new Vector2(margin);
        max += new Vector2(margin);
        return ViewMath.QuadInView(Corner(min.X, max.Y, world), Corner(min.X, min.Y, world), Corner(max.X, min.Y, world),
            Corner(max.X, max.Y, world), _viewProj);
    }

    private void DrawOutline(Vector2[] pts, bool closedShape, float width, RColor c, in Matrix4x4 world)
    {
        if (Record is not null)
        {
            RecordOutline(pts, closedShape, width, c, world);
        }

        if (!_gl)
        {
            return;
        }

        var tris = OutlineShape.Of(pts, closedShape, width, c.A == 255);
        Rlgl.CheckRenderBatchLimit(tris.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (var t in tris)
        {
            Vertex(Corner(t.X, t.Y, world));
        }

        Rlgl.End();
    }

    /// <summary>
    /// The outline for the plain replay, as a plain program would draw it: a strip for every edge and a
    /// round disc at every point.
    /// </summary>
    private void RecordOutline(Vector2[] pts, bool closedShape, float width, RColor c, in Matrix4x4 world)
    {
        var half = width * 0.5f;
        var closed = closedShape && pts.Length >= 3;
        var edges = closed ? pts.Length : pts.Length - 1;
        const int JointSegments = OutlineShape.JointSegments;

        for (var i = 0; i < edges; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var d = b - a;
            var len = d.Length();
            if (len < 1e-6f)
            {
                continue;
            }

            var n = new Vector2(-d.Y, d.X) / len * half;
            var a0 = Corner(a.X + n.X, a.Y + n.Y, world);
            var a1 = Corner(a.X - n.X, a.Y - n.Y, world);
            var b0 = Corner(b.X + n.X, b.Y + n.Y, world);
            var b1 = Corner(b.X - n.X, b.Y - n.Y, world);
            Record!.Vertex(a0, c);
            Record!.Vertex(a1, c);
            Record!.Vertex(b1, c);
            Record!.Vertex(a0, c);
            Record!.Vertex(b1, c);
            Record!.Vertex(b0, c);
        }

        // Round joints close the gaps between edge strips.
        foreach (var p in pts)
        {
            var centre = Corner(p.X, p.Y, world);
            for (var s = 0; s < JointSegments; s++)
            {
                var t0 = s * MathF.Tau / JointSegments;
                var t1 = (s + 1) * MathF.Tau / JointSegments;
                Record!.Vertex(centre, c);
                Record!.Vertex(Corner(p.X + MathF.Cos(t0) * half, p.Y + MathF.Sin(t0) * half, world), c);
                Record!.Vertex(Corner(p.X + MathF.Cos(t1) * half, p.Y + MathF.Sin(t1) * half, world), c);
            }
        }
    }

    private void DrawParticles(Camera camera)
    {
        if (_bursts.Count == 0)
        {
            return;
        }

        var rot = camera.Object.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        foreach (var burst in _bursts)
        {
            var ps = burst.Particles;
            Rlgl.CheckRenderBatchLimit(ps.Length * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                if (p.Age >= p.Life)
                {
                    continue;
                }

                var life = p.Age / Math.Max(1e-4f, p.Life);
                var fade = life < 0.7f ? 1f : 1f - (life - 0.7f) / 0.3f;
                var c = ToRaylib(p.Color.WithAlpha(p.Color.A * fade));
                // Confetti turns as it falls.
                var spin = p.Age * 6f + i;
                var r = (right * MathF.Cos(spin) + up * MathF.Sin(spin)) * (p.Size * 0.5f);
                var u = (up * MathF.Cos(spin) - right * MathF.Sin(spin)) * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var q0 = ViewMath.Mirrored(p.Position - r + u);
                var q1 = ViewMath.Mirrored(p.Position - r - u);
                var q2 = ViewMath.Mirrored(p.Position + r - u);
                var q3 = ViewMath.Mirrored(p.Position + r + u);
                Record?.Quad(_white, q0, q1, q2, q3, 0f, 1f, c);
                Vertex(q0);
                Vertex(q1);
                Vertex(q2);
                Vertex(q3);
            }

            Rlgl.End();
        }
    }

    private static Vector3 Corner(float x, float y, in Matrix4x4 world) =>
        ViewMath.Mirrored(Vector3.Transform(new Vector3(x, y, 0f), world));

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void Emit(RColor c, Vector3 v)
    {
        Record?.Vertex(v, c);
        if (_gl)
        {
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    public static RColor ToRaylib(PColor c) =>
        new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    /// <summary>Makes the still picture's targets at the view's size before the first frame (see <see cref="Backdrop.Prepare"/>).</summary>
    public void PrepareTargets(int width, int height) => _backdrop.Prepare(width, height);

    public void Dispose()
    {
        _backdrop.Dispose();
        _shader.Dispose();
    }
}
