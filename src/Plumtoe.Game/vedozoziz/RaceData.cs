/*
 * These are plain containers that RaceFile fills and RaceBuilder reads. For stairs, runners,
 * cameras and sky the initial values are also the file's defaults, since the reader passes the
 * current value as the fallback. Places along a stair are fractions from 0 at the head to 1 at the
 * tail, and offsets run sideways from its centre line.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>One stair race as its level file gives it.</summary>
public sealed class RaceData
{
    /// <summary>
    /// Compared with the level scene names plus ".json" to find the level's number.
    /// </summary>
    public string file = "";
    public List<StairData> stairs = new();
    public FinishData finish = new();
    public List<BoxData> drops = new();
    public List<BoxData> water = new();
    public RunnerData player = new();
    public List<RivalData> rivals = new();
    public CameraData camera = new();
    public SkyData sky = new();
}

public sealed class StairData
{
    public string name = "";
    /// <summary>The road's centre line, in world space, from head to tail.</summary>
    public List<Vector3> points = new();
    public float width = 3.2f;
    public Color color = new(0.95f, 0.55f, 0.3f);
    public List<ZoneData> zones = new();
    public List<ObstacleData> obstacles = new();
}

/// <summary>A stretch of a stair that climbs ("up"), descends ("down") or carries a rail ("rail") at a side offset.</summary>
public sealed class ZoneData
{
    public string kind = "up";
    public float from, to;
    public float offset;
    /// <summary>
    /// The reader passes its own fallback of 1.2, so changing this value alone does not change what
    /// a file without a width gets.
    /// </summary>
    public float width = 1.2f;
}

public sealed class ObstacleData
{
    public string template = "block";
    public float at;
    public float offset;
    public float showChance = 1f;
}

public sealed class FinishData
{
    public string stair = "";
    public float at = 0.8f;
}

public sealed class BoxData
{
    public Vector3 center;
    public Vector3 size;
}

public class RunnerData
{
    public string stair = "";
    public float percent;
    /// <summary>
    /// Sideways shift from the centre line, read within -6 to 6.
    /// </summary>
    public float lane;
    public float roadSpeed = 5f;
    public float slideSpeed = 7f;
    public float maxOffsetRide = 1.6f;
    public float maxOffsetFly = 2.4f;
    public float moveCoef = 6f;
    public float flyingRotationCoef = 240f;
    public float flySpeed = 5f;
    public float fallingSpeed = 0.4f;
    public float fallingSpeedIncreaseCoef = 0.005f;
}

/// <summary>
/// Deriving from RunnerData lets one reader method and one builder method serve the player and the
/// rivals.
/// </summary>
public sealed class RivalData : RunnerData
{
    public string name = "";
    public Color color = new(0.9f, 0.3f, 0.3f);
    public float slowSpeed = 4f;
    public float boostSpeed = 6f;
    public float smooth = 0.05f;
}

public sealed class CameraData
{
    public Vector3 followOffset = new(0f, 4.5f, -7.5f);
    public Vector3 lookAhead = new(0f, 1f, 4f);
    public Vector3 menuOffset = new(5f, 4f, 7f);
    /// <summary>
    /// Turned by the finish's rotation, while followOffset and menuOffset are turned by the
    /// player's heading.
    /// </summary>
    public Vector3 jumpOffset = new(5f, 4f, 3f);
}

public sealed class SkyData
{
    public Color top = new(0.3f, 0.55f, 0.95f);
    /// <summary>
    /// Colours the fog as well as the sky.
    /// </summary>
    public Color horizon = new(0.95f, 0.78f, 0.85f);
}
