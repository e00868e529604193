using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// One block of the road or of a step platform: remembers where it rests and whether it has come to rest after a
/// pull. The rubber of the road is a spring on each block back to its resting height (<see cref="spring"/>, with
/// <see cref="damper"/>); the hinges between the blocks give along their length, so that a pulled block drags its
/// neighbours down with it and the whole stretch springs back together.
/// </summary>
public sealed class RoadBlock : Component
{
    public const float RestCheckSeconds = 3f;
    public const float RestSpeed = 0.05f;

    public System.Numerics.Vector3 orginPos;
    public bool isDrag;
    public bool isStepRoad;
    public float checktime;
    public Rigidbody? rb;
    public bool IsStatic;

    /// <summary>Force per unit below (or above) the resting height.</summary>
    public float spring;
    /// <summary>Force per unit of vertical speed, against it.</summary>
    public float damper;

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        orginPos = transform.position;
        isStepRoad = transform.parent != null && transform.parent.gameObject.CompareTag("StepRoad");
    }

    /// <summary>How far the block has been pulled below where it rests.</summary>
    public float GetDragOffset() => orginPos.Y - transform.position.Y;

    public void BeDrag()
    {
        if (isDrag) return;
        isDrag = true;
        checktime = Time.time;
    }

    public override void FixedUpdate()
    {
        if (rb == null) return;
        if (spring > 0f || damper > 0f)
        {
            float off = transform.position.Y - orginPos.Y, vy = rb.velocity.Y;
            // A block at rest costs nothing: it stays asleep until something moves it.
            if (MathF.Abs(off) > 1e-4f || MathF.Abs(vy) > 1e-4f) rb.AddForce(new System.Numerics.Vector3(0f, -spring * off - damper * vy, 0f));
        }
        if (!isDrag) return;
        if (Time.time - checktime <= RestCheckSeconds) return;
        checktime = Time.time;
        IsStatic = MathF.Abs(rb.velocity.Y) < RestSpeed;
    }
}
