using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// Moves the player's body from the input handler's drives: forward on its own while the level runs and
/// sideways while a finger steers, with the velocity eased in and out. Rolls the walking camera into the turn,
/// keeps the first-person arms on the body and plays the footsteps while the body walks on the ground.
/// </summary>
public sealed class OrvikFpsControllerLPFP : Component
{
    public Transform? arms;
    public Vector3 armPosition;
    public AudioClip? walkingSound;
    public AudioClip? runningSound;
    public float walkingSpeed = 5f;
    public float runningSpeed = 9f;
    public float movementSmoothness = 0.125f;
    public float jumpForce = 35f;
    public float mouseSensitivity = 7f;
    public float rotationSmoothness = 0.05f;
    public float minVerticalAngle = -90f;
    public float maxVerticalAngle = 90f;
    public float walkingRotate = 5f;
    public float walkingRotateSpeed = 10f;
    public GameObject? walkingCamera;

    Rigidbody? _rigidbody;
    CapsuleCollider? _collider;
    AudioSource? _audioSource;
    SmoothVelocity? _velocityX, _velocityZ;
    bool _isGrounded;
    readonly RaycastHit[] _groundCastResults = new RaycastHit[8];
    readonly RaycastHit[] _wallCastResults = new RaycastHit[8];
    public float moveLeftRight, moveFront;
    public bool gamePlaying;

    public bool isGrounded => _isGrounded;

    public override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody != null) _rigidbody.freezeRotation = true;
        _collider = GetComponent<CapsuleCollider>();
        _audioSource = GetComponent<AudioSource>();
        if (arms != null)
        {
            arms.position = transform.position;
            arms.rotation = transform.rotation;
        }
        if (_audioSource != null)
        {
            _audioSource.clip = walkingSound;
            _audioSource.loop = true;
        }
        _velocityX = new SmoothVelocity();
        _velocityZ = new SmoothVelocity();
        ValidateRotationRestriction();
    }

    void ValidateRotationRestriction()
    {
        minVerticalAngle = ClampRotationRestriction(minVerticalAngle, -90f, 90f);
        maxVerticalAngle = ClampRotationRestriction(maxVerticalAngle, -90f, 90f);
        if (maxVerticalAngle >= minVerticalAngle) return;
        Log.Warning("maxVerticalAngle should be greater than minVerticalAngle.");
        (minVerticalAngle, maxVerticalAngle) = (maxVerticalAngle, minVerticalAngle);
    }

    static float ClampRotationRestriction(float rotationRestriction, float min, float max)
    {
        if (rotationRestriction >= min && rotationRestriction <= max) return rotationRestriction;
        Log.Warning($"Rotation restrictions should be between {min} and {max} degrees.");
        return Math.Clamp(rotationRestriction, min, max);
    }

    public override void FixedUpdate()
    {
        // The contact reports of a body resting on the floor come and go from step to step, so the floor is
        // looked for every step, before the move that depends on it.
        _isGrounded = false;
        CheckGround();
        MoveCharacter();
        RollCamera();
    }

    void MoveCharacter()
    {
        var input = OrvikInputHandler.instance;
        if (input == null || _rigidbody == null || _velocityX == null || _velocityZ == null) return;
        var local = new Vector3(input.moveLeft, 0f, input.moveForward);
        var dir = local.LengthSquared() > 0f ? transform.TransformDirection(Vector3.Normalize(local)) : Vector3.Zero;
        var v = dir * walkingSpeed;
        if (CheckCollisionsWithWalls(v))
        {
            _velocityX.Current = _velocityZ.Current = 0f;
            return;
        }
        float dt = Time.fixedDeltaTime;
        float sx = _velocityX.Update(v.X, movementSmoothness, dt);
        float sz = _velocityZ.Update(v.Z, movementSmoothness, dt);
        var now = _rigidbody.velocity;
        _rigidbody.AddForce(new Vector3(sx - now.X, 0f, sz - now.Z), ForceMode.VelocityChange);
    }

    // Rolls about the world's forward axis only: the body never turns, so the view always looks down the street.
    void RollCamera()
    {
        if (walkingCamera == null || OrvikInputHandler.instance is not { } input) return;
        var target = GameMath.AngleAxis(-(walkingRotate * input.moveLeft), Vector3.UnitZ);
        var t = walkingCamera.transform;
        t.rotation = Quaternion.Slerp(t.rotation, target, GameMath.Clamp01(Time.fixedDeltaTime * walkingRotateSpeed));
    }

    public override void OnCollisionStay(Collision collision) => CheckGround();

    void CheckGround()
    {
        if (_collider == null) return;
        var b = _collider.bounds;
        float radius = b.extents.X - 0.01f;
        // The body's own layer is left out of the cast, so any hit is something else under it.
        if (Physics.SphereCast(b.center, radius, -Vector3.UnitY, out _, b.extents.Y - radius * 0.5f, ZombieLayers.World, QueryTriggerInteraction.Ignore))
            _isGrounded = true;
    }

    bool CheckCollisionsWithWalls(Vector3 velocity)
    {
        if (_isGrounded || _collider == null || velocity.LengthSquared() < 1e-8f) return false;
        var b = _collider.bounds;
        float radius = _collider.radius;
        var half = new Vector3(0f, _collider.height * 0.5f - radius, 0f);
        // What the capsule already rests on (the floor, found at distance 0) is no wall: only a hit ahead that
        // faces sideways stops the body.
        return Physics.CapsuleCast(b.center + half, b.center - half, radius, Vector3.Normalize(velocity), out var hit, radius * 0.04f,
            ZombieLayers.World, QueryTriggerInteraction.Ignore) && hit.distance > 0f && MathF.Abs(hit.normal.Y) < 0.7f;
    }

    public override void Update()
    {
        if (arms != null) arms.position = transform.position + transform.TransformVector(armPosition);
        PlayFootstepSounds();
    }

    void PlayFootstepSounds()
    {
        if (_audioSource == null || _rigidbody == null) return;
        if (_isGrounded && _rigidbody.velocity.LengthSquared() > 0.1f)
        {
            if (!_audioSource.isPlaying) _audioSource.Play();
        }
        else if (_audioSource.isPlaying) _audioSource.Pause();
    }

    /// <summary>A value eased towards its target by a critically damped step.</summary>
    public sealed class SmoothVelocity
    {
        float _current;
        float _currentVelocity;

        public float Update(float target, float smoothTime, float deltaTime) =>
            _current = GameMath.SmoothDamp(_current, target, ref _currentVelocity, smoothTime, deltaTime);

        public float Current { get => _current; set => _current = value; }
    }

    /// <summary>An angle eased towards its target, the short way round.</summary>
    public sealed class SmoothRotation(float startAngle)
    {
        float _current = startAngle;
        float _currentVelocity;

        public float Update(float target, float smoothTime, float deltaTime) =>
            _current = GameMath.SmoothDamp(_current, _current + GameMath.DeltaAngle(_current, target), ref _currentVelocity, smoothTime, deltaTime);

        public float Current { set => _current = value; }
    }
}
