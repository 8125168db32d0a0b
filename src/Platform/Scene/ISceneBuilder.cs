namespace Eggbloom.Platform;

/// <summary>
/// Builds one scene as a level file would hold it: objects, hierarchy, components, wired fields and
/// button bindings. The engine adds the returned roots and then runs their created hooks.
/// </summary>
public interface ISceneBuilder
{
    /// <summary>The scene's name, as <see cref="Engine.LoadScene(string)"/> takes it.</summary>
    string Name { get; }

    /// <summary>
    /// Builds the scene's root objects; builds objects only, with no other effect. When loads wait
    /// for content (<see cref="Engine.LoadsWaitForContent"/>) it runs on a worker thread, so it
    /// reads nothing the running scene changes.
    /// </summary>
    IReadOnlyList<SceneObject> Build(Engine engine);

    /// <summary>
    /// Starts building the scene's heavy content (meshes, pictures) off the frame thread and
    /// completes when it is ready; the same work on every call. An engine that lets loads wait
    /// (<see cref="Engine.LoadsWaitForContent"/>) keeps the current scene running until it is done.
    /// </summary>
    Task Prepare(Engine engine) => Task.CompletedTask;
}

/// <summary>A scene builder from a name and a function.</summary>
public sealed class SceneBuilder(string name, Func<Engine, IReadOnlyList<SceneObject>> build, Func<Engine, Task>? prepare = null) : ISceneBuilder
{
    /// <inheritdoc/>
    public string Name { get; } = name;

    /// <inheritdoc/>
    public IReadOnlyList<SceneObject> Build(Engine engine) => build(engine);

    /// <inheritdoc/>
    public Task Prepare(Engine engine) => prepare?.Invoke(engine) ?? Task.CompletedTask;
}
