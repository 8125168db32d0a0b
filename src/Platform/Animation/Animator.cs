using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> on its object: bool and trigger parameters by name or by
/// identifier (see <see cref="ParameterId"/>), the current state, clips applied every frame after
/// the sequences. Disabling it freezes the object where it is. When its object is deactivated it
/// forgets its state and parameters, so each activation plays from the first state again.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<int, bool> _bools = [];
    private Dictionary<int, bool> _triggers = [];
    private AnimatorState? _state;
    private Dictionary<string, SceneObject?> _targets = new(StringComparer.Ordinal);

    /// <summary>An animator with no graph yet.</summary>
    public Animator()
    {
    }

    /// <summary>An animator that runs <paramref name="graph"/>.</summary>
    public Animator(AnimatorGraph graph) => Graph = graph;

    /// <summary>The state machine it runs.</summary>
    public AnimatorGraph? Graph { get; set; }

    /// <summary>Counts real time instead of game time, for menus that move while the game is frozen.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>The name of the state playing now (the graph's first before any step).</summary>
    public string CurrentState => (_state ??= Graph?.States[0])?.Name ?? "";

    /// <summary>The current state's name test.</summary>
    public bool IsInState(string name) => CurrentState == name;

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

    /// <summary>Jumps straight to a state (scene set-up and tests).</summary>
    public void Play(string state)
    {
        _state = Graph?.State(state) ?? throw new ArgumentException($"no state \"{state}\"", nameof(state));
        StateTime = 0f;
    }

    /// <summary>One step: take the first transition whose conditions hold, then apply the clip.</summary>
    internal void Step(float dt)
    {
        var graph = Graph;
        if (graph is null)
        {
            return;
        }

        _state ??= graph.States[0];
        foreach (var t in graph.Transitions)
        {
            if (t.From is not null && t.From != _state.Name)
            {
                continue;
            }

            if (t.From is null && t.To == _state.Name)
            {
                continue;
            }

            if (t.ExitTime is { } exit && (_state.Clip is not { } c || StateTime < exit * c.Length))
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

            _state = graph.State(t.To) ?? _state;
            StateTime = 0f;
            break;
        }

        StateTime += dt * _state.Speed;
        if (_state.Clip is { } clip)
        {
            Apply(clip, StateTime);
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

    private void Apply(AnimationClip clip, float time)
    {
        var t = clip.Loop && clip.Length > 0f ? time % clip.Length : Math.Min(time, clip.Length);
        foreach (var track in clip.Tracks)
        {
            var target = Target(track.Path);
            if (target is null)
            {
                continue;
            }

            var v = track.Sample(t);
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    target.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Rotation:
                    target.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = new Vector3(v.X, v.Y, v.Z);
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

    /// <inheritdoc/>
    protected internal override void OnActiveChanged(bool activeInTree)
    {
        if (activeInTree)
        {
            return;
        }

        _state = null;
        StateTime = 0f;
        _bools.Clear();
        _triggers.Clear();
    }

    /// <inheritdoc/>
    protected internal override Component CloneInto()
    {
        var copy = (Animator)base.CloneInto();
        copy._bools = new Dictionary<int, bool>(_bools);
        copy._triggers = new Dictionary<int, bool>(_triggers);
        copy._targets = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        return copy;
    }
}
