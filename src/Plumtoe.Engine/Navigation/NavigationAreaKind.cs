namespace Plumtoe.Engine;

/// <summary>What a marked box means to the walkable surface.</summary>
public enum NavigationAreaKind
{
    /// <summary>Ground: its top can be walked on.</summary>
    Walkable = 0,
    /// <summary>Blocks walking wherever it stands (walls, closed doors, crates).</summary>
    Obstacle = 1,
}
