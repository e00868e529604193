using System.Collections;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// A rival on the slide: it rides at its cruising speed, rolls to a random angle every few seconds, boosts when
/// bumped from in front, is knocked out when the player catches it from behind or level, and jumps at the finish.
/// </summary>
public sealed class AIController : Component
{
    public SplineFollower? follower;
    public float initialSpeed = 6f;
    public float boostSpeed = 10f;
    public float smooth = 0.03f;
    public float speed;
    public bool canFollow;
    public bool canBoost = true;
    public Animator? animator;
    public Vector3 initialLocalPosition;
    public Rigidbody? rig;
    public TextLabel? nameText;
    public float timeBetweenChange = 3f;
    public float maxAngle = 80f;
    public float angleSmooth = 1.5f;
    public Transform? parentFollower;
    public float timer;
    public float nextTime;
    public bool canRotate = true;

    public override void Start()
    {
        parentFollower = follower?.transform;
        initialLocalPosition = transform.localPosition;
        rig = GetComponent<Rigidbody>();
        animator ??= GetComponent<Animator>();
        canFollow = false;
        speed = initialSpeed;
        nextTime = timeBetweenChange + GameRandom.Range(-2f, 2f);
    }

    public override void Update()
    {
        if (follower == null) return;
        if (!canFollow)
        {
            follower.followSpeed = 0f;
            return;
        }
        follower.followSpeed = speed;
        transform.localPosition = initialLocalPosition;
        timer += Time.deltaTime;
        if (timer < nextTime) return;
        timer = 0f;
        nextTime = timeBetweenChange + GameRandom.Range(-2f, 2f);
        if (canRotate) ChangeRoll();
    }

    // The roll under way: the frame it began on and the angles it turns the rival to. Stepped by the rival
    // itself rather than by a timed routine, so that a roll every few seconds costs no memory.
    bool rolling;
    int rollBegun;
    Vector3 rollTarget;

    void ChangeRoll()
    {
        canRotate = false;
        rollTarget = follower!.motionRotationOffset with { Z = GameRandom.Range(-maxAngle, maxAngle) };
        rolling = true;
        rollBegun = RunnerWaits.Frame;
        RollStep();
    }

    /// <summary>Turns the rival a step towards the roll's angles; once there it may roll again.</summary>
    void RollStep()
    {
        var f = follower!;
        if (f.motionRotationOffset != rollTarget)
        {
            f.motionRotationOffset = GameMath.MoveTowards(f.motionRotationOffset, rollTarget, angleSmooth);
            return;
        }
        canRotate = true;
        rolling = false;
    }

    // After the frame's updates, where a timed routine would go on.
    public override void LateUpdate()
    {
        if (rolling && RunnerWaits.Resumes(rollBegun)) RollStep();
    }

    public void Boost()
    {
        if (canBoost) StartCoroutine(BoostRoutine());
    }

    IEnumerator BoostRoutine()
    {
        Log.Info("Boosting");
        canBoost = false;
        speed = boostSpeed;
        while (MathF.Abs(speed - initialSpeed) > 0.1f)
        {
            speed = GameMath.Lerp(speed, initialSpeed, smooth);
            yield return null;
        }
        speed = initialSpeed;
        canBoost = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) BumpedBy(other);
        if (other.CompareTag("Finish")) Jump();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider.CompareTag("Player")) BumpedBy(collision.collider);
    }

    /// <summary>
    /// The player catching up from behind or level knocks the rival out; one bumping from in front makes it boost.
    /// On the slide the player is a slide rider, so its place is read from the rider's own follower.
    /// </summary>
    void BumpedBy(Collider other)
    {
        var rider = other.GetComponentInParent<PlayerController>();
        double playerPercent = rider?.parentFollower?.percent ?? other.GetComponentInParent<OrvikPlayerController>()?.parentFollower?.percent ?? -1.0;
        if (playerPercent < 0.0 || follower == null) return;
        if (playerPercent >= follower.percent)
        {
            GameController.COINS += 15;
            GameController.Instance?.UpdateCoinsTexts();
            GameController.Instance?.PlaySound(RaceSounds.KnockOut);
            if (nameText != null) nameText.text = "";
            gameObject.SetActive(false);
        }
        else Boost();
    }

    void Jump()
    {
        animator?.Play("Jump");
        if (rig == null) return;
        transform.SetParent(null, true);
        rig.isKinematic = false;
        rig.useGravity = true;
        rig.drag = 0.5f;
        rig.velocity = (transform.forward + Vector3.UnitY * 1.5f) * 7f;
    }

    public void ResetAI()
    {
        animator?.Play("Bouee");
        if (rig == null) return;
        transform.localPosition = initialLocalPosition;
        rig.useGravity = false;
        rig.drag = 0f;
        rig.velocity = Vector3.Zero;
    }

    public void SetPercent(double value) => follower?.SetPercent(value);
}
