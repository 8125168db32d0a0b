namespace Eggbloom.Platform;

/// <summary>
/// Builds one scene as a level file would hold it: objects, hierarchy, components, wired fields and
/// button bindings. The engine adds the returned roots and then runs their created hooks.
/// </summary>
public interface ISceneBuilder
{
    string Name { get; }

    IReadOnlyList<SceneObject> Build(Engine engine);
}

/// <summary>A scene builder from a name and a function.</summary>
public sealed class SceneBuilder(string name, Func<Engine, IReadOnlyList<SceneObject>> build) : ISceneBuilder
{
    public string Name { get; } = name;

    public IReadOnlyList<SceneObject> Build(Engine engine) => build(engine);
}
