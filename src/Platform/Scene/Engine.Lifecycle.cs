namespace Eggbloom.Platform;

// Registration, activation, sequences, destroys and scene loads.
public sealed partial class Engine
{
    private Task<IReadOnlyList<SceneObject>>? _prebuild;
    private int _prebuildIndex = -1;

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
        StopSequencesOf(obj);
        obj.IsDestroyed = true;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].OnLeaveWorld(this);
        }

        _removedComponents |= components.Count > 0;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Teardown(children[i]);
        }

        obj.Engine = null;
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
            for (var i = _roots.Count - 1; i >= 0; i--)
            {
                var r = _roots[i];
                if (!r.KeepsAcrossLoads)
                {
                    _roots.RemoveAt(i);
                    Teardown(r);
                }
            }

            _destroys.RemoveAll(d => d.Obj is { IsDestroyed: true } || d.Comp?.Object is { IsDestroyed: true });
            Compact();
            Physics3D.Clear();
            Physics2D.Clear();

            ActiveSceneIndex = index;
            var built = prebuilt ?? SceneList[index].Build(this);
            foreach (var root in built)
            {
                _roots.Add(root);
                Register(root);
            }

            foreach (var root in built)
            {
                RunCreated(root);
            }

            // Objects that destroy themselves while being created (a second copy of a persistent
            // service) go before the new scene's first frame.
            ApplyDestroys(all: false);
            Compact();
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
            ? BackgroundWork.Run(() => builder.Build(this))
            : content.ContinueWith(_ => BuildBehind(builder), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private IReadOnlyList<SceneObject> BuildBehind(ISceneBuilder builder)
    {
        BackgroundWork.Lower();
        return builder.Build(this);
    }

    /// <summary>True when the scene's objects are built (or, if no build was started here, its content is ready).</summary>
    private bool IsPrebuilt(int index) =>
        _prebuild is not null && _prebuildIndex == index ? _prebuild.IsCompleted : SceneList[index].Prepare(this).IsCompleted;

    /// <summary>Whether the view is ready to draw the built objects of this scene (always, without a <see cref="ReadyToShow"/>, or when the build failed and its fault is to surface).</summary>
    private bool IsShowable(int index) =>
        ReadyToShow is not { } ready || _prebuild is not { IsCompletedSuccessfully: true } built || _prebuildIndex != index || ready(built.Result);

    /// <summary>The objects built off the frame thread for this scene, or null to build them now; a builder's fault surfaces here.</summary>
    private IReadOnlyList<SceneObject>? TakePrebuilt(int index)
    {
        var prebuild = _prebuild;
        var matches = prebuild is { IsCompleted: true } && _prebuildIndex == index;
        _prebuild = null;
        _prebuildIndex = -1;
        return matches ? prebuild!.GetAwaiter().GetResult() : null;
    }

    private void Compact()
    {
        _sequences.Compact();
        if (!_removedComponents)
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
