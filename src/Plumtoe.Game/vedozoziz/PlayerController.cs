/*
 * Runs the rider as a small state machine held in controlMode, which Update reads each frame.
 * Start records the seat position, spline percent and falling speed that Land or Reset go back to,
 * and leaves the follower stopped until Go. On the road ManageRoll turns the follower and hands
 * over to StartFlying; in the air ManageRoadDetection hands back through Land. The finish trigger
 * and the game-over collision set NONE, which Reset turns back into ROAD. The flags canFly and
 * canCheckRoad, raised again by coroutines, keep the two handovers apart in time.
 */
using System.Collections;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// The rider of the slide race: carried along the slide's one spline and steered by rolling around it. Rolled
/// past the tube's rim it flies out, glides and drops back in; at the finish it jumps into the floating water in
/// slow motion, and landing in the water completes the level.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>
    /// ROAD rides on the follower and FLY drives the rigidbody from Update; in NONE Update does
    /// nothing, so neither steering nor glide touches the rider.
    /// </summary>
    public enum CONTROLMODE { ROAD = 0, FLY = 1, NONE = 2 }

    public CONTROLMODE controlMode;
    public GameController? gameController;
    public Transform? rotationCenter;
    /// <summary>
    /// Has to stay above the 90 at which ManageRoll takes off, since the roll is clamped to this
    /// before that test.
    /// </summary>
    public float maxAngle = 100f;
    public float moveSpeedCoef = 240f;
    public float flyingRotationCoef = 120f;
    public Vector3 slidePressedPos;
    public Vector3 slideReleasedPos;
    public float pressedRot;
    public float flyingPressedRot;
    public SplineFollower? parentFollower;
    public float roadSpeed = 7f;
    public float flySpeed = 4f;
    public float fallingSpeed = 1f;
    public float fallingSpeedIncreaseCoef = 0.01f;
    public float initialFallingSpeed;
    public Rigidbody? rig;
    public Vector3 initialLocalPos;
    /// <summary>
    /// Not looked up in Start as rig is; while it is null, Land leaves the follower at the percent
    /// it has.
    /// </summary>
    public SplineProjector? projector;
    public double initialPercent;
    public bool canCheckRoad;
    public bool canFly = true;
    public float waterJumpVelocity = 6f;
    public Animator? animator;
    public ParticleSystem? confettiParticles;

    /// <summary>
    /// Reused by each road query, so entries past the returned count may be left from an earlier
    /// one.
    /// </summary>
    readonly Collider[] near = new Collider[8];

    GameController? Race => gameController ??= GameController.Instance;

    public override void Start()
    {
        initialFallingSpeed = fallingSpeed;
        initialLocalPos = transform.localPosition;
        parentFollower = rotationCenter?.GetComponent<SplineFollower>();
        if (parentFollower != null)
        {
            parentFollower.motionRotationOffset = Vector3.Zero;
            parentFollower.followSpeed = 0f;
            initialPercent = parentFollower.percent;
        }
        rig = GetComponent<Rigidbody>();
        animator ??= GetComponent<Animator>();
        controlMode = CONTROLMODE.ROAD;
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
        if (controlMode == CONTROLMODE.NONE) return;
        if (controlMode == CONTROLMODE.FLY)
        {
            ManageFlying();
            if (canCheckRoad) ManageRoadDetection();
            // The mode is tested again because ManageRoadDetection may just have landed the rider,
            // and a seated rider must not be given glide velocity.
            if (controlMode == CONTROLMODE.FLY && rig != null)
            {
                var f = transform.forward;
                rig.velocity = new Vector3(f.X * flySpeed, -fallingSpeed, f.Z * flySpeed);
            }
        }
        else if (canFly) ManageRoll();
    }

    static Vector3 Touch()
    {
        var p = Input.mousePosition;
        return new Vector3(p.X - Screen.width / 2, p.Y - Screen.height / 2, 0f);
    }

    void ManageRoll()
    {
        if (parentFollower == null) return;
        if (Input.GetMouseButtonDown(0))
        {
            slidePressedPos = Touch();
            pressedRot = parentFollower.motionRotationOffset.Z;
            return;
        }
        float drag;
        if (Input.GetMouseButton(0))
        {
            var t = Touch();
            slideReleasedPos = t;
            drag = (t.X - slidePressedPos.X) / Screen.width;
        }
        else return;
        var r = parentFollower.motionRotationOffset;
        // The roll covers a fifth of the gap to its target each frame. Pressed at roll 0 and held
        // at a drag of 0.4 widths, the target is 96: the roll goes 19.2, 34.6 and so on, passing
        // 90 on the 13th step.
        float roll = Math.Clamp(GameMath.Lerp(r.Z, pressedRot + drag * moveSpeedCoef, 0.2f), -maxAngle, maxAngle);
        if (MathF.Abs(roll) > 90f) StartFlying();
        parentFollower.motionRotationOffset = new Vector3(r.X, r.Y, roll);
    }

    void StartFlying()
    {
        Log.Info("Start Flying");
        animator?.Play("Planer");
        controlMode = CONTROLMODE.FLY;
        if (parentFollower != null) parentFollower.motionRotationOffset = Vector3.Zero;
        transform.SetParent(null, true);
        if (rig != null)
        {
            rig.isKinematic = false;
            rig.useGravity = false;
            rig.velocity = -Vector3.UnitY * fallingSpeed + transform.forward * flySpeed;
        }
        transform.position += Vector3.UnitY;
        // Only the heading is kept, so forward is level and the flight turns purely about the
        // vertical axis.
        transform.localEulerAngles = new Vector3(0f, transform.localEulerAngles.Y, 0f);
        // Holds off landing for two seconds, or the road just left could take the rider back at
        // once.
        canCheckRoad = false;
        StartCoroutine(AllowRoadCheck());
        Race?.PlaySound(RaceSounds.TakeOff);
    }

    IEnumerator AllowRoadCheck()
    {
        yield return new WaitForSeconds(2f);
        canCheckRoad = true;
    }

    void ManageFlying()
    {
        Log.Info("Manage Flying");
        // Comes before the touch checks, so the fall quickens without a finger too: from 1 it
        // reaches 2 after 100 flying frames.
        fallingSpeed += fallingSpeedIncreaseCoef;
        if (Input.GetMouseButtonDown(0))
        {
            slidePressedPos = Touch();
            flyingPressedRot = transform.rotation.Y;
            return;
        }
        if (!Input.GetMouseButton(0)) return;
        // The drag sets a turning rate here, not an angle as in ManageRoll: held half a screen
        // width aside, it turns by 60 each second.
        float turn = (Touch().X - slidePressedPos.X) * Time.deltaTime * flyingRotationCoef / Screen.width;
        transform.RotateAround(transform.position, Vector3.UnitY, turn);
    }

    void ManageRoadDetection()
    {
        int n = Physics.OverlapSphereNonAlloc(transform.position, 1f, near, OrvikPlayerController.RoadMask);
        for (int i = 0; i < n; i++)
        {
            if (near[i] == null || !near[i].CompareTag("Road")) continue;
            Land();
            // Going on would run Land again for each further road collider in reach.
            return;
        }
    }

    void Land()
    {
        controlMode = CONTROLMODE.ROAD;
        animator?.Play("Bouee");
        // This also stops steering for a second, as Update calls ManageRoll only while it is true.
        canFly = false;
        StartCoroutine(AllowFly());
        if (rig != null) rig.isKinematic = true;
        // The follower sits on rotationCenter, so it is moved to the landing place before
        // Seat.SitOn uses that centre.
        if (parentFollower != null && projector != null) parentFollower.SetPercent(projector.percent);
        if (parentFollower != null) parentFollower.motionRotationOffset = Vector3.Zero;
        Seat.SitOn(transform, rotationCenter, initialLocalPos);
        fallingSpeed = initialFallingSpeed;
        Race?.PlaySound(RaceSounds.Land, 0.8f);
    }

    IEnumerator AllowFly()
    {
        yield return new WaitForSeconds(1f);
        canFly = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Finish") && controlMode != CONTROLMODE.NONE) JumpIntoWater();
        if (other.CompareTag("Water"))
        {
            Race?.SetLevelComplete();
            Time.timeScale = 1f;
            if (rig != null) rig.velocity *= 0.5f;
        }
    }

    void JumpIntoWater()
    {
        animator?.Play("Jump");
        Time.timeScale = 0.5f;
        // A second finish contact is now ignored, and Update no longer overwrites the jump's
        // velocity.
        controlMode = CONTROLMODE.NONE;
        transform.SetParent(null, true);
        if (rig != null)
        {
            rig.isKinematic = false;
            rig.useGravity = true;
            rig.drag = 0.5f;
            // With a level forward and the default 6, this is 6 ahead and 9 up.
            rig.velocity = (transform.forward + Vector3.UnitY * 1.5f) * waterJumpVelocity;
        }
        Race?.CameraJump();
        confettiParticles?.Play();
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Water")) return;
        var p = transform.position;
        // Each call takes off a tenth of the height, so 2 becomes 1.8, then 1.62, easing the rider
        // towards height 0.
        transform.position = new Vector3(p.X, GameMath.Lerp(p.Y, 0f, 0.1f), p.Z);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.collider.CompareTag("Gameover") || controlMode == CONTROLMODE.NONE) return;
        controlMode = CONTROLMODE.NONE;
        if (rig != null) rig.velocity = Vector3.Zero;
        Race?.SetGameover();
        animator?.Play("Bouee");
    }

    public void Reset()
    {
        if (rig == null) return;
        confettiParticles?.Stop();
        animator?.Play("Bouee");
        Seat.Rewind(transform, rig, rotationCenter, parentFollower, initialPercent, initialLocalPos);
        controlMode = CONTROLMODE.ROAD;
        fallingSpeed = initialFallingSpeed;
    }
}
