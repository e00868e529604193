/*
 * Plain holder for the slide race's settings, with no checks of its own. SlideFile.Read creates
 * one SlideData and fills it field by field, handing each number's initial value to the reader
 * together with its limits, so a changed initial value has to stay inside the range set there.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>The slide race as its file gives it: the tube's axis, the finish, the pool and the riders.</summary>
public sealed class SlideData
{
    public string file = "";
    public List<Vector3> points = new();
    public float radius = 2.4f;
    public float finish = 0.95f;
    public BoxData water = new();
    public BoxData drop = new();
    public SliderData player = new();
    public List<SlideRivalData> rivals = new();
    public SkyData sky = new();
}

public sealed class SliderData
{
    public float percent;
    public float roadSpeed = 7f;
    public float maxAngle = 100f;
    public float moveSpeedCoef = 240f;
    public float flyingRotationCoef = 120f;
    public float flySpeed = 4f;
    public float fallingSpeed = 1f;
    public float fallingSpeedIncreaseCoef = 0.01f;
    public float waterJumpVelocity = 6f;
}

public sealed class SlideRivalData
{
    /// <summary>
    /// Empty only until it is read: SlideFile refuses a rival whose name has no characters.
    /// </summary>
    public string name = "";
    public Color color = new(0.9f, 0.3f, 0.3f);
    public float percent;
    public float initialSpeed = 6f;
    public float boostSpeed = 10f;
    public float smooth = 0.03f;
    public float angleSmooth = 1.5f;
    public float maxAngle = 80f;
    public float timeBetweenChange = 3f;
}
