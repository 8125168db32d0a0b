using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Physics2D;

/// <summary>Small 2D physics scenes: a host whose frames are one physics step each, and a few bodies.</summary>
internal static class Scene2D
{
    public static HeadlessHost Host(params SceneObject[] roots)
    {
        var host = new HeadlessHost(new[] { new SceneBuilder("T", _ => roots) }) { FrameTime = GameTime.FixedStep };
        return host.Start();
    }

    public static SceneObject Box(string name, Vector2 at, Vector2 size, bool trigger = false)
    {
        var obj = new SceneObject(name) { LocalPosition = new Vector3(at, 0f) };
        obj.Add(new BoxCollider2D { Size = size, IsTrigger = trigger });
        return obj;
    }

    public static SceneObject Ball(string name, Vector2 at, float radius, bool trigger = false, bool? kinematic = null)
    {
        var obj = new SceneObject(name) { LocalPosition = new Vector3(at, 0f) };
        obj.Add(new CircleCollider2D { Radius = radius, IsTrigger = trigger });
        if (kinematic is { } k)
        {
            obj.Add(new RigidBody2D { IsKinematic = k });
        }

        return obj;
    }

    /// <summary>Adds a recorder to an object and returns it.</summary>
    public static TriggerLog Log(SceneObject obj) => obj.Add(new TriggerLog());
}

/// <summary>Writes down each trigger entry its object is told of, with the physics step it came in.</summary>
internal sealed class TriggerLog : Behaviour
{
    private int _steps;

    public List<(string Other, int Step)> Entries { get; } = [];

    /// <summary>Runs inside the entered hook, to show what game code may do there.</summary>
    public Action<Collider2D>? OnEntered { get; set; }

    public IEnumerable<string> Others => Entries.Select(e => e.Other);

    protected override void OnPhysicsStep() => _steps++;

    protected override void OnTriggerEntered2D(Collider2D other)
    {
        Entries.Add((other.Object.Name, _steps));
        OnEntered?.Invoke(other);
    }
}
