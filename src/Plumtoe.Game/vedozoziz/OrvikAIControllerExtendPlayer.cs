using System.Collections;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// A rival runner: its lane wanders at random, its road speed drifts between 5 and 10, a rubber band speeds it up
/// behind the player and slows it in front (and brings it up to the player's last stair when it falls far
/// behind), the player's bump shoves it aside, and in the air it turns away from the player.
/// </summary>
public sealed class OrvikAIControllerExtendPlayer : OrvikPlayerController
{
    public float lastChangeInput;
    public float changeInputInterval = 1f;
    public bool canBoost = true;
    public float slowSpeed = 4f;
    public float boostSpeed = 6f;
    public float boostTimer = 1f;
    public float smooth = 0.05f;
    public float targetOffset;
    public float playerCollisionOffset = 3f;

    protected override void SetUp()
    {
        base.SetUp();
        if (parentFollower != null) parentFollower.motionOffset = new Vector2(GameRandom.Range(-1f, 1f), 0f);
    }

    public override void ManageOffsetControl()
    {
        if (parentFollower == null) return;
        if (Time.time > lastChangeInput + changeInputInterval)
        {
            lastChangeInput = Time.time;
            roadSpeed = Math.Clamp(roadSpeed + GameRandom.Range(-2f, 2f), 5f, 10f);
            Boost();
            targetOffset = GameRandom.Range(MathF.Max(-maxOffsetFly, targetOffset - 1f), MathF.Min(maxOffsetFly, targetOffset + 1f));
        }
        float x = Math.Clamp(GameMath.Lerp(parentFollower.motionOffset.X, targetOffset, 0.2f), -maxOffsetFly, maxOffsetFly);
        if (MathF.Abs(x) >= maxOffsetFly)
        {
            StartFlying();
            return;
        }
        parentFollower.motionOffset = new Vector2(x, parentFollower.motionOffset.Y);
        animator?.SetFloat("offsetx", x);
    }

    bool boosting;
    int easedFrame = -1;

    /// <summary>
    /// Starts the boost unless one is running: the speed is set by how far behind the player the rival is, then
    /// eased back to the road speed a step a frame (stepped here rather than by a routine, so that the boost every
    /// second of every rival costs no memory).
    /// </summary>
    public void Boost()
    {
        if (!canBoost) return;
        canBoost = false;
        var f = parentFollower!;
        var player = Race?.playerController;
        float a = distanceToEnd, p = player?.distanceToEnd ?? a;
        if (a > p + 2f)
        {
            if (player?.passedStair is { splineComputer: { } s })
            {
                f.spline = s;
                f.SetPercent(0.0);
            }
        }
        else if (a > p + 1f) f.followSpeed = boostSpeed + 5f;
        else if ((double)a > p + 0.5) f.followSpeed = boostSpeed;
        else f.followSpeed = slowSpeed;
        boosting = true;
        EaseBoost();
    }

    void EaseBoost()
    {
        if (easedFrame == Time.frameCount || parentFollower is not { } f) return;
        easedFrame = Time.frameCount;
        if (MathF.Abs(f.followSpeed - roadSpeed) > 0.1f)
        {
            f.followSpeed = GameMath.Lerp(f.followSpeed, roadSpeed, smooth);
            return;
        }
        f.followSpeed = roadSpeed;
        canBoost = true;
        boosting = false;
    }

    public override void Update()
    {
        base.Update();
        if (boosting) EaseBoost();
    }

    public override void ManageFlying()
    {
        var player = Race?.playerController;
        float angle = player == null ? 0f : GameMath.SignedAngle(transform.forward, transform.position - player.transform.position, Vector3.UnitY);
        fallingSpeed += fallingSpeedIncreaseCoef;
        transform.RotateAround(transform.position, Vector3.UnitY, angle * Time.deltaTime);
    }

    public void HandleCollideByPlayer(Collider other)
    {
        if (parentFollower == null) return;
        float dx = transform.position.X - other.transform.position.X;
        float x = parentFollower.motionOffset.X;
        if (dx < 0f) Shove(x - playerCollisionOffset);
        else if (dx > 0f) Shove(x + playerCollisionOffset);
        if (animator == null || !animator.GetBool("IsSliding")) animator?.Play("GetHitByPlayer");
    }

    // The shoves under way, in the order the bumps came, each with the lane offset it eases the rival to. A
    // long overlap with the player bumps it every step, and each bump starts one more.
    readonly WaitList shoves = new();

    /// <summary>Eases the rival's lane a step towards <paramref name="target"/>; false once it is within 0.1 of it.</summary>
    bool ShoveStep(float target)
    {
        var f = parentFollower!;
        if (MathF.Abs(f.motionOffset.X - target) <= 0.1f) return false;
        f.motionOffset = new Vector2(GameMath.Lerp(f.motionOffset.X, target, smooth), f.motionOffset.Y);
        return true;
    }

    /// <summary>Starts a shove: its first step at once, then one a frame after the frame's updates until it is there.</summary>
    void Shove(float target)
    {
        if (ShoveStep(target)) shoves.Add(RunnerWaits.Frame, target);
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        int kept = 0;
        for (int i = 0; i < shoves.Count; i++)
        {
            if (RunnerWaits.Resumes(shoves.Begun(i)) && !ShoveStep(shoves.Value(i))) continue;
            shoves.Move(i, kept++);
        }
        shoves.Truncate(kept);
    }

    protected override void TriggerEnter(Collider other)
    {
        if (other.CompareTag("Finish") && !isFinish)
        {
            isFinish = true;
            Race?.OnPlayerFinish(this);
            StartCoroutine(PlayFinishGameAnimation());
        }
        if (other.CompareTag("SplineTail") && controlMode == CONTROLMODE.ROAD) HandleNode(other.transform);
        if (other.CompareTag("Rail")) HandleRideRail(true);
        if (other.CompareTag("Player")) HandleCollideByPlayer(other);
        if (other.CompareTag("Obstacle"))
        {
            if (animator != null && animator.GetBool("IsSliding"))
            {
                animator.Play("GetHitWhenSlide");
                if (parentFollower != null) parentFollower.motionOffset = Vector2.Zero;
            }
            else animator?.Play("GetHitWhenRun");
            HitObstacle();
        }
        if (other.CompareTag("StairMoveUp")) ScaleSpeeds(0.5f);
        if (other.CompareTag("StairMoveDown")) ScaleSpeeds(2f);
    }

    protected override void TriggerStay(Collider other)
    {
        base.TriggerStay(other);
        if (other.CompareTag("Player")) HandleCollideByPlayer(other);
    }

    protected override void Contact(Collision collision)
    {
        if (!collision.collider.CompareTag("Gameover") || controlMode == CONTROLMODE.NONE) return;
        if (rig != null) rig.velocity = Vector3.Zero;
        animator?.Play("Idle");
    }

    public override IEnumerator PlayFinishGameAnimation()
    {
        yield return new WaitForSeconds(GameRandom.Range(0f, 1f));
        animator?.Play("Victory");
        if (animator != null) animator.applyRootMotion = true;
        StandStill();
    }
}
