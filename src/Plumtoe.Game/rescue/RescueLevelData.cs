using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// One Rescue level as its file gives it: rooms (floor rectangles walled on every side, with gaps where doors
/// sit), doors on the rooms' walls, the stickmen, and the end door with its stair outside.
/// </summary>
public sealed class RescueLevelData
{
    public string file = "";
    public List<RoomData> rooms = new();
    public List<DoorData> doors = new();
    public List<StickmanData> stickmen = new();
    public CameraSetup camera = new();
    /// <summary>Whether the level carries the first-play hint about tapping a door.</summary>
    public bool tutorial;
    /// <summary>Seconds a door takes to swing open.</summary>
    public float doorSeconds = 1f;
    public float stickmanSpeed = 1.6f;
}

public sealed class RoomData
{
    public Vector2 min, max;
    public Color? color;
}

/// <summary>A door in a room's wall; which wall it sits on gives its facing.</summary>
public sealed class DoorData
{
    public Vector2 at;
    public float width = 1.1f;
    public bool end;
    /// <summary>Swing into the side away from the rooms' first match (the far room), rather than into it.</summary>
    public bool swingBack;
    // Worked out at load from the rooms: true when the door's wall runs along z (the door faces x).
    internal bool facesX;
    /// <summary>Unit vector from the door's back side to its front side on the ground (x, z).</summary>
    internal Vector2 normal;
}

public sealed class StickmanData
{
    public StickmanColor color;
    public Vector2 at;
    public int health = 5;
}

public sealed class CameraSetup
{
    public Vector3 offset = new(0f, 12f, -1.5f);
    public float pitch = 72f;
    public float fieldOfView = 55f;
}
