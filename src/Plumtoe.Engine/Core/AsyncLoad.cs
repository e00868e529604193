namespace Plumtoe.Engine;

/// <summary>
/// A scene load in progress. Its progress climbs to 0.9 while the scene "loads" and stays there until
/// <see cref="allowSceneActivation"/> is set; the switch then happens at the start of the next frame.
/// </summary>
public sealed class AsyncLoad
{
    internal readonly SceneDefinition? definition;
    internal readonly int buildIndex;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>Set when the load was refused; such a load never finishes.</summary>
    public bool refused { get; }

    internal AsyncLoad(SceneDefinition? definition, int buildIndex, bool refused)
    {
        this.definition = definition;
        this.buildIndex = buildIndex;
        this.refused = refused;
    }

    internal bool ReadyToSwitch => !refused && !isDone && progress >= 0.9f && allowSceneActivation;
}
