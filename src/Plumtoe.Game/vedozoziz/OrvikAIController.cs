/*
 * Drives a runner that is either carried along a stair's spline with a sideways lane offset, or
 * gliding free of it, as controlMode tells. Start parks it at the lane's centre and Go sets it
 * moving, so Go has to come after Start. From then on Update steers by mode: on the road the lane
 * drifts until it reaches the fly limit and StartFlying takes over, and in the air LookForRoad
 * puts the runner back on a stair. Two flags, set again by the timed Allow routine, hold off
 * landing just after take-off and drifting just after landing. The finish and a game-over contact
 * set the mode to NONE, which stops Update's work.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// The earlier computer runner, with its own copy of the ride: its lane drifts by a random drag every second (and
/// slides past the ride limit), it always takes a junction's first way on, lands half a second into a flight and
/// ends the race itself at the finish. The race controller neither starts nor ranks it; no level uses it now.
/// </summary>
public sealed class OrvikAIController : Component
{
    public OrvikPlayerController.CONTROLMODE controlMode;
    public GameController? gameController;
    public Transform? offsetCenter;
    public float maxOffsetRide = 1.6f;
    public float maxOffsetFly = 2.4f;
    public float moveCoef = 6f;
    public float flyingRotationCoef = 180f;
    public Vector3 slidePressedPos;
    public Vector3 slideReleasedPos;
    public float pressedOffset;
    public float flyingPressedRot;
    public SplineFollower? parentFollower;
    public float roadSpeed = 5f;
    public float slideSpeed = 7f;
    public float flySpeed = 5f;
    public float fallingSpeed = 0.4f;
    public float fallingSpeedIncreaseCoef = 0.005f;
    public float initialFallingSpeed;
    public Rigidbody? rig;
    public Vector3 initialLocalPos;
    public SplineProjector? splineProjector;
    public double initialPercent;
    public bool canCheckRoad;
    public bool canFly = true;
    public float waterJumpVelocity;
    public Animator? animator;
    public ParticleSystem? confettiParticles;
    public float finishedPct;
    public float totalDistance;
    public float lastFininhedPct;
    public float moveMagnitude;
    public float lastChangeInput;
    public float changeInputInterval = 1f;

    /// <summary>
    /// Reused for every road query, so that looking for a stair each frame allocates nothing; one
    /// query can return at most eight colliders.
    /// </summary>
    readonly Collider[] near = new Collider[8];

    GameController? Race => gameController ??= GameController.Instance;
    bool Mode(OrvikPlayerController.CONTROLMODE m) => controlMode == m;

    public override void Start()
    {
        // Kept because fallingSpeed grows during a flight; LookForRoad puts this value back on
        // landing.
        initialFallingSpeed = fallingSpeed;
        initialLocalPos = transform.localPosition;
        parentFollower = offsetCenter?.GetComponent<SplineFollower>();
        if (parentFollower != null)
        {
            parentFollower.motionOffset = Vector2.Zero;
            parentFollower.followSpeed = 0f;
            initialPercent = parentFollower.percent;
        }
        rig = GetComponent<Rigidbody>();
        animator ??= GetComponent<Animator>();
        controlMode = OrvikPlayerController.CONTROLMODE.ROAD;
        // Measured in a straight line, not along the stairs. It stays 0 when either point is
        // missing, and Update then leaves the progress alone.
        if (Race is { StartPoint: { } s, EndPoint: { } e }) totalDistance = Vector3.Distance(s.transform.position, e.transform.position);
        splineProjector = GetComponent<SplineProjector>();
    }

    public void Go()
    {
        if (rig != null)
        {
            rig.isKinematic = true;
            rig.useGravity = false;
        }
        if (parentFollower != null) parentFollower.followSpeed = roadSpeed;
    }

    public override void Update()
    {
        if (GameController.gameState != GameController.GameState.GAME || Mode(OrvikPlayerController.CONTROLMODE.NONE)) return;
        if (Mode(OrvikPlayerController.CONTROLMODE.FLY))
        {
            SteerInFlight();
            if (canCheckRoad) LookForRoad();
            // The mode is asked again because LookForRoad may have landed the runner a moment ago;
            // gliding now would push it off the stair it was just seated on.
            if (Mode(OrvikPlayerController.CONTROLMODE.FLY)) Seat.Glide(transform, rig, flySpeed, fallingSpeed);
        }
        else
        {
            if (canFly) Wander();
            parentFollower?.Rebuild();
        }
        var end = Race?.EndPoint;
        // The share of the straight line already covered: with 200 in all and 50 left it is 0.75.
        // The maximum keeps progress from dropping when the route bends away from the end.
        if (end != null && totalDistance > 0f)
            lastFininhedPct = MathF.Max(lastFininhedPct, 1f - Vector3.Distance(transform.position, end.transform.position) / totalDistance);
        finishedPct = lastFininhedPct;
    }

    void Wander()
    {
        if (parentFollower is not { } f) return;
        if (Time.time > lastChangeInput + changeInputInterval)
        {
            lastChangeInput = Time.time;
            // The drags add up, so the lane makes a random walk instead of jumping to a new place
            // each time.
            moveMagnitude += GameRandom.Range(-10f, 10f);
        }
        // Goes a fifth of the way to the target each frame. The clamp makes the limit exactly
        // reachable: from 2.0 towards 5.0 the step gives 2.6, cut to 2.4, and the test below
        // starts a flight.
        float x = Math.Clamp(GameMath.Lerp(f.motionOffset.X, pressedOffset + moveMagnitude * moveCoef / Screen.width, 0.2f), -maxOffsetFly, maxOffsetFly);
        if (MathF.Abs(x) >= maxOffsetFly)
        {
            StartFlying();
            return;
        }
        f.motionOffset = new Vector2(x, f.motionOffset.Y);
        animator?.SetFloat("offsetx", x);
        // With the default limits, an offset between 1.6 and 2.4 on either side slides at
        // slideSpeed; nearer the centre the runner keeps to roadSpeed.
        bool sliding = MathF.Abs(x) > maxOffsetRide;
        animator?.SetBool("IsSliding", sliding);
        f.followSpeed = sliding ? slideSpeed : roadSpeed;
    }

    public void StartFlying()
    {
        Log.Info("Start Flying");
        controlMode = OrvikPlayerController.CONTROLMODE.FLY;
        Seat.TakeOff(transform, rig, parentFollower, fallingSpeed, flySpeed, animator);
        // Landing stays barred for half a second, or the stair being left, still within reach,
        // could catch the runner at once.
        canCheckRoad = false;
        StartCoroutine(Allow(0.5f, road: true));
    }

    IEnumerator Allow(float seconds, bool road)
    {
        yield return new WaitForSeconds(seconds);
        if (road) canCheckRoad = true; else canFly = true;
    }

    void SteerInFlight()
    {
        Log.Info("Manage Flying");
        // Added once per frame in the air: from 0.4, sixty frames bring it to 0.7.
        fallingSpeed += fallingSpeedIncreaseCoef;
        var p = Input.mousePosition;
        var touch = new Vector3(p.X - Screen.width / 2, p.Y - Screen.height / 2, 0f);
        if (Input.GetMouseButtonDown(0))
        {
            slidePressedPos = touch;
            return;
        }
        if (!Input.GetMouseButton(0)) return;
        // The turn rate follows the distance dragged since the press, so a held drag keeps
        // turning: a quarter of the screen's width gives 0.25 * 180 = 45 per second.
        float rate = (touch.X - slidePressedPos.X) * flyingRotationCoef / Screen.width;
        Log.Info("rotate speed=" + rate.ToString(CultureInfo.InvariantCulture));
        transform.RotateAround(transform.position, Vector3.UnitY, rate * Time.deltaTime);
    }

    void LookForRoad()
    {
        int n = Physics.OverlapSphereNonAlloc(transform.position, 1f, near, OrvikPlayerController.RoadMask);
        for (int i = 0; i < n; i++)
        {
            if (near[i] == null || !near[i].CompareTag("Road")) continue;
            // A road collider with no stair above it falls back to the stair nearest the runner;
            // with neither, the hit is passed over.
            var stair = OrvikStair.getParentStair(near[i].transform) ?? Race?.NearestStair(transform.position);
            if (stair == null) continue;
            controlMode = OrvikPlayerController.CONTROLMODE.ROAD;
            // Update skips Wander for the next second, so the lane offset cannot carry the runner
            // straight off again.
            canFly = false;
            StartCoroutine(Allow(1f, road: false));
            Seat.Land(transform, rig, offsetCenter, parentFollower, splineProjector, stair, animator, initialLocalPos);
            fallingSpeed = initialFallingSpeed;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Finish"))
        {
            Race?.SetLevelComplete();
            Time.timeScale = 1f;
            if (rig != null) rig.velocity *= 0.5f;
            animator?.Play("Victory");
            if (animator != null) animator.applyRootMotion = true;
            // Besides stopping Update, this makes OnCollisionEnter ignore a game-over contact
            // after the finish.
            controlMode = OrvikPlayerController.CONTROLMODE.NONE;
            transform.SetParent(null, true);
            if (rig != null)
            {
                rig.isKinematic = true;
                rig.useGravity = false;
                rig.drag = 0.5f;
            }
        }
        if (other.CompareTag("SplineTail") && Mode(OrvikPlayerController.CONTROLMODE.ROAD)) AtTail(other.transform);
    }

    void AtTail(Transform tail)
    {
        var node = tail.gameObject.GetComponent<OrvikStairTailDecision>()?.splineNode;
        if (node == null) return;
        // More than one connection means the road goes on, and the follower enters the one at
        // index 1. Otherwise the stair ends here and the runner takes off, unless the level is
        // already complete.
        if (node.GetConnections().Count > 1) parentFollower?.EnterNode(node, 1);
        else if (GameController.gameState != GameController.GameState.LEVELCOMPLETE) StartFlying();
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Water")) return;
        var p = transform.position;
        // Only the height changes, a tenth of the way to 0 each call: 2 becomes 1.8, then 1.62.
        transform.position = new Vector3(p.X, GameMath.Lerp(p.Y, 0f, 0.1f), p.Z);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.collider.CompareTag("Gameover") || Mode(OrvikPlayerController.CONTROLMODE.NONE)) return;
        // Set before the game over is reported, so that further contacts return at the check above
        // and do not report it again.
        controlMode = OrvikPlayerController.CONTROLMODE.NONE;
        if (rig != null) rig.velocity = Vector3.Zero;
        Race?.SetGameover();
        animator?.Play("Run");
    }
}
