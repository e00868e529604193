using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>One live particle, as the window draws it.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    /// <summary>The colour now: the start colour times the colour over life.</summary>
    public Color color;
    /// <summary>The size now: the start size times the size over life.</summary>
    public float size;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}

/// <summary>A particle that hit a collider during the last update.</summary>
public struct ParticleCollisionEvent
{
    public Vector3 intersection;
    public Vector3 normal;
    /// <summary>The particle's velocity as it hit.</summary>
    public Vector3 velocity;
    public Collider colliderComponent;
}

/// <summary>
/// Emits particles from its object along its forward axis (in a cone of <see cref="shapeAngle"/> degrees),
/// moves them under gravity, fades their colour and size over life and, with <see cref="collision"/> on,
/// bounces them off colliders and tells the objects they hit through OnParticleCollision (the hit object
/// gets this system's object, this object gets the hit one). <see cref="GetCollisionEvents"/> gives the
/// hits of the last update with each particle's velocity, so a blast can push what it reaches.
/// Nothing is allocated per frame once the buffers exist.
/// </summary>
public sealed class ParticleSystem : Component
{
    // ----- main settings -----
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    /// <summary>Multiplies the world's gravity for the particles (0 = none).</summary>
    public float gravityModifier;
    public int maxParticles = 1000;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    /// <summary>Half-angle of the emission cone in degrees (0 = straight along forward, 180 = all around).</summary>
    public float shapeAngle = 25f;
    /// <summary>Particles start this far from the centre, spread over a disc across the cone.</summary>
    public float shapeRadius;

    // ----- over life (two-point gradients) -----
    public bool useColorOverLifetime;
    public Color colorOverLifetimeStart = Color.white;
    public Color colorOverLifetimeEnd = Color.white;
    public bool useSizeOverLifetime;
    public float sizeOverLifetimeStart = 1f;
    public float sizeOverLifetimeEnd = 1f;

    // ----- collision -----
    public bool collision;
    public int collidesWith = Layers.AllLayers;
    /// <summary>Share of the speed along the normal kept on a bounce (0 = stops against the surface).</summary>
    public float bounce;
    /// <summary>Share of the particle's life lost on each hit (1 = dies on the first hit).</summary>
    public float lifetimeLoss;
    public bool sendCollisionMessages = true;
    /// <summary>Each hit pushes a body with the particle's velocity times this (an impulse); 0 leaves it to the game.</summary>
    public float colliderForce;

    /// <summary>Seed of the system's own random stream, so that effects do not disturb the game's.</summary>
    public ulong randomSeed = 1;

    Particle[] buffer = [];
    int count;
    float emitDebt;
    float playTime;
    bool playing;
    bool emitting;
    Rng? rng;
    ParticleCollisionEvent[] events = new ParticleCollisionEvent[64];
    GameObject?[] eventTargets = new GameObject?[64];
    int eventCount;
    HashSet<GameObject> told = new();

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;
    public float time => playTime;

    /// <summary>The live particles (valid until the next update).</summary>
    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, count);

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many.</summary>
    public int GetParticles(Particle[] destination)
    {
        int n = Math.Min(destination.Length, count);
        Array.Copy(buffer, destination, n);
        return n;
    }

    public override void Awake()
    {
        rng ??= new Rng(randomSeed);
        EnsureBuffer();
    }

    // Started on the first frame rather than on creation, so that settings made right after adding
    // the component (playOnAwake among them) count.
    public override void Start()
    {
        EnsureBuffer();
        if (playOnAwake && !playing) Play();
    }

    protected internal override void OnCopied(Component original)
    {
        rng = new Rng(randomSeed);
        buffer = new Particle[buffer.Length];
        count = 0; emitDebt = 0f; playTime = 0f; playing = emitting = false;
        events = new ParticleCollisionEvent[64];
        eventTargets = new GameObject?[64];
        eventCount = 0;
        told = new HashSet<GameObject>();
    }

    void EnsureBuffer()
    {
        int cap = Math.Max(1, maxParticles);
        if (buffer.Length != cap)
        {
            var next = new Particle[cap];
            count = Math.Min(count, cap);
            Array.Copy(buffer, next, count);
            buffer = next;
        }
    }

    public void Play()
    {
        if (!playing) { playTime = 0f; emitDebt = 0f; }
        playing = true; emitting = true;
    }

    /// <summary>Stops emitting; the live particles play out unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
        if (count == 0) playing = false;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="emitCount"/> particles at once, playing or not.</summary>
    public void Emit(int emitCount)
    {
        rng ??= new Rng(randomSeed);
        EnsureBuffer();
        for (int i = 0; i < emitCount && count < buffer.Length; i++) Spawn();
        if (count > 0) playing = true;
    }

    void Spawn()
    {
        var t = transform;
        var r = rng!;
        // A direction within the cone around +z, turned into the world by the object's rotation.
        float cosMax = MathF.Cos(Math.Clamp(shapeAngle, 0f, 180f) * (MathF.PI / 180f));
        float z = 1f - r.Value * (1f - cosMax);
        float phi = r.Value * 2f * MathF.PI;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
        var dir = Vector3.Transform(local, t.rotation);
        var offset = Vector3.Zero;
        if (shapeRadius > 0f)
        {
            var disc = r.InsideUnitCircle() * shapeRadius;
            offset = Vector3.Transform(new Vector3(disc.X, disc.Y, 0f), t.rotation);
        }
        ref var p = ref buffer[count++];
        p.position = t.position + offset;
        p.velocity = dir * startSpeed;
        p.startLifetime = MathF.Max(1e-3f, startLifetime);
        p.remainingLifetime = p.startLifetime;
        p.startSize = startSize;
        p.startColor = startColor;
        p.color = useColorOverLifetime ? startColor * colorOverLifetimeStart : startColor;
        p.size = useSizeOverLifetime ? startSize * sizeOverLifetimeStart : startSize;
    }

    /// <summary>Hits of the last update on <paramref name="other"/> (or on anything when null); returns how many.</summary>
    public int GetCollisionEvents(GameObject? other, List<ParticleCollisionEvent> output)
    {
        output.Clear();
        for (int i = 0; i < eventCount; i++)
            if (other == null || eventTargets[i] == other) output.Add(events[i]);
        return output.Count;
    }

    public override void Update() => Simulate(owner!.Engine!.Clock.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        eventCount = 0;
        if (dt <= 0f) return;
        if (playing && emitting)
        {
            playTime += dt;
            if (!loop && playTime >= duration) emitting = false;
            else
            {
                emitDebt += MathF.Max(0f, emissionRate) * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                if (n > 0) Emit(n);
            }
        }
        if (count == 0) { if (!emitting) playing = false; return; }

        var world = collision ? owner!.Engine!.GetSystem<PhysicsWorld>() : null;
        var g = (owner!.Engine!.FindSystem<PhysicsWorld>()?.gravity ?? new Vector3(0f, -9.81f, 0f)) * gravityModifier;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) { buffer[i] = buffer[--count]; i--; continue; }
            p.velocity += g * dt;
            var step = p.velocity * dt;
            if (world != null && step.LengthSquared() > 1e-12f)
            {
                float len = step.Length();
                // Cast from a hair behind the particle: one resting exactly on a surface must still hit it.
                const float back = 1e-3f;
                if (world.Raycast(p.position - step * (back / len), step, out var hit, len + back, collidesWith, QueryTriggerInteraction.Ignore))
                {
                    OnHit(ref p, hit);
                    if (p.remainingLifetime <= 0f) { buffer[i] = buffer[--count]; i--; continue; }
                    p.position = hit.point + hit.normal * 1e-3f;
                    var vn = Vector3.Dot(p.velocity, hit.normal) * hit.normal;
                    p.velocity = p.velocity - vn - vn * Math.Clamp(bounce, 0f, 1f);
                }
                else p.position += step;
            }
            else p.position += step;
            float age = p.normalizedAge;
            p.color = useColorOverLifetime ? p.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, age) : p.startColor;
            p.size = useSizeOverLifetime ? p.startSize * GameMath.Lerp(sizeOverLifetimeStart, sizeOverLifetimeEnd, age) : p.startSize;
        }
        if (count == 0 && !emitting) playing = false;
        if (sendCollisionMessages && eventCount > 0) SendMessages();
    }

    void OnHit(ref Particle p, RaycastHit hit)
    {
        if (lifetimeLoss > 0f) p.remainingLifetime -= p.startLifetime * Math.Clamp(lifetimeLoss, 0f, 1f);
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
            Array.Resize(ref eventTargets, eventTargets.Length * 2);
        }
        events[eventCount] = new ParticleCollisionEvent { intersection = hit.point, normal = hit.normal, velocity = p.velocity, colliderComponent = hit.collider };
        eventTargets[eventCount++] = hit.collider.gameObject;
        if (colliderForce > 0f && hit.collider.attachedRigidbody is { isKinematic: false } rb)
            rb.AddForceAtPosition(p.velocity * colliderForce, hit.point, ForceMode.Impulse);
    }

    void SendMessages()
    {
        var self = owner!;
        told.Clear();
        for (int i = 0; i < eventCount; i++)
        {
            var target = eventTargets[i]!;
            // One message per object and update, as for contacts.
            if (!told.Add(target)) continue;
            Notify(target, self);
            var rbObject = events[i].colliderComponent.attachedRigidbody?.owner;
            if (rbObject != null && rbObject != target) Notify(rbObject, self);
            Notify(self, target);
        }
    }

    void Notify(GameObject receiver, GameObject other)
    {
        var list = receiver.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (receiver.destroyed || !receiver.activeInHierarchy) return;
            var c = list[i];
            if (c.destroyed || c is Transform || c == this) continue;
            try { c.OnParticleCollision(other); }
            catch (Exception e) { owner!.Engine!.ReportHookException(c, nameof(OnParticleCollision), e); }
        }
    }
}
