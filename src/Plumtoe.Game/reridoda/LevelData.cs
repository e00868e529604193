using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>What one Reri Doda level file says: the arena, the camera, the hero's settings, the groups and the props.</summary>
public sealed class LevelData
{
    public string file = "";
    public BoxData ground = new();
    /// <summary>More ground to draw on: raised or lowered pieces, turns; gaps between pieces cannot be drawn across.</summary>
    public List<BoxData> floors = new();
    public List<BoxData> walls = new();
    public CameraData camera = new();
    public HeroData hero = new();
    public List<GroupData> groups = new();
    public List<PropData> props = new();
}

/// <summary>A coloured box: the ground, a wall, a block.</summary>
public sealed class BoxData
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public Color color = Color.gray;
}

public sealed class CameraData
{
    /// <summary>Camera position minus the hero's position at the first group's start.</summary>
    public Vector3 offset = new(0, 13, -7.5f);
    /// <summary>Degrees the camera looks down.</summary>
    public float pitch = 52f;
    public float fieldOfView = 60f;
    public bool orbit = true;
}

/// <summary>Settings of the hero's path follower and body.</summary>
public sealed class HeroData
{
    public float speed = 9f;
    public float turnStrength = 40f;
    public float height;
    public float brushExplanationDistance = 0.25f;
    public float lineWidth = 0.45f;
    public bool obstacleSupport = true;
    public float reach = 0.75f;
}

public sealed class GroupData
{
    public Vector3 start;
    public Vector3 facing = Vector3.UnitZ;
    public List<EnemyData> enemies = new();
}

public sealed class EnemyData
{
    public string template = "";
    public Vector3 position;
    public float? fistShootDelay, shootInterval, bulletSpwanDelay, aimtime;
    public float bulletSpeed = 7f;
    /// <summary>Sideways bow of the shot's flight path in world units (sign picks the side).</summary>
    public float curve = 2f;
    /// <summary>The shot's flight path as cubic segments in the muzzle's space (z toward the hero); when absent, a bow of <see cref="curve"/>.</summary>
    public List<BezierSegment>? path;
}

/// <summary>Anything else in the arena: obstacles and hazards, by template.</summary>
public sealed class PropData
{
    public string template = "";
    public string? tag;
    public Vector3 position;
    public float yaw;
    public Vector3? size;
    public Color? color;
    public List<Vector3> nodes = new();
    public float speed = 1f;
    public bool isMoveBack = true;
    /// <summary>Triggered movers: the centre and size of the trigger volume.</summary>
    public Vector3 triggerCenter;
    public Vector3 triggerSize = new(4, 2, 1);
    /// <summary>Shuttles and axes: the group during whose fight they move (0: always).</summary>
    public int group;
    /// <summary>Axes: seconds of one full swing.</summary>
    public float? period;
}
