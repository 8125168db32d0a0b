using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>What a track of a clip drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (x, y, z).</summary>
    Position,

    /// <summary>Local rotation as Euler angles in degrees (x, y, z).</summary>
    Rotation,

    /// <summary>Local scale (x, y, z).</summary>
    Scale,

    /// <summary>Anchored position of a <see cref="UiRect"/> (x, y).</summary>
    AnchoredPosition,

    /// <summary>Colour (r, g, b, a) of the image, text, mesh or sprite on the target.</summary>
    Color,

    /// <summary>Opacity of a <see cref="UiRect"/> (x).</summary>
    Alpha,

    /// <summary>Active flag of the target (x above 0.5 means active).</summary>
    Active,
}

/// <summary>One keyframe: a time in seconds and a value (unused components ignored).</summary>
public readonly record struct Keyframe(float Time, Vector4 Value)
{
    /// <summary>A key at <paramref name="time"/> seconds with up to four values.</summary>
    public static Keyframe At(float time, float x, float y = 0f, float z = 0f, float w = 0f) => new(time, new Vector4(x, y, z, w));
}

/// <summary>Keys for one property of the animator's object or of a descendant found by path.</summary>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, Keyframe[] Keys)
{
    /// <summary>The value at a time, eased between keys (smooth in and out).</summary>
    public Vector4 Sample(float t)
    {
        if (Keys.Length == 0)
        {
            return Vector4.Zero;
        }

        if (t <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (var i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].Time)
            {
                var a = Keys[i - 1];
                var b = Keys[i];
                var u = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f;
                u = u * u * (3f - 2f * u);
                return Vector4.Lerp(a.Value, b.Value, u);
            }
        }

        return Keys[^1].Value;
    }
}

/// <summary>A small keyframed clip: tracks over a length in seconds, looping or held at the end.</summary>
public sealed record AnimationClip(string Name, float Length, bool Loop, AnimationTrack[] Tracks);
