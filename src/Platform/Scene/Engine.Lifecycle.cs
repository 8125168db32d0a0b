namespace Eggbloom.Platform;

// Registration, activation, sequences, destroys and scene loads.
public sealed partial class Engine
{
    private Task<BuiltScene>? _prebuild;
    private int _prebuildIndex = -1;

    // Every object put into this engine, in the order it came; destroyed ones are dropped at a
    // load or once they are half the list. A load tears the leaving scene down from this list
    // rather than walking its trees: the objects' memory is read in order instead of one
    // pointer after another, which is most of what a swap costs.
    private readonly List<SceneObject> _registered = [];
    private int _registeredGone;
    private bool _sweepLater;

    /// <summary>The objects of a waiting load being built off the frame thread, if any.</summary>
    internal Task? PendingBuild => _prebuild;

    internal void AddRootRaw(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Starts a sequence on a behaviour and runs it to its first wait.</summary>
    internal Sequence? StartSequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.Object.ActiveInTree || owner.Object.IsDestroyed)
        {
            Log.Write($"A sequence was not started on {owner.Object.Path}: the object is inactive");
            return null;
        }

        return _sequences.Start(owner, routine);
    }

    private void StopSequencesOf(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                StopSequencesOf(b);
            }
        }
    }

    private void StopSequencesOf(Behaviour b) => _sequences.StopAll(b);

    /// <summary>Puts a subtree into this engine and registers its components (no hooks yet).</summary>
    private void Register(SceneObject obj)
    {
        obj.Engine = this;
        _registered.Add(obj);
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            RegisterComponent(components[i]);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Register(children[i]);
        }
    }

    /// <summary>Puts a whole built scene into this engine, as <see cref="Register(SceneObject)"/> does each of its roots.</summary>
    private void Register(BuiltScene built)
    {
        _roots.AddRange(built.Roots);
        _registered.AddRange(built.Objects);
        var objects = built.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            objects[i].Engine = this;
        }

        _behaviours.AddRange(built.Behaviours);
        _animators.AddRange(built.Animators);
        _cameras.AddRange(built.Cameras);
        _canvases.AddRange(built.Canvases);
        var entering = built.EnteringWorld;
        for (var i = 0; i < entering.Count; i++)
        {
            entering[i].OnEnterWorld(this);
        }
    }

    private void RegisterComponent(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                _behaviours.Add(b);
                break;
            case Animator a:
                _animators.Add(a);
                break;
            case Camera cam:
                _cameras.Add(cam);
                break;
            case Canvas canvas:
                _canvases.Add(canvas);
                break;
        }

        c.OnEnterWorld(this);
    }

    /// <summary>Runs the created hooks of a built scene's behaviours in walk order, each if its object is live when its turn comes.</summary>
    private void RunCreated(BuiltScene built)
    {
        var behaviours = built.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Created && !b.Detached && b.Object is { IsDestroyed: false, ActiveInTree: true })
            {
                b.Created = true;
                RunHook(b, Hook.Created);
            }
        }
    }

    /// <summary>Runs created hooks of the live, not yet created behaviours of a subtree.</summary>
    private void RunCreated(SceneObject obj)
    {
        if (!obj.ActiveInTree || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Created: false } b)
            {
                b.Created = true;
                RunHook(b, Hook.Created);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            RunCreated(obj.GetChild(i));
        }
    }

    internal void OnComponentAdded(Component c)
    {
        RegisterComponent(c);
        if (c is Behaviour { Created: false } b && c.Object.ActiveInTree)
        {
            b.Created = true;
            RunHook(b, Hook.Created);
        }
    }

    /// <summary>An object's active-in-tree state flipped: created hooks, stopped sequences, notifications.</summary>
    internal void OnActiveTreeChanged(SceneObject obj, bool nowActive)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (nowActive)
        {
            RunCreated(obj);
        }

        Notify(obj, nowActive, isRoot: true);
    }

    private void Notify(SceneObject obj, bool nowActive, bool isRoot)
    {
        if (!isRoot && !obj.Active)
        {
            return;
        }

        if (!nowActive)
        {
            StopSequencesOf(obj);
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].OnActiveChanged(nowActive);
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Notify(obj.GetChild(i), nowActive, isRoot: false);
        }
    }

    /// <summary>Attaches a subtree built at run time under a live parent.</summary>
    internal void OnAttachedUnderLiveParent(SceneObject obj)
    {
        Register(obj);
        RunCreated(obj);
    }

    private void ApplyDestroys(bool all)
    {
        for (var i = 0; i < _destroys.Count; i++)
        {
            var (obj, comp, at) = _destroys[i];
            if (!all && Time.Now < at - 1e-9)
            {
                continue;
            }

            _destroys.RemoveAt(i);
            i--;
            if (obj is not null)
            {
                DestroyNow(obj);
            }
            else if (comp is not null)
            {
                RemoveComponentNow(comp);
            }
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Engine != this)
        {
            return;
        }

        if (obj.Parent is { } parent)
        {
            parent.RemoveChildRaw(obj);
            obj.DetachFromParentRaw();
        }
        else
        {
            _roots.Remove(obj);
        }

        Teardown(obj);
    }

    private void Teardown(SceneObject obj)
    {
        LeaveWorld(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Teardown(children[i]);
        }

        obj.Engine = null;
    }

    /// <summary>Marks one object destroyed and takes its components out of the world (its children are the caller's).</summary>
    private void LeaveWorld(SceneObject obj)
    {
        StopSequencesOf(obj);
        obj.IsDestroyed = true;
        _registeredGone++;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].OnLeaveWorld(this);
        }

        _removedComponents |= components.Count > 0;
    }

    /// <summary>Tears down every object not under a root kept across loads, and forgets the destroyed ones.</summary>
    private void TeardownScene()
    {
        _roots.RemoveAll(static r => !r.KeepsAcrossLoads);
        for (var i = 0; i < _registered.Count; i++)
        {
            var obj = _registered[i];
            if (obj.IsDestroyed || obj.Engine != this)
            {
                continue;
            }

            var root = obj;
            while (root.Parent is { } parent)
            {
                root = parent;
            }

            if (!root.KeepsAcrossLoads)
            {
                LeaveWorld(obj);
            }
        }

        // Each object's engine is cleared once all of them have left, as a walk of the trees
        // clears a parent's after its children's.
        for (var i = 0; i < _registered.Count; i++)
        {
            if (_registered[i].IsDestroyed)
            {
                _registered[i].Engine = null;
            }
        }

        _registered.RemoveAll(static o => o.Engine is null);
        _registeredGone = 0;
    }

    private void ForgetDestroyed()
    {
        if (_registeredGone < 64 || _registeredGone * 2 < _registered.Count)
        {
            return;
        }

        _registered.RemoveAll(static o => o.IsDestroyed || o.Engine is null);
        _registeredGone = 0;
    }

    private void RemoveComponentNow(Component c)
    {
        if (c.Object is not { Engine: not null } owner || c.Detached)
        {
            return;
        }

        if (c is Behaviour b)
        {
            StopSequencesOf(b);
        }

        c.OnLeaveWorld(this);
        owner.RemoveComponentRaw(c);
        c.Enabled = false;
        _removedComponents = true;
    }

    private void ApplyPendingLoad(bool now = false)
    {
        while (_pendingScene >= 0)
        {
            if (LoadsWaitForContent && !now && (!IsPrebuilt(_pendingScene) || !IsShowable(_pendingScene)))
            {
                return; // the current scene runs on; the load is tried again at the end of the next frame
            }

            var index = _pendingScene;
            _pendingScene = -1;
            var prebuilt = TakePrebuilt(index);
            TeardownScene();

            _destroys.RemoveAll(d => d.Obj is { IsDestroyed: true } || d.Comp?.Object is { IsDestroyed: true });
            Compact(now: true);
            Physics3D.Clear();
            Physics2D.Clear();

            ActiveSceneIndex = index;
            var built = prebuilt ?? BuiltScene.Of(SceneList[index].Build(this));
            Register(built);
            RunCreated(built);

            // Objects that destroy themselves while being created (a second copy of a persistent
            // service) go before the new scene's first frame. The engine's lists drop them at the end
            // of that frame, which reads every behaviour anyway: sweeping them now would read the
            // whole new scene once more, from memory the building thread last touched.
            ApplyDestroys(all: false);
            _sequences.Compact();
            _sweepLater = true;
        }
    }

    /// <summary>
    /// Builds a scene's objects off the frame thread once its content is ready; the same scene
    /// asked for again keeps the build under way. Builders only make objects, so building them
    /// early changes nothing but where the time is spent.
    /// </summary>
    private void StartPrebuild(int index)
    {
        if (_prebuild is not null && _prebuildIndex == index)
        {
            return;
        }

        var builder = SceneList[index];
        var content = builder.Prepare(this);
        _prebuildIndex = index;

        // Content still being made: the objects follow on the thread that finishes it. Content
        // ready: a worker builds them (inline here it would be this frame's work again).
        _prebuild = content.IsCompleted
            ? BackgroundWork.Run(() => BuiltScene.Of(builder.Build(this)))
            : content.ContinueWith(_ => BuildBehind(builder), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private BuiltScene BuildBehind(ISceneBuilder builder)
    {
        BackgroundWork.Lower();
        return BuiltScene.Of(builder.Build(this));
    }

    /// <summary>True when the scene's objects are built (or, if no build was started here, its content is ready).</summary>
    private bool IsPrebuilt(int index) =>
        _prebuild is not null && _prebuildIndex == index ? _prebuild.IsCompleted : SceneList[index].Prepare(this).IsCompleted;

    /// <summary>Whether the view is ready to draw the built objects of this scene (always, without a <see cref="ReadyToShow"/>, or when the build failed and its fault is to surface).</summary>
    private bool IsShowable(int index) =>
        ReadyToShow is not { } ready || _prebuild is not { IsCompletedSuccessfully: true } built || _prebuildIndex != index || ready(built.Result.Roots);

    /// <summary>The objects built off the frame thread for this scene, or null to build them now; a builder's fault surfaces here.</summary>
    private BuiltScene? TakePrebuilt(int index)
    {
        var prebuild = _prebuild;
        var matches = prebuild is { IsCompleted: true } && _prebuildIndex == index;
        _prebuild = null;
        _prebuildIndex = -1;
        return matches ? prebuild!.GetAwaiter().GetResult() : null;
    }

    /// <summary>Drops finished sequences and removed components; just after a load, the components wait a frame unless <paramref name="now"/>.</summary>
    private void Compact(bool now = false)
    {
        _sequences.Compact();
        ForgetDestroyed();
        var later = _sweepLater && !now;
        _sweepLater = false;
        if (!_removedComponents || later)
        {
            return;
        }

        _removedComponents = false;
        _behaviours.RemoveAll(static c => IsGone(c));
        _animators.RemoveAll(static c => IsGone(c));
        _cameras.RemoveAll(static c => IsGone(c));
        _canvases.RemoveAll(static c => IsGone(c));
    }

    private static bool IsGone(Component c) => c.Object is null || c.Object.IsDestroyed || c.Detached;
}
