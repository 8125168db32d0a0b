using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> on its object: bool and trigger parameters by name or by
/// identifier (see <see cref="ParameterId"/>), the current state of each layer, clips applied every
/// frame after the sequences, layer 0 first. A transition with a blend time cross-fades the two
/// clips; the layer counts as being in the state it came from until the fade is over. Disabling it
/// freezes the object where it is. When its object is deactivated it forgets its states and
/// parameters, so each activation plays from the first states again.
/// </summary>
public sealed class Animator : Component
{
    // A fade this close to its end counts as over (frame times are not exact in binary).
    private const float BlendDone = 1e-5f;

    private Dictionary<int, bool> _bools = [];
    private Dictionary<int, bool> _triggers = [];
    private LayerRun[] _runs = [];
    private AnimatorGraph? _runsFor;
    private Dictionary<string, SceneObject?> _targets = new(StringComparer.Ordinal);
    private AnimatorGraph? _graph;

    /// <summary>An animator with no graph yet.</summary>
    public Animator()
    {
    }

    /// <summary>An animator that runs <paramref name="graph"/>.</summary>
    public Animator(AnimatorGraph graph) => Graph = graph;

    /// <summary>The state machine it runs.</summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            ReserveParameters();
        }
    }

    /// <summary>Counts real time instead of game time, for menus that move while the game is frozen.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Seconds spent in the current state of layer 0.</summary>
    public float StateTime => Run(0)?.Time ?? 0f;

    /// <summary>The name of the current state of layer 0 ("" without a graph).</summary>
    public string CurrentState => CurrentStateOf(0);

    /// <summary>The name of the current state of a layer; during a fade, the state it started from.</summary>
    public string CurrentStateOf(int layer) => Run(layer)?.State.Name ?? "";

    /// <summary>The current state's name test, on layer 0.</summary>
    public bool IsInState(string name) => CurrentState == name;

    /// <summary>The current state's name test, on a layer.</summary>
    public bool IsInState(int layer, string name) => CurrentStateOf(layer) == name;

    /// <summary>Whether a layer is fading into another state.</summary>
    public bool IsInTransition(int layer = 0) => Run(layer)?.Next is not null;

    /// <summary>The state a layer is fading into, or "".</summary>
    public string NextState(int layer = 0) => Run(layer)?.Next?.Name ?? "";

    /// <summary>The identifier of a parameter name: a stable 32-bit hash (FNV-1a) of its characters.</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return unchecked((int)h);
    }

    /// <summary>Sets a bool parameter by name.</summary>
    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    /// <summary>Sets a bool parameter by its id (<see cref="ParameterId"/>).</summary>
    public void SetBool(int id, bool value) => _bools[id] = value;

    /// <summary>A bool parameter by name; false when never set.</summary>
    public bool GetBool(string name) => GetBool(ParameterId(name));

    /// <summary>A bool parameter by its id; false when never set.</summary>
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    /// <summary>Sets a trigger by name; the transition that takes it consumes it.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));

    /// <summary>Sets a trigger by its id.</summary>
    public void SetTrigger(int id) => _triggers[id] = true;

    /// <summary>Clears a trigger by name.</summary>
    public void ResetTrigger(string name) => _triggers[ParameterId(name)] = false;

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => _triggers.TryGetValue(ParameterId(name), out var v) && v;

    /// <summary>Jumps straight to a state of layer 0 (scene set-up and tests).</summary>
    public void Play(string state) => Play(0, state);

    /// <summary>Jumps straight to a state of a layer, ending any fade.</summary>
    public void Play(int layer, string state)
    {
        var run = Run(layer) ?? throw new InvalidOperationException("the animator has no graph");
        run.State = Graph!.Layers[layer].State(state) ?? throw new ArgumentException($"no state \"{state}\" on layer {layer}", nameof(state));
        run.Time = 0f;
        run.Next = null;
    }

    /// <summary>One step of every layer: start the first transition whose conditions hold, advance, apply the clips.</summary>
    internal void Step(float dt)
    {
        var graph = Graph;
        if (graph is null)
        {
            return;
        }

        var runs = Runs();
        for (var i = 0; i < runs.Length; i++)
        {
            StepLayer(graph.Layers[i], runs[i], dt);
        }
    }

    private void StepLayer(AnimatorLayer layer, LayerRun run, float dt)
    {
        if (run.Next is null)
        {
            TryTransition(layer, run);
        }

        run.Time += dt * run.State.Speed;
        if (run.Next is { } next)
        {
            run.NextTime += dt * next.Speed;
            run.Elapsed += dt;
            if (run.Elapsed >= run.Duration - BlendDone)
            {
                run.State = next;
                run.Time = run.NextTime;
                run.Next = null;
            }
        }

        if (run.Next is { } fadingTo)
        {
            ApplyBlend(run, run.State.Clip, fadingTo.Clip, run.Elapsed / run.Duration);
        }
        else if (run.State.Clip is { } clip)
        {
            Apply(clip, run.Time);
        }
    }

    private void TryTransition(AnimatorLayer layer, LayerRun run)
    {
        var state = run.State;
        foreach (var t in layer.Transitions)
        {
            if (t.From is not null && t.From != state.Name)
            {
                continue;
            }

            if (t.From is null && t.To == state.Name)
            {
                continue;
            }

            if (t.ExitTime is { } exit && (state.Clip is not { } c || run.Time < exit * c.Length))
            {
                continue;
            }

            if (!ConditionsHold(t))
            {
                continue;
            }

            foreach (var cond in t.Conditions)
            {
                if (cond.Kind == ConditionKind.Trigger)
                {
                    _triggers[ParameterId(cond.Parameter)] = false;
                }
            }

            var to = layer.State(t.To);
            if (to is null)
            {
                run.Time = 0f;
            }
            else if (t.Duration > 0f)
            {
                run.StartFade(to, t.Duration);
            }
            else
            {
                run.State = to;
                run.Time = 0f;
            }

            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var id = ParameterId(c.Parameter);
            var ok = c.Kind switch
            {
                ConditionKind.IsTrue => GetBool(id),
                ConditionKind.IsFalse => !GetBool(id),
                _ => _triggers.TryGetValue(id, out var v) && v,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private static float ClipTime(AnimationClip clip, float time) =>
        clip.Loop && clip.Length > 0f ? time % clip.Length : Math.Min(time, clip.Length);

    private void Apply(AnimationClip clip, float time)
    {
        var t = ClipTime(clip, time);
        foreach (var track in clip.Tracks)
        {
            if (Target(track.Path) is { } target)
            {
                SetValue(target, track.Property, track.Sample(t));
            }
        }
    }

    /// <summary>
    /// Applies the fade from the run's state to the state it is fading into at weight
    /// <paramref name="w"/>: tracks both clips drive are mixed, a track only the new clip drives
    /// moves from where its target is, a track only the old clip drives plays on until the end.
    /// </summary>
    private void ApplyBlend(LayerRun run, AnimationClip? from, AnimationClip? to, float w)
    {
        var ta = from is null ? 0f : ClipTime(from, run.Time);
        if (to is not null)
        {
            var tb = ClipTime(to, run.NextTime);
            for (var j = 0; j < to.Tracks.Length; j++)
            {
                var track = to.Tracks[j];
                if (Target(track.Path) is not { } target)
                {
                    continue;
                }

                var b = track.Sample(tb);
                var match = run.MatchInFrom[j];
                if (match >= 0)
                {
                    Mix(target, track.Property, from!.Tracks[match].Sample(ta), b, w);
                }
                else
                {
                    MixFromCurrent(target, track.Property, b, w);
                }
            }
        }

        if (from is not null)
        {
            for (var i = 0; i < from.Tracks.Length; i++)
            {
                if (!run.FromMatched[i] && Target(from.Tracks[i].Path) is { } target)
                {
                    SetValue(target, from.Tracks[i].Property, from.Tracks[i].Sample(ta));
                }
            }
        }
    }

    private static void Mix(SceneObject target, AnimatedProperty property, Vector4 a, Vector4 b, float w)
    {
        switch (property)
        {
            case AnimatedProperty.Rotation:
                target.LocalRotation = Quaternion.Slerp(Euler.ToQuaternion(Xyz(a)), Euler.ToQuaternion(Xyz(b)), w);
                break;
            case AnimatedProperty.Active:
                SetValue(target, property, w >= 0.5f ? b : a);
                break;
            default:
                SetValue(target, property, Vector4.Lerp(a, b, w));
                break;
        }
    }

    private static void MixFromCurrent(SceneObject target, AnimatedProperty property, Vector4 b, float w)
    {
        switch (property)
        {
            case AnimatedProperty.Rotation:
                target.LocalRotation = Quaternion.Slerp(target.LocalRotation, Euler.ToQuaternion(Xyz(b)), w);
                break;
            case AnimatedProperty.Active:
                if (w >= 0.5f)
                {
                    SetValue(target, property, b);
                }

                break;
            default:
                SetValue(target, property, Vector4.Lerp(GetValue(target, property), b, w));
                break;
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector4 GetValue(SceneObject target, AnimatedProperty property) => property switch
    {
        AnimatedProperty.Position => new Vector4(target.LocalPosition, 0f),
        AnimatedProperty.Rotation => new Vector4(target.LocalEulerAngles, 0f),
        AnimatedProperty.Scale => new Vector4(target.LocalScale, 0f),
        AnimatedProperty.AnchoredPosition => target.Get<UiRect>() is { } r ? new Vector4(r.AnchoredPosition, 0f, 0f) : Vector4.Zero,
        AnimatedProperty.Alpha => new Vector4(target.Get<UiRect>()?.Alpha ?? 1f, 0f, 0f, 0f),
        AnimatedProperty.Active => new Vector4(target.Active ? 1f : 0f, 0f, 0f, 0f),
        _ => ColorOf(target) is { } c ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.One,
    };

    private static void SetValue(SceneObject target, AnimatedProperty property, Vector4 v)
    {
        switch (property)
        {
            case AnimatedProperty.Position:
                target.LocalPosition = Xyz(v);
                break;
            case AnimatedProperty.Rotation:
                target.LocalEulerAngles = Xyz(v);
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = Xyz(v);
                break;
            case AnimatedProperty.AnchoredPosition:
                if (target.Get<UiRect>() is { } r)
                {
                    r.AnchoredPosition = new Vector2(v.X, v.Y);
                }

                break;
            case AnimatedProperty.Alpha:
                if (target.Get<UiRect>() is { } ar)
                {
                    ar.Alpha = v.X;
                }

                break;
            case AnimatedProperty.Active:
                target.Active = v.X > 0.5f;
                break;
            case AnimatedProperty.Color:
                ApplyColor(target, new Color(v.X, v.Y, v.Z, v.W));
                break;
        }
    }

    private SceneObject? Target(string path)
    {
        if (path.Length == 0)
        {
            return Object;
        }

        // Paths are resolved once; a target that was destroyed or moved away is looked up again.
        if (!_targets.TryGetValue(path, out var t) || t is null || t.IsDestroyed)
        {
            t = Object.Find(path);
            _targets[path] = t;
        }

        return t;
    }

    private static Color? ColorOf(SceneObject target) =>
        target.Get<UiImage>()?.Color ?? target.Get<UiText>()?.Color ?? target.Get<MeshView>()?.Material.Color ?? target.Get<SpriteView>()?.Tint;

    private static void ApplyColor(SceneObject target, Color c)
    {
        if (target.Get<UiImage>() is { } img)
        {
            img.Color = c;
        }
        else if (target.Get<UiText>() is { } txt)
        {
            txt.Color = c;
        }
        else if (target.Get<MeshView>() is { } mv)
        {
            mv.Material.Color = c;
        }
        else if (target.Get<SpriteView>() is { } sv)
        {
            sv.Tint = c;
        }
    }

    /// <summary>The runs of the graph's layers, made afresh when the graph changes or the object was deactivated.</summary>
    private LayerRun[] Runs()
    {
        if (!ReferenceEquals(_runsFor, Graph))
        {
            _runsFor = Graph;
            _runs = Graph is null ? [] : [.. Graph.Layers.Select(l => new LayerRun(l.States[0]))];
        }

        return _runs;
    }

    private LayerRun? Run(int layer)
    {
        var runs = Runs();
        if (Graph is null)
        {
            return null;
        }

        return (uint)layer < (uint)runs.Length ? runs[layer] : throw new ArgumentOutOfRangeException(nameof(layer), $"the graph has {runs.Length} layer(s)");
    }

    /// <inheritdoc/>
    protected internal override void OnActiveChanged(bool activeInTree)
    {
        if (activeInTree)
        {
            return;
        }

        _runsFor = null;
        _runs = [];
        _bools.Clear();
        _triggers.Clear();
    }

    /// <inheritdoc/>
    protected internal override Component CloneInto()
    {
        var copy = (Animator)base.CloneInto();
        copy._bools = new Dictionary<int, bool>(_bools);
        copy._triggers = new Dictionary<int, bool>(_triggers);
        copy.ReserveParameters();
        copy._runs = [.. _runs.Select(r => r.Copy())];
        copy._targets = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        return copy;
    }

    // Room for every parameter the graph names, made when the graph is set: the first set of a
    // trigger during play then stores into it without growing the table.
    private void ReserveParameters()
    {
        if (_graph is { } graph)
        {
            _bools.EnsureCapacity(graph.Bools.Length);
            _triggers.EnsureCapacity(graph.Triggers.Length);
        }
    }

    /// <summary>Where one layer is: its state and time, and the fade under way, if any.</summary>
    private sealed class LayerRun(AnimatorState state)
    {
        public AnimatorState State = state;
        public float Time;
        public AnimatorState? Next;
        public float NextTime;
        public float Elapsed;
        public float Duration;

        /// <summary>For each track of the next state's clip, the index of the same track in the current clip, or −1.</summary>
        public int[] MatchInFrom = [];

        /// <summary>For each track of the current clip, whether the next clip drives it too.</summary>
        public bool[] FromMatched = [];

        public void StartFade(AnimatorState to, float duration)
        {
            Next = to;
            NextTime = 0f;
            Elapsed = 0f;
            Duration = duration;
            var from = State.Clip?.Tracks ?? [];
            var into = to.Clip?.Tracks ?? [];
            MatchInFrom = new int[into.Length];
            FromMatched = new bool[from.Length];
            for (var j = 0; j < into.Length; j++)
            {
                MatchInFrom[j] = -1;
                for (var i = 0; i < from.Length; i++)
                {
                    if (!FromMatched[i] && from[i].Property == into[j].Property && from[i].Path == into[j].Path)
                    {
                        MatchInFrom[j] = i;
                        FromMatched[i] = true;
                        break;
                    }
                }
            }
        }

        public LayerRun Copy() => (LayerRun)MemberwiseClone();
    }
}
