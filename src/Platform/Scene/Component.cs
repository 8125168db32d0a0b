namespace Eggbloom.Platform;

/// <summary>
/// A piece of data or behaviour attached to a <see cref="SceneObject"/>. Components are cloned with
/// their object when a template is spawned (a shallow copy whose references into the template are
/// re-pointed to the copy; override <see cref="CloneInto"/> for deeper copies).
/// </summary>
public abstract class Component
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>Set once the component was taken off its object (it keeps <see cref="Object"/>).</summary>
    internal bool Detached { get; set; }

    /// <summary>A disabled component keeps its data but takes no part in hooks, drawing or physics.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The engine running this component's object, or null while it is a template.</summary>
    public Engine? Engine => Object?.Engine;

    /// <summary>True while the object is live in a scene, active in its tree and this component is enabled.</summary>
    public bool IsLive => Enabled && Object is { Engine: not null, ActiveInTree: true, IsDestroyed: false };

    /// <summary>Called when the object joins a running engine (scene load, spawn or attach to a live object).</summary>
    protected internal virtual void OnEnterWorld(Engine engine)
    {
    }

    /// <summary>Called when the object leaves the engine (destroyed, or the component removed).</summary>
    protected internal virtual void OnLeaveWorld(Engine engine)
    {
    }

    /// <summary>Called after the object's active-in-tree state changed while in an engine.</summary>
    protected internal virtual void OnActiveChanged(bool activeInTree)
    {
    }

    /// <summary>Makes the copy used by template cloning. References are re-pointed afterwards.</summary>
    protected internal virtual Component CloneInto() => (Component)MemberwiseClone();
}
