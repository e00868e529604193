using System.Collections;
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// A runner of the stair race. It rides its stair's spline on the offset centre's follower, shifted sideways by
/// the lateral offset the finger steers; at a stair's tail it goes on through the junction or takes off; in the
/// air it glides, falling ever faster, until it comes near a road. It keeps its progress and its distance to
/// the end for the ranking, and its name label facing the camera. Rivals derive from it.
/// </summary>
public class OrvikPlayerController : Component
{
    public enum CONTROLMODE { ROAD = 0, FLY = 1, NONE = 2 }

    /// <summary>How far a held steering key drags, in screen widths per second (the desktop's stand-in for a finger).</summary>
    public const float KeyDragWidthsPerSecond = 0.9f;
    /// <summary>The drag a held steering key stands for in flight, in screen widths.</summary>
    public const float KeyFlightDragWidths = 0.35f;

    public CONTROLMODE controlMode;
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
    public float roadSpeedOriginal;
    public float slideSpeedOriginal;
    public float flySpeed = 5f;
    public float fallingSpeed = 1f;
    public float fallingSpeedIncreaseCoef = 0.02f;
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
    public bool isAI;
    public bool isFinish;
    public string playerName = "";
    public TextLabel? nameText;
    public OrvikStair? lastNearStair;
    public OrvikStair? passedStair;
    public float lastStairDistance;
    public float distanceToEnd;
    public GameObject? crown;

    /// <summary>The layer every road collider is on; the near-road queries look at it alone.</summary>
    public static readonly int RoadMask = 1 << Layers.NameToLayer(RaceLayers.Road);

    readonly Collider[] near = new Collider[16];
    float keyDrag;
    bool keySteering;

    protected GameController? Race => gameController ??= GameController.Instance;

    public override void Start() => SetUp();

    protected virtual void SetUp()
    {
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
        controlMode = CONTROLMODE.ROAD;
        if (Race is { StartPoint: { } s, EndPoint: { } e })
            totalDistance = Vector3.Distance(s.transform.position, e.transform.position);
        if (nameText != null) nameText.text = playerName;
        roadSpeedOriginal = roadSpeed;
        slideSpeedOriginal = slideSpeed;
        splineProjector = GetComponent<SplineProjector>();
    }

    public override void Update()
    {
        UpdateNameText();
        if (GameController.gameState != GameController.GameState.GAME || controlMode == CONTROLMODE.NONE) return;
        if (controlMode == CONTROLMODE.FLY)
        {
            ManageFlying();
            if (canCheckRoad) ManageRoadDetection();
            // A runner that has just landed rides its stair: moving it on as if still in the air would leave it
            // off its place under the offset centre for good.
            if (controlMode == CONTROLMODE.FLY) FlightMovement();
        }
        else if (controlMode == CONTROLMODE.ROAD)
        {
            if (canFly) ManageOffsetControl();
            parentFollower?.Rebuild();
            GoOnFromTail();
        }
        finishedPct = Progress();
        UpdateDistanceToEnd();
    }

    // ----- input -----

    /// <summary>The pointer relative to the screen centre, in pixels (halves rounded down).</summary>
    protected static Vector3 TouchPosition()
    {
        var p = Input.mousePosition;
        return new Vector3(p.X - Screen.width / 2, p.Y - Screen.height / 2, 0f);
    }

    /// <summary>-1, 0 or 1 from the steering keys (arrows, A and D).</summary>
    protected static int SteerKeys()
    {
        int d = 0;
        if (Input.GetKey(Key.LeftArrow) || Input.GetKey(Key.A)) d--;
        if (Input.GetKey(Key.RightArrow) || Input.GetKey(Key.D)) d++;
        return d;
    }

    public virtual void ManageOffsetControl()
    {
        if (parentFollower == null) return;
        float width = Screen.width;
        float target;
        if (Input.GetMouseButtonDown(0))
        {
            slidePressedPos = TouchPosition();
            pressedOffset = parentFollower.motionOffset.X;
            keySteering = false;
            return;
        }
        if (Input.GetMouseButton(0))
        {
            var touch = TouchPosition();
            slideReleasedPos = touch;
            target = pressedOffset + (touch.X - slidePressedPos.X) * moveCoef / width;
        }
        else if (SteerKeys() is int dir && dir != 0)
        {
            // A held key drags an imaginary finger at a steady pace from where the runner was when it went down.
            if (!keySteering)
            {
                keySteering = true;
                keyDrag = 0f;
                pressedOffset = parentFollower.motionOffset.X;
            }
            keyDrag += dir * KeyDragWidthsPerSecond * Time.deltaTime;
            target = pressedOffset + keyDrag * moveCoef;
        }
        else
        {
            keySteering = false;
            return;
        }
        float x = Math.Clamp(GameMath.Lerp(parentFollower.motionOffset.X, target, 0.2f), -maxOffsetRide, maxOffsetRide);
        Race?.SetFlyButtonActive(MathF.Abs(target) >= maxOffsetFly);
        parentFollower.motionOffset = new Vector2(x, parentFollower.motionOffset.Y);
        animator?.SetFloat("offsetx", x);
    }

    public virtual void ManageFlying()
    {
        fallingSpeed += fallingSpeedIncreaseCoef;
        float drag;
        if (Input.GetMouseButtonDown(0))
        {
            slidePressedPos = TouchPosition();
            return;
        }
        if (Input.GetMouseButton(0)) drag = (TouchPosition().X - slidePressedPos.X) / Screen.width;
        else if (SteerKeys() is int dir && dir != 0) drag = dir * KeyFlightDragWidths;
        else return;
        transform.RotateAround(transform.position, Vector3.UnitY, drag * Time.deltaTime * flyingRotationCoef);
    }

    void FlightMovement() => Seat.Glide(transform, rig, flySpeed, fallingSpeed);

    // ----- take-off and landing -----

    public void Go()
    {
        if (rig != null)
        {
            rig.isKinematic = true;
            rig.useGravity = false;
        }
        if (parentFollower != null) parentFollower.followSpeed = roadSpeed;
    }

    public void StartFlying()
    {
        Log.Info("Start Flying");
        Race?.SetFlyButtonActive(false);
        controlMode = CONTROLMODE.FLY;
        Seat.TakeOff(transform, rig, parentFollower, fallingSpeed, flySpeed, animator);
        canCheckRoad = false;
        StartCoroutine(AllowRoadCheck());
        // Only the player's own take-off is felt in the hand and heard.
        if (!isAI)
        {
            Haptics.LightImpact();
            Race?.PlaySound(RaceSounds.TakeOff);
        }
    }

    IEnumerator AllowRoadCheck()
    {
        yield return new WaitForSeconds(1f);
        canCheckRoad = true;
    }

    public void ManageRoadDetection()
    {
        if (!canCheckRoad) return;
        int n = Physics.OverlapSphereNonAlloc(transform.position, 1f, near, RoadMask);
        for (int i = 0; i < n; i++)
        {
            var c = near[i];
            if (c == null || !c.CompareTag("Road")) continue;
            controlMode = CONTROLMODE.ROAD;
            // Every road lies under a stair; one that does not still lands the runner, on the stair nearest to it.
            var stair = OrvikStair.getParentStair(c.transform) ?? Race?.NearestStair(transform.position);
            if (stair != null) AttachToRoad(stair);
        }
    }

    public void AttachToRoad(OrvikStair stair)
    {
        canFly = false;
        StartCoroutine(AllowFly());
        Seat.Land(transform, rig, offsetCenter, parentFollower, splineProjector, stair, animator, initialLocalPos);
        fallingSpeed = initialFallingSpeed;
        if (!isAI)
        {
            Haptics.LightImpact();
            Race?.PlaySound(RaceSounds.Land, 0.8f);
        }
    }

    IEnumerator AllowFly()
    {
        yield return new WaitForSeconds(1f);
        canFly = true;
    }

    // ----- junctions, rails, stair zones -----

    public void HandleNode(Transform tail)
    {
        var node = tail.gameObject.GetComponent<OrvikStairTailDecision>()?.splineNode;
        if (node != null) HandleJunction(node);
    }

    void HandleJunction(SplineNode node)
    {
        var ways = node.GetConnections();
        if (ways.Count > 1)
        {
            float x = parentFollower?.motionOffset.X ?? 0f;
            parentFollower?.EnterNode(node, ChooseConnection(ways, x, transform.forward));
        }
        else if (GameController.gameState != GameController.GameState.LEVELCOMPLETE)
        {
            StartFlying();
        }
    }

    /// <summary>
    /// A runner that came down inside a stair's tail trigger never enters it, and would stand at the end of the
    /// spline for good: at the very end it goes on through the tail's node as if it had entered the trigger.
    /// </summary>
    void GoOnFromTail()
    {
        if (parentFollower is not { spline: { } spline } f || f.percent < 1.0 || f.followSpeed == 0f) return;
        var node = OrvikStair.getParentStair(spline.transform)?.splineNode;
        if (node != null && controlMode == CONTROLMODE.ROAD) HandleJunction(node);
    }

    /// <summary>
    /// The way on at a junction: connection 1 of two; of more, the one turning furthest to the side the runner
    /// leans to, or connection 1 when none turns that way or it does not lean. Connection 0 is the stair itself.
    /// </summary>
    public static int ChooseConnection(IReadOnlyList<SplineConnection> connections, float offsetx, Vector3 forward)
    {
        if (connections.Count == 2) return 1;
        if (offsetx == 0f) return 1;
        int best = 1;
        float bestAngle = 0f;
        for (int i = 1; i < connections.Count; i++)
        {
            float a = GameMath.SignedAngle(forward, connections[i].spline.transform.forward, Vector3.UnitY);
            if (offsetx < 0f ? a < bestAngle : a > bestAngle)
            {
                best = i;
                bestAngle = a;
            }
        }
        return best;
    }

    public void HandleRideRail(bool isOn)
    {
        animator?.SetBool("IsSliding", isOn);
        if (parentFollower != null) parentFollower.followSpeed = isOn ? slideSpeed : roadSpeed;
    }

    public void HandleAdjustRoadSpeed()
    {
        if (parentFollower == null) return;
        bool sliding = animator != null && animator.GetBool("IsSliding");
        parentFollower.followSpeed = sliding ? slideSpeed : roadSpeed;
    }

    /// <summary>How long a block holds a runner back before it runs at its road speed again, in game seconds.</summary>
    public const float HitSeconds = 1f;

    // The hits waiting to give the runner its speed back, oldest first, each with when it is due. Every hit
    // waits as long, so they fall due in turn.
    readonly WaitList hits = new();

    protected void HitObstacle()
    {
        if (parentFollower != null) parentFollower.followSpeed = 2f;
        hits.Add(RunnerWaits.Frame, RunnerWaits.Now + HitSeconds);
    }

    public override void LateUpdate()
    {
        while (hits.Count > 0 && RunnerWaits.Over(hits.Begun(0), hits.Value(0)))
        {
            hits.RemoveFirst();
            HandleAdjustRoadSpeed();
        }
    }

    protected void ScaleSpeeds(float factor)
    {
        roadSpeed = roadSpeedOriginal * factor;
        slideSpeed = slideSpeedOriginal * factor;
        HandleAdjustRoadSpeed();
    }

    // ----- contacts -----

    public override void OnTriggerEnter(Collider other) => TriggerEnter(other);
    public override void OnTriggerStay(Collider other) => TriggerStay(other);
    public override void OnCollisionEnter(Collision collision) => Contact(collision);

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Rail")) HandleRideRail(false);
        else if (other.CompareTag("StairMoveUp") || other.CompareTag("StairMoveDown")) ScaleSpeeds(1f);
    }

    protected virtual void TriggerEnter(Collider other)
    {
        if (other.CompareTag("Finish") && !isFinish)
        {
            isFinish = true;
            Race?.OnPlayerFinish(this);
            Race?.SetLevelComplete();
            Time.timeScale = 1f;
            if (rig != null) rig.velocity *= 0.5f;
            StartCoroutine(PlayFinishGameAnimation());
        }
        if (other.CompareTag("Gameover") && controlMode != CONTROLMODE.NONE) GameOver();
        if (other.CompareTag("SplineTail") && controlMode == CONTROLMODE.ROAD) HandleNode(other.transform);
        if (other.CompareTag("Rail")) HandleRideRail(true);
        if (other.CompareTag("Obstacle"))
        {
            animator?.Play("GetHitWhenRun");
            HitObstacle();
            if (!isAI) Race?.PlaySound(RaceSounds.Bump);
        }
        if (other.CompareTag("StairMoveUp")) ScaleSpeeds(0.5f);
        if (other.CompareTag("StairMoveDown")) ScaleSpeeds(2f);
    }

    void GameOver()
    {
        controlMode = CONTROLMODE.NONE;
        Race?.SetGameover();
        if (rig != null) rig.velocity = Vector3.Zero;
        animator?.Play("Idle");
    }

    protected virtual void TriggerStay(Collider other)
    {
        if (other.CompareTag("Water"))
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, GameMath.Lerp(p.Y, 0f, 0.1f), p.Z);
        }
        if (other.CompareTag("Rail")) HandleRideRail(true);
    }

    protected virtual void Contact(Collision collision)
    {
        if (collision.collider.CompareTag("Gameover") && controlMode != CONTROLMODE.NONE) GameOver();
    }

    public virtual IEnumerator PlayFinishGameAnimation()
    {
        Race?.CameraJump();
        yield return new WaitForSeconds(0.5f);
        animator?.Play("Victory");
        if (animator != null) animator.applyRootMotion = true;
        Time.timeScale = 1f;
        controlMode = CONTROLMODE.NONE;
        StandStill();
    }

    /// <summary>Leaves the offset centre where it is and stays put: kinematic, no gravity, a little drag.</summary>
    protected void StandStill()
    {
        transform.SetParent(null, true);
        if (rig == null) return;
        rig.isKinematic = true;
        rig.useGravity = false;
        rig.drag = 0.5f;
    }

    // ----- progress and ranking measures -----

    float Progress()
    {
        var end = Race?.EndPoint;
        if (end == null || totalDistance <= 0f) return lastFininhedPct;
        float p = 1f - Vector3.Distance(transform.position, end.transform.position) / totalDistance;
        if (p > lastFininhedPct) lastFininhedPct = p;
        return lastFininhedPct;
    }

    public void UpdateDistanceToEnd()
    {
        var stair = GetNearStair();
        if (stair == null) return;
        if (stair != lastNearStair)
        {
            passedStair = lastNearStair;
            lastNearStair = stair;
            lastStairDistance = stair.GetDistanceToEnd();
        }
        distanceToEnd = lastStairDistance - stair.GetTraveledPercent(transform.position);
    }

    public OrvikStair? GetNearStair()
    {
        int n = Physics.OverlapSphereNonAlloc(transform.position, 1f, near, RoadMask);
        for (int i = 0; i < n; i++)
            if (near[i] != null && near[i].CompareTag("Road")) return OrvikStair.getParentStair(near[i].transform);
        return null;
    }

    void UpdateNameText()
    {
        if (nameText == null) return;
        var cam = Race?.virtualCam;
        if (cam == null) return;
        var camPos = cam.transform.position;
        var me = transform.position;
        var label = nameText.transform;
        label.LookAt(2f * me - camPos);
        float d = Vector3.Distance(me, camPos);
        float nearest = Race?.NameTextDistance ?? 3f;
        nameText.enabled = d >= nearest && d <= 30f;
    }

    public void Reset()
    {
        if (rig == null) return;
        confettiParticles?.Stop();
        animator?.Play("Run");
        Seat.Rewind(transform, rig, offsetCenter, parentFollower, initialPercent, initialLocalPos);
        controlMode = CONTROLMODE.ROAD;
        fallingSpeed = initialFallingSpeed;
    }
}
