using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Drag-to-turn: an object's yaw follows the accumulated sideways drag of the pointer, smoothed.
/// The egg and the toys keep their own four vectors and call these two steps.
/// </summary>
public static class DragTurn
{
    /// <summary>Distance in front of the camera at which the drag point is taken.</summary>
    public const float DragDepth = 10f;

    /// <summary>Smoothing rate of Look toward Mouse, per second.</summary>
    public const float Smoothing = 10f;

    /// <summary>The point <see cref="DragDepth"/> units in front of the main camera, under the pointer.</summary>
    public static Vector3 DragPoint(Engine engine)
    {
        var p = engine.Input.PointerPosition;
        return engine.MainCamera!.ScreenToWorldPoint(new Vector3(p.X, p.Y, DragDepth));
    }

    /// <summary>On the press: re-bases the offset so the drag continues from the current turn.</summary>
    public static void Press(Vector3 dragPoint, Vector3 mouse, out Vector3 offSet) => offSet = dragPoint - mouse;

    /// <summary>
    /// One frame of turning: follows the drag, smooths Look toward it and sets the world yaw to
    /// (q.y + <paramref name="baseYaw"/>) + <paramref name="factor"/> × Look.x, where q.y is the
    /// y component of the current world rotation as a quaternion.
    /// </summary>
    public static void Turn(SceneObject target, Vector3 dragPoint, float frameTime, float baseYaw, float factor,
        Vector3 offSet, ref Vector3 endSet, ref Vector3 mouse, ref Vector3 look)
    {
        endSet = dragPoint - offSet;
        mouse = endSet;
        var t = MathF.Min(1f, Smoothing * frameTime);
        look += (mouse - look) * t;
        var q = target.Rotation;
        target.Rotation = Euler.ToQuaternion(0f, (q.Y + baseYaw) + factor * look.X, 0f);
    }
}
