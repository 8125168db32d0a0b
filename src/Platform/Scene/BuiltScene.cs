using System.Collections.Concurrent;
using System.Reflection;

namespace Eggbloom.Platform;

/// <summary>
/// A scene's freshly built objects laid out flat, in the order a walk of the trees meets them
/// (each object's components, then its children). Made on the thread that built them, so the
/// frame that swaps the scene in reads a few arrays instead of walking six hundred objects whose
/// memory another core last touched.
/// </summary>
internal sealed class BuiltScene
{
    private static readonly ConcurrentDictionary<Type, bool> EntersWorldByType = new();

    private BuiltScene(IReadOnlyList<SceneObject> roots)
    {
        Roots = roots;
    }

    /// <summary>The scene's root objects, as the builder made them.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Every object of the trees.</summary>
    public List<SceneObject> Objects { get; } = [];

    /// <summary>The behaviours, animators, cameras and canvases, each in walk order.</summary>
    public List<Behaviour> Behaviours { get; } = [];

    public List<Animator> Animators { get; } = [];

    public List<Camera> Cameras { get; } = [];

    public List<Canvas> Canvases { get; } = [];

    /// <summary>The components that do something on entering an engine (physics, sound, panels), in walk order.</summary>
    public List<Component> EnteringWorld { get; } = [];

    /// <summary>Lays out trees that no engine holds yet.</summary>
    public static BuiltScene Of(IReadOnlyList<SceneObject> roots)
    {
        var scene = new BuiltScene(roots);
        for (var i = 0; i < roots.Count; i++)
        {
            scene.Add(roots[i]);
        }

        return scene;
    }

    private void Add(SceneObject obj)
    {
        Objects.Add(obj);
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c)
            {
                case Behaviour b:
                    Behaviours.Add(b);
                    break;
                case Animator a:
                    Animators.Add(a);
                    break;
                case Camera cam:
                    Cameras.Add(cam);
                    break;
                case Canvas canvas:
                    Canvases.Add(canvas);
                    break;
            }

            if (EntersWorld(c.GetType()))
            {
                EnteringWorld.Add(c);
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Add(children[i]);
        }
    }

    /// <summary>Whether a component type has its own <see cref="Component.OnEnterWorld"/> (the base one does nothing).</summary>
    internal static bool EntersWorld(Type type) =>
        EntersWorldByType.GetOrAdd(type, static t =>
            t.GetMethod(nameof(Component.OnEnterWorld), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Engine)])?.DeclaringType != typeof(Component));
}
