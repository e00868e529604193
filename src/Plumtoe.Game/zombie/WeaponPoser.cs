using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// Moves the drawn gun by its weapon's animation state: a kick on each shot, the dip and turn of a reload, the
/// gun lowered while the other hand throws a grenade, a roll while it is inspected, a slow breath at rest and
/// the bob of the walk. Only the model moves; the weapon object itself keeps its sway.
/// </summary>
public sealed class WeaponPoser : Component
{
    public Animator? weapon;
    public Transform? model;
    /// <summary>The thrown grenade in the free hand, shown while the throw plays.</summary>
    public GameObject? throwHand;
    public Rigidbody? body;

    Vector3 restPosition;
    Quaternion restRotation;
    float walkPhase;

    static readonly int Fire = Animator.StringToHash("Fire");
    static readonly int FireRight = Animator.StringToHash("FireRight");
    static readonly int Throw = Animator.StringToHash("GrenadeThrow");
    static readonly int ReloadEmpty = Animator.StringToHash("Reload Out Of Ammo");
    static readonly int ReloadLeft = Animator.StringToHash("Reload Ammo Left");
    static readonly int Inspect = Animator.StringToHash("Inspect");
    static readonly int Knife1 = Animator.StringToHash("Knife Attack 1");
    static readonly int Knife2 = Animator.StringToHash("Knife Attack 2");

    public override void Start()
    {
        if (model == null) return;
        restPosition = model.localPosition;
        restRotation = model.localRotation;
    }

    public override void LateUpdate()
    {
        if (model == null || weapon == null || weapon.layerCount == 0) return;
        var state = weapon.GetCurrentAnimatorStateInfo(0);
        float t = GameMath.Clamp01(state.normalizedTime);
        float bump = MathF.Sin(t * MathF.PI);
        Vector3 offset = Vector3.Zero, euler = Vector3.Zero;
        int h = state.shortNameHash;
        if (h == Fire || h == FireRight)
        {
            float kick = 1f - t;
            offset = new Vector3(0, 0.01f, -0.05f) * kick;
            euler = new Vector3(-5f * kick, 0, 0);
        }
        else if (h == ReloadEmpty || h == ReloadLeft)
        {
            offset = new Vector3(0, -0.05f, 0) * bump;
            euler = new Vector3(12f, 0, 28f) * bump;
        }
        else if (h == Throw)
        {
            offset = new Vector3(0.05f, -0.3f, 0) * bump;
            euler = new Vector3(25f, 0, 0) * bump;
        }
        else if (h == Inspect) euler = new Vector3(0, 30f, -50f) * bump;
        else if (h == Knife1 || h == Knife2) offset = new Vector3(-0.1f, 0, 0.2f) * bump;
        else offset = new Vector3(0, MathF.Sin(state.normalizedTime * MathF.PI * 2f) * 0.004f, 0);

        // The walk bobs the gun in a figure of eight, in step with the body's speed.
        float speed = body != null ? new Vector2(body.velocity.X, body.velocity.Z).Length() : 0f;
        walkPhase += speed * Time.deltaTime * 1.9f;
        float bob = GameMath.Clamp01(speed / 5f);
        offset += new Vector3(MathF.Sin(walkPhase) * 0.012f, MathF.Abs(MathF.Cos(walkPhase)) * -0.015f, 0) * bob;

        model.localPosition = restPosition + offset;
        model.localRotation = restRotation * GameMath.Euler(euler);
        if (throwHand != null)
        {
            bool show = h == Throw && t < 0.6f;
            if (throwHand.activeSelf != show) throwHand.SetActive(show);
        }
    }
}
