namespace Plumtoe.Engine;

/// <summary>How far a path query got.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the target.</summary>
    Complete = 0,
    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial = 1,
    /// <summary>No path: the start (or the target) is not on or near the walkable surface.</summary>
    Invalid = 2,
}
