/*
 * Gives the engine tests a recording behaviour and a short way to a running scene. Tests put
 * probes on objects with TestWorld.With, start them with TestWorld.Host and compare the journal, a
 * list the test owns and several probes may share, so that entries stand in the order of the hook
 * calls.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

/// <summary>A behaviour that writes each hook it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public Probe(List<string> journal, string name)
    {
        Journal = journal;
        Name = name;
    }

    public List<string> Journal { get; }
    public string Name { get; }
    /// <summary>
    /// Called in OnBegin after the begin entry is written, and its result is run as a sequence of
    /// this probe; null starts none.
    /// </summary>
    public Func<IEnumerator<Wait>>? SequenceOnBegin { get; init; }

    protected override void OnCreated() => Journal.Add($"{Name}.created");

    protected override void OnBegin()
    {
        Journal.Add($"{Name}.begin");
        if (SequenceOnBegin is { } s)
        {
            RunSequence(s());
        }
    }

    protected override void OnFrame() => Journal.Add($"{Name}.frame");

    protected override void OnAfterFrame() => Journal.Add($"{Name}.after");

    protected override void OnPhysicsStep() => Journal.Add($"{Name}.physics");

    protected override void OnAppPause(bool paused) => Journal.Add($"{Name}.pause:{paused}");

    protected override void OnTriggerEntered2D(Collider2D other) => Journal.Add($"{Name}.trigger:{other.Object.Name}");
}

/// <summary>Small scene lists for engine tests.</summary>
internal static class TestWorld
{
    public static HeadlessHost Host(params (string Name, Func<Engine, IReadOnlyList<SceneObject>> Build)[] scenes)
    {
        var list = scenes.Select(s => (ISceneBuilder)new SceneBuilder(s.Name, s.Build)).ToArray();
        // Started before it is returned, so created hooks of active objects have already written
        // their entries when the caller gets the host.
        return new HeadlessHost(list).Start();
    }

    /// <summary>A host over one scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost Host(string name, Func<Engine, IReadOnlyList<SceneObject>> build) => Host((name, build));

    public static SceneObject With(string name, Behaviour b)
    {
        var o = new SceneObject(name);
        o.Add(b);
        return o;
    }
}
