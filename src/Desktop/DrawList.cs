using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Eggbloom.Desktop;

/// <summary>
/// One frame of drawing written down as the library calls that make it, to be played back with
/// nothing of ours in between: the floor the bench measures the renderers against. Everything is
/// drawn every time (the sky and every mesh included) into a view texture, which a textured quad
/// then puts in the window, as a plain program would.
/// </summary>
internal sealed unsafe class DrawList
{
    private readonly List<Action> _ops = [];
    private readonly List<Vector3> _vertices = [];
    private readonly List<RColor> _colors = [];
    private LitShader? _shader;
    private Material _material;
    private Matrix4x4 _view, _proj;
    private (Vector3 Eye, Vector3 Key, Vector3 Fill, Vector3 Sky, Vector3 Ground) _lights;

    /// <summary>Draw calls written down (each mesh part, quad, text line or vertex run counts one).</summary>
    public int Count => _ops.Count;

    public void Begin(in Matrix4x4 view, in Matrix4x4 proj, LitShader shader)
    {
        _view = view;
        _proj = proj;
        _shader = shader;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
    }

    public void Lights(Vector3 eye, Vector3 key, Vector3 fill, Vector3 sky, Vector3 ground) => _lights = (eye, key, fill, sky, ground);

    public void Sky(RColor top, RColor bottom, int width, int height) => Add(() =>
    {
        Raylib.ClearBackground(bottom);
        Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _shader!.SetFrame(_lights.Eye, _lights.Key, _lights.Fill, _lights.Sky, _lights.Ground);
    });

    public void Mesh(Mesh[] parts, Texture2D albedo, RColor color, Texture2D normal, float gloss, Vector3 emission, Matrix4x4 model) => Add(() =>
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = normal;
        _shader!.SetMaterial(gloss, emission, normal.Id != 0);
        foreach (var part in parts)
        {
            Raylib.DrawMesh(part, _material, model);
        }
    });

    public void Quad(Texture2D tex, Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, float u0, float u1, RColor c) => Add(() =>
    {
        Rlgl.DisableDepthMask();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, 0f);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, 1f);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, 1f);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, 0f);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    });

    /// <summary>One corner of a flat triangle; runs of them are drawn together.</summary>
    public void Vertex(Vector3 v, RColor c)
    {
        _vertices.Add(v);
        _colors.Add(c);
    }

    public void Image(Texture2D tex, Rectangle source, Rectangle dest, RColor c) =>
        Add(() => Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, c), ui: true);

    public void Panel(Rectangle rec, float roundness, RColor c) => Add(() =>
    {
        if (roundness > 0f)
        {
            Raylib.DrawRectangleRounded(rec, roundness, 16, c);
        }
        else
        {
            Raylib.DrawRectangleRec(rec, c);
        }
    }, ui: true);

    public void Text(Font font, byte[] utf8, Vector2 pos, float px, RColor c) => Add(() =>
    {
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, pos, px, 0f, c);
        }
    }, ui: true);

    private bool _inUi;

    private void Add(Action op, bool ui = false)
    {
        FlushVertices();
        if (ui && !_inUi)
        {
            // The world pass ends where the first UI element starts.
            _inUi = true;
            _ops.Add(static () =>
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                Raylib.EndMode3D();
            });
        }

        _ops.Add(op);
    }

    private void FlushVertices()
    {
        if (_vertices.Count == 0)
        {
            return;
        }

        var vs = _vertices.ToArray();
        var cs = _colors.ToArray();
        _vertices.Clear();
        _colors.Clear();
        _ops.Add(() =>
        {
            Rlgl.DisableDepthMask();
            Rlgl.CheckRenderBatchLimit(vs.Length);
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = 0; i < vs.Length; i++)
            {
                Rlgl.Color4ub(cs[i].R, cs[i].G, cs[i].B, cs[i].A);
                Rlgl.Vertex3f(vs[i].X, vs[i].Y, vs[i].Z);
            }

            Rlgl.End();
        });
    }

    /// <summary>Plays the frame into <paramref name="target"/>, then puts it in the window.</summary>
    public void Replay(RenderTexture2D target)
    {
        FlushVertices();
        Raylib.BeginTextureMode(target);
        foreach (var op in _ops)
        {
            op();
        }

        if (!_inUi && _shader is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }

        Raylib.EndTextureMode();
        Raylib.ClearBackground(RColor.Black);
        // Copied without blending: the view's alpha would darken it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var tex = target.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, tex.Width, tex.Height), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
