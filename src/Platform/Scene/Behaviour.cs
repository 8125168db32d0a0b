namespace Eggbloom.Platform;

/// <summary>
/// Game code attached to a scene object. The engine calls the hooks below while the behaviour is
/// enabled and its object is active in its tree, in the order that <see cref="Engine.Frame"/>
/// carries out and documents (the one place the frame order is written).
/// <see cref="OnCreated"/> runs when the object first becomes active in a running scene: for a
/// scene being loaded, after the whole scene is built and wired. <see cref="OnAppPause"/> runs
/// between frames when the app loses or regains the foreground. A hook that throws is logged and
/// reported through <see cref="Engine.HookFaulted"/>; the rest of the frame still runs.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Created { get; set; }
    internal bool Begun { get; set; }
    internal int RunningSequences { get; set; }

    /// <summary>The engine this behaviour runs in. Valid from <see cref="OnCreated"/> on.</summary>
    protected Engine World => Engine ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene");

    /// <summary>Runs once, when the object first becomes active in a running scene.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Runs once, at the start of the behaviour's first frame.</summary>
    protected internal virtual void OnBegin()
    {
    }

    /// <summary>Runs every frame, also while the time scale is 0.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Runs every frame after every <see cref="OnFrame"/>, sequences and animators.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>Runs at each fixed physics step of game time.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>
    /// Runs once when a collider of this object and <paramref name="other"/> start to overlap, at
    /// least one of the two a trigger and at least one on an object with a <see cref="RigidBody2D"/>.
    /// Runs after the physics step that found it, so bodies and colliders may be changed here.
    /// </summary>
    protected internal virtual void OnTriggerEntered2D(Collider2D other)
    {
    }

    /// <summary>Runs when the app goes to the background (true) or comes back (false).</summary>
    protected internal virtual void OnAppPause(bool paused)
    {
    }

    /// <summary>
    /// Starts a timed sequence on this behaviour. It runs to its first wait at once. It ends
    /// early, without its remaining steps, when this object is deactivated or destroyed.
    /// </summary>
    public Sequence? RunSequence(IEnumerator<Wait> routine) => World.StartSequence(this, routine);
}
