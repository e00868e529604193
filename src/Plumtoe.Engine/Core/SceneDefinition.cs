namespace Plumtoe.Engine;

/// <summary>
/// An entry of the build list: a scene name, an optional check that runs before the current scene is torn
/// down (it returns an error text to refuse the load), and the builder that makes the scene's objects.
/// </summary>
public sealed class SceneDefinition(string name, Action<Scene> build, Func<string?>? validate = null)
{
    public string Name { get; } = name;
    public Action<Scene> Build { get; } = build;
    public Func<string?>? Validate { get; } = validate;
}
