using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The flying dragon's wing beat and pose: the wings flap steadily, faster for a moment after each
/// kick, and the body leans with its vertical speed (nose up while rising).
/// </summary>
public sealed class WingBeat : Behaviour
{
    public const float Amplitude = 34f;
    public const float GlideRate = 1.6f;
    public const float KickRate = 4.5f;
    public const float KickBoost = 0.35f;
    public const float LeanPerSpeed = 7f;
    public const float MaxLean = 30f;

    public SceneObject Pose = null!;
    public SceneObject WingL = null!;
    public SceneObject WingR = null!;
    public DragonCastle Dragon = null!;

    private float _phase;
    private float _boost;
    private float _lean;

    protected override void OnCreated() => Dragon.Kicked += () => _boost = KickBoost;

    protected override void OnFrame()
    {
        var dt = World.Time.FrameDelta;
        _boost = MathF.Max(0f, _boost - dt);
        _phase += MathF.Tau * (_boost > 0f ? KickRate : GlideRate) * dt;
        var a = Amplitude * MathF.Sin(_phase);
        WingL.LocalEulerAngles = new Vector3(0f, a, -a);
        WingR.LocalEulerAngles = new Vector3(0f, -a, a);

        var rigid = Object.Get<RigidBody2D>();
        var target = rigid is null || rigid.IsKinematic ? 0f : Math.Clamp(rigid.Velocity.Y * LeanPerSpeed, -MaxLean, MaxLean);
        _lean += (target - _lean) * Math.Min(1f, 8f * dt);
        var p = Pose.LocalEulerAngles;
        Pose.LocalEulerAngles = new Vector3(p.X, p.Y, _lean);
    }
}
