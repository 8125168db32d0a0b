namespace Eggbloom.Platform;

/// <summary>
/// Builds one scene as a level file would hold it: objects, hierarchy, components, wired fields and
/// button bindings. The engine adds the returned roots and then runs their created hooks.
/// </summary>
public interface ISceneBuilder
{
    /// <summary>The scene's name, as <see cref="Engine.LoadScene(string)"/> takes it.</summary>
    string Name { get; }

    /// <summary>Builds the scene's root objects; builds objects only, with no other effect.</summary>
    IReadOnlyList<SceneObject> Build(Engine engine);
}

/// <summary>A scene builder from a name and a function.</summary>
public sealed class SceneBuilder(string name, Func<Engine, IReadOnlyList<SceneObject>> build) : ISceneBuilder
{
    /// <inheritdoc/>
    public string Name { get; } = name;

    /// <inheritdoc/>
    public IReadOnlyList<SceneObject> Build(Engine engine) => build(engine);
}
