using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// An entity of a scene: name, tag, layer, an active flag (effective only while every parent is
/// active too), a parent and ordered children, a local placement and attached components.
/// Objects built but not yet added to an engine are templates or scene data under construction.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _active = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>A new object, under <paramref name="parent"/> when given.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        if (parent is not null)
        {
            parent.AddChildRaw(this, parent._children.Count);
            parent.Engine?.OnAttachedUnderLiveParent(this);
        }
    }

    /// <summary>The object's name, a step of its path.</summary>
    public string Name { get; set; }
    /// <summary>A tag game code tests ("MainCamera", "Egg").</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>Its physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    /// <summary>The engine this object lives in; null for templates and objects not yet added.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>The parent, or null for a root.</summary>
    public SceneObject? Parent { get; private set; }
    /// <summary>The children in order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;
    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;
    /// <summary>The child at an index.</summary>
    public SceneObject GetChild(int index) => _children[index];
    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    // The lists themselves, for the engine's walks over whole scenes: no boxed enumerators.
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;

    /// <summary>Set once the object has been destroyed; it is gone from the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked to live on across scene loads (roots only).</summary>
    public bool KeepsAcrossLoads { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value)
            {
                return;
            }

            var wasLive = ActiveInTree;
            _active = value;
            if (wasLive != ActiveInTree)
            {
                Engine?.OnActiveTreeChanged(this, !wasLive);
            }
        }
    }

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInTree
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o._active)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>Rotation relative to the parent (kept normalised).</summary>
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>The local rotation as angles in degrees about x, y and z.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => _localRotation = Euler.ToQuaternion(value);
    }

    /// <summary>Local-to-world transform (row vectors: scale, then rotate, then translate, then parent).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                _localPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => _localRotation = Parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>The world rotation as angles in degrees about x, y and z.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>The object's forward (+z) direction in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The object's up (+y) direction in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>The object's right (+x) direction in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Turns the object about its own axes by Euler angles in degrees.</summary>
    public void Turn(Vector3 degrees) => LocalRotation = _localRotation * Euler.ToQuaternion(degrees);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a scene root), keeping its world
    /// placement unless <paramref name="keepWorld"/> is false.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Name} cannot become a child of its own child");
            }
        }

        var wasLive = ActiveInTree;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var engine = Engine;
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            engine?.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            engine?.AddRootRaw(this);
        }

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        if (engine is null && parent?.Engine is { } liveEngine)
        {
            liveEngine.OnAttachedUnderLiveParent(this);
            return;
        }

        if (engine is not null && wasLive != ActiveInTree)
        {
            engine.OnActiveTreeChanged(this, !wasLive);
        }
    }

    /// <summary>Attaches a component and returns it; on a live object it joins the engine at once.</summary>
    public T Add<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Object is not null && component.Object != this)
        {
            throw new InvalidOperationException("component already belongs to another object");
        }

        component.Object = this;
        component.Detached = false;
        _components.Add(component);
        Engine?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Attaches a new component of type <typeparamref name="T"/>.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>The first attached component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> here or in any child, depth first.</summary>
    public T? GetInTree<T>() where T : class
    {
        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetInTree<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> in this subtree to <paramref name="into"/>.</summary>
    public void CollectInTree<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.CollectInTree(into);
        }
    }

    /// <summary>Detaches a component now (used for colliders that are destroyed on a delay).</summary>
    internal void RemoveComponentRaw(Component component)
    {
        if (_components.Remove(component))
        {
            component.Detached = true;
        }
    }

    /// <summary>The child with this name, or null.</summary>
    public SceneObject? Child(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The descendant at a slash-separated path of names ("Panel/Ok"), or null.</summary>
    public SceneObject? Find(string path)
    {
        // Walks the path without splitting it into new strings: animators look paths up while they play.
        var o = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (part.IsEmpty)
            {
                continue;
            }

            o = o.ChildNamed(part);
            if (o is null)
            {
                return null;
            }
        }

        return o;
    }

    private SceneObject? ChildNamed(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
        {
            if (name.SequenceEqual(c.Name))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The path of names from the scene root down to this object.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>The object's path.</summary>
    public override string ToString() => Path;

    internal void AddChildRaw(SceneObject child, int index)
    {
        child.Parent = this;
        _children.Insert(index, child);
    }

    internal void RemoveChildRaw(SceneObject child) => _children.Remove(child);

    internal void DetachFromParentRaw() => Parent = null;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
