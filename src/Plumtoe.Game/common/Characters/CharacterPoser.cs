using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>
/// Poses a <see cref="CharacterRig"/> every frame after the per-frame updates from its <see cref="Animator"/>:
/// the current state's name picks the action (see <see cref="CharacterPose.Classify"/>), its normalized time
/// drives the motion. Upper layers with weight over the arms (shooting over a run), a bool "IsSliding"
/// turns a run into a slide and changes of a float "offsetx" lean the body into the turn. Without an
/// animator it plays <see cref="action"/> on its own clock. Switches between actions blend briefly.
/// </summary>
public sealed class CharacterPoser : Component
{
    /// <summary>Used when there is no animator, or always when <see cref="forceAction"/> is set.</summary>
    public CharacterAction action = CharacterAction.Idle;
    public bool forceAction;
    /// <summary>Seconds over which one pose turns into the next.</summary>
    public float blendSeconds = 0.15f;
    public string slideParameter = "IsSliding";
    public string leanParameter = "offsetx";

    CharacterRig? rig;
    Animator? animator;
    AnimatorController? seenController;
    int slideHash, leanHash;
    bool hasSlide, hasLean;
    float lastLean = float.NaN, lean;

    int stateHash;
    int upperHash;
    CharacterAction upperAction;
    int upperVariant;
    CharacterAction current = CharacterAction.Idle;
    int variant;
    float ownClock;

    CharacterPose applied, blendFrom;
    float blend = 1f;
    bool posedOnce;
    // What each part was last given and what it held right after, in the order Apply writes them.
    readonly Written[] written = new Written[8];

    public CharacterAction currentAction => current;

    public override void Start() => Bind();

    void Bind()
    {
        rig ??= GetComponent<CharacterRig>();
        if (animator == null || !animator.IsAlive) animator = GetComponentInParent<Animator>();
        var c = animator?.runtimeAnimatorController;
        if (c == seenController) return;
        seenController = c;
        if (animator == null) { hasSlide = hasLean = false; return; }
        slideHash = Animator.StringToHash(slideParameter);
        leanHash = Animator.StringToHash(leanParameter);
        hasSlide = animator.HasParameter(slideParameter);
        hasLean = animator.HasParameter(leanParameter);
        lastLean = float.NaN;
    }

    public override void LateUpdate()
    {
        Bind();
        if (rig == null || !rig.IsComplete) return;
        float dt = Time.deltaTime;

        CharacterAction act = action;
        int v = 0, hash = 0;
        float t, phase, seconds;
        AnimatorStateInfo info = default;
        bool fromAnimator = !forceAction && animator != null && animator.layerCount > 0;
        if (fromAnimator)
        {
            info = animator!.GetCurrentAnimatorStateInfo(0);
            hash = info.shortNameHash;
            if (hash != stateHash || !posedOnce) act = CharacterPose.Classify(info.name, out v);
            else { act = current; v = variant; }
            if (hasSlide && act is CharacterAction.Run or CharacterAction.Walk or CharacterAction.Idle && animator.GetBool(slideHash))
                act = CharacterAction.Slide;
            Times(info, out t, out phase, out seconds);
        }
        else
        {
            ownClock += dt;
            hash = (int)act + 1;
            t = GameMath.Clamp01(ownClock);
            phase = ownClock / 0.7f * 2f * MathF.PI;
            seconds = ownClock;
        }

        if (act != current || hash != stateHash || !posedOnce)
        {
            if (act != current || !posedOnce) { blendFrom = applied; blend = posedOnce ? 0f : 1f; }
            if (!fromAnimator && act != current) ownClock = 0f;
            current = act;
            variant = v;
            stateHash = hash;
        }

        var pose = CharacterPose.For(current, variant, t, phase, seconds, rig.kind, rig.item);
        if (fromAnimator) LayerArms(ref pose);
        if (fromAnimator && hasLean) Lean(ref pose, dt);

        if (blend < 1f)
        {
            blend = blendSeconds > 0f ? MathF.Min(1f, blend + dt / blendSeconds) : 1f;
            pose = CharacterPose.Lerp(blendFrom, pose, GameMath.SmoothStep(0f, 1f, blend));
        }
        Apply(pose);
        applied = pose;
        posedOnce = true;
    }

    // A looping state counts cycles through its normalized time; a one-off state runs 0..1 and holds.
    static void Times(in AnimatorStateInfo info, out float t, out float phase, out float seconds)
    {
        float n = info.normalizedTime;
        float len = info.length > 1e-4f ? info.length : 1f;
        seconds = n * len;
        t = info.loop ? n - MathF.Floor(n) : GameMath.Clamp01(n);
        // Whole strides per pass so that a loop joins up; a stride lasts about 0.7 s.
        float strides = MathF.Max(1f, MathF.Round(len / 0.7f));
        float cycles = n * strides;
        phase = (cycles - MathF.Floor(cycles)) * 2f * MathF.PI;
    }

    // An upper layer doing an arm action (shooting, striking, flinching) takes over the arms by its weight.
    void LayerArms(ref CharacterPose pose)
    {
        var a = animator!;
        for (int li = 1; li < a.layerCount; li++)
        {
            float w = a.GetLayerWeight(li);
            if (w <= 0f) continue;
            var info = a.GetCurrentAnimatorStateInfo(li);
            if (info.name == null) continue;
            if (info.shortNameHash != upperHash)
            {
                upperHash = info.shortNameHash;
                upperAction = CharacterPose.Classify(info.name, out upperVariant);
            }
            var act = upperAction;
            int v = upperVariant;
            if (act is not (CharacterAction.Shoot or CharacterAction.Attack or CharacterAction.Hit)) continue;
            Times(info, out float t, out float ph, out float sec);
            var upper = CharacterPose.For(act, v, t, ph, sec, rig!.kind, rig.item);
            pose.armL = Vector3.Lerp(pose.armL, upper.armL, w);
            pose.armR = Vector3.Lerp(pose.armR, upper.armR, w);
            pose.head = Vector3.Lerp(pose.head, upper.head, w);
            pose.handR = Vector3.Lerp(pose.handR, upper.handR, w);
        }
    }

    void Lean(ref CharacterPose pose, float dt)
    {
        float x = animator!.GetFloat(leanHash);
        float target = 0f;
        if (!float.IsNaN(lastLean) && dt > 0f) target = GameMath.Clamp(-(x - lastLean) / dt * 4f, -20f, 20f);
        lastLean = x;
        lean = GameMath.Lerp(lean, target, dt > 0f ? MathF.Min(1f, dt * 8f) : 0f);
        pose.body.Z += lean;
    }

    // A part that already holds exactly what this pose would give it is not written again: most of a pose
    // holds still from frame to frame (an idle figure sways only its body and arms, a fallen one nothing), and
    // each write marks the part's whole subtree as moved.
    void Apply(in CharacterPose p)
    {
        var r = rig!;
        float scale = r.height / 1.8f;
        var at = r.restModel + p.offset * scale;
        if (!SameBits(r.model!.localPosition, at)) r.model.localPosition = at;
        Rotate(r.model, p.model, ref written[0]);
        Rotate(r.body!, p.body, ref written[1]);
        Rotate(r.head!, p.head, ref written[2]);
        Rotate(r.armL!, p.armL, ref written[3]);
        Rotate(r.armR!, p.armR, ref written[4]);
        Rotate(r.legL!, p.legL, ref written[5]);
        Rotate(r.legR!, p.legR, ref written[6]);
        if (r.handR != null) Rotate(r.handR, p.handR, ref written[7]);
    }

    struct Written
    {
        public Transform? part;
        public Vector3 euler;
        public Quaternion held;
    }

    static void Rotate(Transform part, Vector3 euler, ref Written w)
    {
        if (ReferenceEquals(w.part, part) && SameBits(euler, w.euler) && SameBits(part.localRotation, w.held)) return;
        part.localRotation = GameMath.Euler(euler);
        w = new Written { part = part, euler = euler, held = part.localRotation };
    }

    static bool SameBits(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    static bool SameBits(Quaternion a, Quaternion b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
