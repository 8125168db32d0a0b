using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Desktop;

/// <summary>The letterboxed view inside the window, in window pixels (origin top-left).</summary>
internal readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>The largest 16:9 area that fits the window, centred.</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight)
    {
        var s = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        var w = Math.Max(1, (int)MathF.Round(ReferenceWidth * s));
        var h = Math.Max(1, (int)MathF.Round(ReferenceHeight * s));
        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (origin top-left) as a view point (origin bottom-left, y up).</summary>
    public Vector2 ToView(Vector2 window) => new(window.X - X, Height - (window.Y - Y));
}

/// <summary>
/// Camera matrices for drawing. The scene is left-handed (z away from the viewer); the GPU side is
/// right-handed, so every world point is drawn mirrored in z (<see cref="Mirror"/>). Matrices here
/// use System.Numerics' row-vector convention; transpose them before handing them to the library.
/// </summary>
internal static class ViewMath
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Whether a box (its corners taken through <paramref name="toClip"/> into clip space) may show
    /// in the view: false only when all eight corners lie beyond one side of it. The box is then
    /// surely outside, since the view's sides are planes. <paramref name="pastNear"/>: the whole box is
    /// in front of the near plane (a closed surface is then seen only from outside).
    /// </summary>
    public static bool BoxInView(Vector3 min, Vector3 max, in Matrix4x4 toClip, out bool pastNear)
    {
        var outside = 0x3F;
        pastNear = true;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), toClip);
            outside &= Sides(c);
            if (c.Z <= -c.W)
            {
                pastNear = false;
            }
        }

        return outside == 0;
    }

    /// <summary>Whether a flat quad given by its four drawing-space corners may show in the view.</summary>
    public static bool QuadInView(Vector3 a, Vector3 b, Vector3 c, Vector3 d, in Matrix4x4 viewProj) =>
        (Sides(Vector4.Transform(new Vector4(a, 1f), viewProj)) & Sides(Vector4.Transform(new Vector4(b, 1f), viewProj)) &
         Sides(Vector4.Transform(new Vector4(c, 1f), viewProj)) & Sides(Vector4.Transform(new Vector4(d, 1f), viewProj))) == 0;

    /// <summary>One bit for each side of the view a clip-space point lies beyond.</summary>
    private static int Sides(Vector4 c) =>
        (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0) | (c.Z < -c.W ? 16 : 0) | (c.Z > c.W ? 32 : 0);

    public static Vector3 Mirrored(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Model-to-drawing-space matrix of an object (its world matrix, mirrored).</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => localToWorld * Mirror;

    /// <summary>View and projection of a camera for a view of <paramref name="aspect"/> (width / height).</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye) CameraMatrices(Camera camera, float aspect)
    {
        var o = camera.Object;
        var rot = o.Rotation;
        var eye = Mirrored(o.Position);
        var forward = Mirrored(Vector3.Transform(Vector3.UnitZ, rot));
        var up = Mirrored(Vector3.Transform(Vector3.UnitY, rot));
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var n = Math.Max(1e-4f, camera.Near);
        var f = Math.Max(n + 1e-3f, camera.Far);
        Matrix4x4 proj;
        if (camera.Orthographic)
        {
            var h = 2f * camera.OrthographicSize;
            proj = GlOrtho(h * aspect, h, n, f);
        }
        else
        {
            proj = GlPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, n, f);
        }

        return (view, proj, eye);
    }

    /// <summary>Where a world point lands in view pixels (origin bottom-left) through these matrices.</summary>
    public static Vector2 Project(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(Mirrored(world), 1f), view * projection);
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (clip.Y / clip.W + 1f) * 0.5f * height);
    }

    // OpenGL-style clip space (depth -1..1), written for row vectors.
    private static Matrix4x4 GlPerspective(float fovY, float aspect, float n, float f)
    {
        var t = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            t / aspect, 0f, 0f, 0f,
            0f, t, 0f, 0f,
            0f, 0f, (f + n) / (n - f), -1f,
            0f, 0f, 2f * f * n / (n - f), 0f);
    }

    private static Matrix4x4 GlOrtho(float width, float height, float n, float f) => new(
        2f / width, 0f, 0f, 0f,
        0f, 2f / height, 0f, 0f,
        0f, 0f, -2f / (f - n), 0f,
        0f, 0f, -(f + n) / (f - n), 1f);
}
