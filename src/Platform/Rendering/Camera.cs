using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// A camera looking along its object's forward axis (+z). Converts screen points (pixels, origin
/// bottom-left) to world points and rays. The first live camera tagged "MainCamera" is the main one.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Orthographic instead of perspective projection.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Nearest distance drawn.</summary>
    public float Near { get; set; } = 0.1f;
    /// <summary>Farthest distance drawn.</summary>
    public float Far { get; set; } = 200f;

    /// <summary>Colour at the top of the background; <see cref="BackgroundBottom"/> at the bottom.</summary>
    public Color Background { get; set; } = Color.FromHex(0x8FD3FF);

    /// <summary>The sky's colour at the bottom of the view, blended up to the background colour.</summary>
    public Color BackgroundBottom { get; set; } = Color.FromHex(0xFFF2C6);

    /// <summary>Drawing order among cameras; higher draws later, on top.</summary>
    public int Depth { get; set; }

    /// <summary>The world point under a screen point, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ScreenToLocal(screen.X, screen.Y, screen.Z);
        return Object.Position + Vector3.Transform(local, Object.Rotation);
    }

    /// <summary>The ray from the camera through a screen point; the direction has length 1.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var rot = Object.Rotation;
        if (Orthographic)
        {
            var origin = Object.Position + Vector3.Transform(ScreenToLocal(screen.X, screen.Y, 0f), rot);
            return (origin, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rot)));
        }

        var dir = Vector3.Normalize(Vector3.Transform(ScreenToLocal(screen.X, screen.Y, 1f), rot));
        return (Object.Position, dir);
    }

    /// <summary>The screen point of a world point; Z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Screen;
        var local = Vector3.Transform(world - Object.Position, Quaternion.Inverse(Object.Rotation));
        var aspect = screen.Width / (float)screen.Height;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * t * aspect);
            ny = local.Y / (z * t);
        }

        return new Vector3((nx + 1f) * 0.5f * screen.Width, (ny + 1f) * 0.5f * screen.Height, local.Z);
    }

    private Vector3 ScreenToLocal(float sx, float sy, float depth)
    {
        var screen = Screen;
        var aspect = screen.Width / (float)screen.Height;
        var nx = sx / screen.Width * 2f - 1f;
        var ny = sy / screen.Height * 2f - 1f;
        if (Orthographic)
        {
            return new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, depth);
        }

        var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector3(nx * t * aspect * depth, ny * t * depth, depth);
    }

    private ScreenInfo Screen => Engine?.Screen ?? DefaultScreen;

    private static readonly ScreenInfo DefaultScreen = new();
}
