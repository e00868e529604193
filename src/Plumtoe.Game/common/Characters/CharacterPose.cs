/*
 * Turns the name of an animation state into joint angles by formula, without stored keyframes.
 * Classify picks an action and a variant from the name, and For computes the pose from those and
 * the time, handing strikes to Attack. CharacterPoser calls For in its LateUpdate, blends with
 * Lerp when the action changes and writes the result to the rig. Nothing here remembers earlier
 * frames, so equal inputs give an equal pose, and smooth switching is left to the caller.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>What a character is doing, as read from the name of its animation state.</summary>
public enum CharacterAction { Idle, Walk, Run, Attack, Hit, Death, Jump, Fly, Dance, Shoot, Climb, Slide, Sit }

/// <summary>
/// Joint angles (Euler degrees) of a shape-built character plus an offset of the whole model, in the
/// character's own frame. Limbs hang down at zero; a negative x swings a limb forward, a positive z
/// turns the right arm out (the left arm outwards is negative); a positive body x leans forward and a
/// negative model x lays the whole character on its back.
/// </summary>
public struct CharacterPose
{
    /// <summary>
    /// All zeros is the rest pose. The offset is measured for a figure 1.8 tall:
    /// CharacterPoser.Apply multiplies it by height / 1.8, so 0.3 becomes 0.15 at height 0.9.
    /// </summary>
    public Vector3 model, offset, body, head, armL, armR, legL, legR;
    /// <summary>The right wrist: a positive x tips a held sword or gun down towards the arm's front.</summary>
    public Vector3 handR;

    /// <summary>
    /// Blends each angle as a plain number, not by the shortest turn: -175 to 175 would swing
    /// through 0. Poses that blend into each other should therefore keep an angle on the same side.
    /// A joint added to the struct must be added here too, or it drops to zero during blends.
    /// </summary>
    public static CharacterPose Lerp(in CharacterPose a, in CharacterPose b, float t) => new()
    {
        model = Vector3.Lerp(a.model, b.model, t),
        offset = Vector3.Lerp(a.offset, b.offset, t),
        body = Vector3.Lerp(a.body, b.body, t),
        head = Vector3.Lerp(a.head, b.head, t),
        armL = Vector3.Lerp(a.armL, b.armL, t),
        armR = Vector3.Lerp(a.armR, b.armR, t),
        legL = Vector3.Lerp(a.legL, b.legL, t),
        legR = Vector3.Lerp(a.legR, b.legR, t),
        handR = Vector3.Lerp(a.handR, b.handR, t),
    };

    /// <summary>Which action a state name stands for, and which of several takes ("Attack2", "Attack_C") it is.</summary>
    public static CharacterAction Classify(string? stateName, out int variant)
    {
        // Set before the early return, so an empty or unmarked name gives take 0.
        variant = 0;
        if (string.IsNullOrEmpty(stateName)) return CharacterAction.Idle;
        char last = stateName[^1];
        // Only the last character counts, folded into 0..2 because Attack has three takes:
        // "Attack2" gives 1, "Attack4" gives (4 - 1) % 3 = 0, and a final 0 leaves 0. Letters work
        // alike but need a separator before them, so that the k of "Attack" is not taken for a
        // mark.
        if (last is >= '1' and <= '9') variant = (last - '1') % 3;
        else if (stateName.Length >= 2 && stateName[^2] is '_' or ' ' && char.ToUpperInvariant(last) is >= 'A' and <= 'Z')
            variant = (char.ToUpperInvariant(last) - 'A') % 3;
        // The first keyword in table order wins, wherever it stands in the name: "JumpAttack" is
        // an attack because the attack words come before "Jump". A name matching nothing is
        // treated as idle.
        foreach (var (word, action) in Keywords)
            if (stateName.Contains(word, StringComparison.OrdinalIgnoreCase)) return action;
        return CharacterAction.Idle;
    }

    // Earlier words win: "GetHitWhenRun" is a hit, "RunningUpstair" a run, "Swing" an attack rather than a win.
    static readonly (string, CharacterAction)[] Keywords =
    [
        ("Death", CharacterAction.Death), ("Die", CharacterAction.Death), ("Dead", CharacterAction.Death), ("Fall", CharacterAction.Death),
        ("Hit", CharacterAction.Hit),
        ("Attack", CharacterAction.Attack), ("Slash", CharacterAction.Attack), ("Swing", CharacterAction.Attack), ("Bite", CharacterAction.Attack),
        ("Biting", CharacterAction.Attack), ("Knife", CharacterAction.Attack), ("Punch", CharacterAction.Attack),
        ("Shoot", CharacterAction.Shoot), ("Fire", CharacterAction.Shoot), ("Aim", CharacterAction.Shoot),
        ("Jump", CharacterAction.Jump),
        ("Fly", CharacterAction.Fly), ("Flying", CharacterAction.Fly), ("Glide", CharacterAction.Fly), ("Planer", CharacterAction.Fly),
        ("Dance", CharacterAction.Dance), ("Victory", CharacterAction.Dance), ("Win", CharacterAction.Dance), ("Celebrat", CharacterAction.Dance),
        ("Climb", CharacterAction.Climb),
        ("Slid", CharacterAction.Slide),
        ("Sit", CharacterAction.Sit), ("Ride", CharacterAction.Sit), ("Riding", CharacterAction.Sit), ("Bouee", CharacterAction.Sit),
        ("Run", CharacterAction.Run), ("Sprint", CharacterAction.Run),
        ("Walk", CharacterAction.Walk),
        ("Idle", CharacterAction.Idle),
    ];

    /// <summary>
    /// Gives the moves a soft start and stop; callers pass a fraction from 0 to 1, and 0.5 stays
    /// 0.5.
    /// </summary>
    static float Ease(float t) => GameMath.SmoothStep(0f, 1f, t);

    /// <summary>
    /// The pose for an action. <paramref name="t"/> runs 0..1 through a one-off action, <paramref name="phase"/>
    /// (radians) through the cycle of a repeating one, <paramref name="seconds"/> counts time in the state.
    /// </summary>
    public static CharacterPose For(CharacterAction action, int variant, float t, float phase, float seconds, CharacterKind kind, HeldItem item)
    {
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        bool zombie = kind == CharacterKind.Zombie;
        // Starts from rest, so each case sets only the joints it moves. An action without a case
        // would leave the character standing at rest.
        var p = new CharacterPose();
        switch (action)
        {
            case CharacterAction.Idle:
                p.body = new Vector3(2f * s, 0, 0);
                p.armL = new Vector3(-3f * s, 0, -(6f + 2f * s));
                // A sword or gun arm is held still and raised forward, while an empty hand swings
                // opposite to the left arm.
                p.armR = new Vector3(item == HeldItem.Sword ? -25f : item == HeldItem.Gun ? -15f : 3f * s, 0, 6f + 2f * s);
                break;
            case CharacterAction.Walk:
            case CharacterAction.Run:
            {
                bool run = action == CharacterAction.Run;
                float a = run ? 40f : 25f;
                // Shortens the stride to 24 degrees running and 15 walking. For a zombie this
                // shows only in the legs, since the arms are replaced after the switch.
                if (zombie) a *= 0.6f;
                p.legL = new Vector3(-a * s, 0, 0);
                p.legR = new Vector3(a * s, 0, 0);
                p.armL = new Vector3(a * 0.9f * s, 0, -8f);
                p.armR = new Vector3(-a * 0.9f * s + (item == HeldItem.Sword ? -30f : 0f), 0, 8f);
                p.body = new Vector3(run ? 12f : 3f, 6f * s, 0);
                // The body is highest when the legs pass each other (s = 0, c = ±1) and lowest at
                // full stride, which gives two bobs per cycle.
                p.offset = new Vector3(0, (run ? 0.05f : 0.02f) * MathF.Abs(c), 0);
                break;
            }
            case CharacterAction.Attack:
                p = Attack(variant, t, zombie);
                break;
            case CharacterAction.Hit:
            {
                // The flinch peaks at t = 0.35 and is over by 0.7; the clamp keeps the rest of the
                // state at neutral instead of swinging the other way.
                float k = MathF.Sin(MathF.PI * GameMath.Clamp01(t / 0.7f));
                p.body = new Vector3(-22f * k, 0, 0);
                p.head = new Vector3(-15f * k, 0, 0);
                p.armL = new Vector3(-35f * k, 0, -40f * k);
                p.armR = new Vector3(-35f * k, 0, 40f * k);
                p.legR = new Vector3(15f * k, 0, 0);
                p.offset = new Vector3(0, 0, -0.06f * k);
                break;
            }
            case CharacterAction.Death:
            {
                // Falls backwards over a fixed time, then lies still on its back.
                float f = Ease(GameMath.Clamp01(seconds / 0.7f));
                // Zero at both ends and 1 at 0.35 s, halfway down, so the knee and waist bend only
                // during the fall. Timing comes from seconds because t restarts in a looping
                // state, which would stand the body up again.
                float buckle = MathF.Sin(MathF.PI * f);
                p.model = new Vector3(-90f * f, 0, 0);
                // The model turns about its feet, so without this lift the back half of the lying
                // body would end below the ground.
                p.offset = new Vector3(0, 0.14f * f, 0);
                p.body = new Vector3(12f * buckle, 0, 0);
                p.head = new Vector3(-20f * f, 0, 10f * f);
                p.armL = new Vector3(-20f * f, 0, -75f * f);
                p.armR = new Vector3(-20f * f, 0, 75f * f);
                p.legL = new Vector3(-10f * buckle, 0, -12f * f);
                p.legR = new Vector3(0, 0, 12f * f);
                break;
            }
            case CharacterAction.Jump:
            {
                // In the air from t = 0.1 to 0.9, highest at 0.5. The crouch first grows over the
                // opening tenth (t = 0.05 gives 0.5, left leg at -25), then follows the flight at
                // 0.6 strength as a tuck.
                float air = MathF.Sin(MathF.PI * GameMath.Clamp01((t - 0.1f) / 0.8f));
                float crouch = t < 0.1f ? t / 0.1f : air * 0.6f;
                p.legL = new Vector3(-50f * crouch, 0, 0);
                p.legR = new Vector3(-20f * crouch, 0, 0);
                p.armL = new Vector3(-150f * air, 0, -15f);
                p.armR = new Vector3(-150f * air, 0, 15f);
                p.body = new Vector3(10f * crouch, 0, 0);
                p.offset = new Vector3(0, 0.25f * air, 0);
                break;
            }
            case CharacterAction.Fly:
                p.model = new Vector3(65f, 0, 0);
                p.offset = new Vector3(0, 0.3f, 0);
                p.armL = new Vector3(0, 0, -(80f + 10f * s));
                p.armR = new Vector3(0, 0, 80f + 10f * s);
                p.legL = new Vector3(10f + 5f * s, 0, -5f);
                p.legR = new Vector3(10f - 5f * s, 0, 5f);
                // Lifts the face against the 65 degree forward tilt, so that the flyer looks ahead
                // rather than at the ground.
                p.head = new Vector3(-40f, 0, 0);
                break;
            case CharacterAction.Dance:
                p.armL = new Vector3(-150f, 0, -(25f + 20f * s));
                p.armR = new Vector3(-150f, 0, 25f - 20f * s);
                // The sideways tilt runs at twice the phase, two sways for one twist of the body.
                p.body = new Vector3(0, 20f * s, 8f * MathF.Sin(2f * phase));
                p.legL = new Vector3(-15f * s, 0, -5f);
                p.legR = new Vector3(15f * s, 0, 5f);
                p.offset = new Vector3(0, 0.06f * MathF.Abs(s), 0);
                p.head = new Vector3(0, 0, -8f * s);
                break;
            case CharacterAction.Shoot:
            {
                // Aims forward; each shot kicks the arm up and back.
                float kick = MathF.Max(0f, 1f - t / 0.15f);
                // The kick is full at t = 0 and gone by 0.15: at 0.075 the arm stands at -97.5. As
                // t restarts on each pass of a looping state, every pass kicks again.
                p.armR = new Vector3(-90f - 15f * kick, 0, 0);
                p.armL = new Vector3(-80f - 10f * kick, 30f, 0);
                p.body = new Vector3(-5f * kick, -10f, 0);
                p.head = new Vector3(5f, 10f, 0);
                p.legL = new Vector3(-15f, 0, 0);
                p.legR = new Vector3(10f, 0, 0);
                break;
            }
            case CharacterAction.Climb:
                p.armL = new Vector3(-165f + 20f * s, 0, -10f);
                p.armR = new Vector3(-165f - 20f * s, 0, 10f);
                // (1 + s) / 2 maps the sine to 0..1, so a leg moves between 0 and -50 and never
                // swings behind; the other leg uses 1 - s and rises as this one drops.
                p.legL = new Vector3(-50f * (1f + s) * 0.5f, 0, 0);
                p.legR = new Vector3(-50f * (1f - s) * 0.5f, 0, 0);
                p.body = new Vector3(5f, 0, 0);
                break;
            case CharacterAction.Slide:
                p.model = new Vector3(-20f, 0, 0);
                p.offset = new Vector3(0, -0.3f, 0);
                p.legL = new Vector3(-70f, 0, -5f);
                p.legR = new Vector3(-65f, 0, 5f);
                p.armL = new Vector3(25f, 0, -35f);
                p.armR = new Vector3(25f, 0, 35f);
                break;
            case CharacterAction.Sit:
                // Lowers the body because the thighs are level at -90 and no longer hold it at
                // standing height.
                p.offset = new Vector3(0, -0.4f, 0);
                p.legL = new Vector3(-90f, 0, -8f);
                p.legR = new Vector3(-90f, 0, 8f);
                p.armL = new Vector3(-30f, 0, -20f - 5f * s);
                p.armR = new Vector3(-30f, 0, 20f + 5f * s);
                break;
        }
        // Must follow the switch: it replaces the arms set there, including any raised for an
        // item, but keeps legs and bob. The lean is added, so a running body goes from 12 to 20.
        if (zombie && action is CharacterAction.Idle or CharacterAction.Walk or CharacterAction.Run)
        {
            // The undead reach forward with both arms and sway.
            p.armL = new Vector3(-80f + 6f * s, 0, -5f);
            p.armR = new Vector3(-80f - 6f * s, 0, 5f);
            p.head = new Vector3(10f, 0, 10f + 5f * s);
            p.body.X += 8f;
        }
        return p;
    }

    /// <summary>
    /// Blends three key poses: ready to wind-up until t = 0.35, on to the strike until 0.6, then
    /// back to ready. Beginning and ending on the same pose lets a repeated attack join up.
    /// </summary>
    static CharacterPose Attack(int variant, float t, bool zombie)
    {
        var ready = new CharacterPose
        {
            armL = new Vector3(-30f, 0, -20f), armR = new Vector3(-40f, 0, 10f),
            legL = new Vector3(-20f, 0, 0), legR = new Vector3(15f, 0, 0), body = new Vector3(8f, 0, 0),
        };
        // Poses are structs, so these are separate copies, and the takes below change only the
        // joints that differ from ready.
        CharacterPose wind = ready, strike = ready;
        if (zombie)
        {
            // A lunge and a bite: both arms grab forward.
            ready.armL = new Vector3(-85f, 0, -5f); ready.armR = new Vector3(-85f, 0, 5f);
            // Copied again because the copies made above still hold the old arms of ready.
            wind = ready; wind.armL.X = wind.armR.X = -115f; wind.body.X = -5f;
            strike = ready; strike.armL.X = strike.armR.X = -60f; strike.body.X = 25f; strike.head.X = 20f;
            strike.offset = new Vector3(0, 0, 0.12f);
        }
        else switch (variant)
        {
            case 0: // a flat slash from right to left
                wind.armR = new Vector3(-95f, 75f, 0); wind.body = new Vector3(8f, 25f, 0); wind.handR = new Vector3(60f, 0, 0);
                strike.armR = new Vector3(-85f, -60f, 0); strike.body = new Vector3(15f, -30f, 0); strike.handR = new Vector3(70f, 0, 0);
                break;
            case 1: // an overhead chop
                wind.armR = new Vector3(-175f, 0, 5f); wind.armL = new Vector3(-150f, 0, -10f); wind.body = new Vector3(-10f, 0, 0);
                strike.armR = new Vector3(-35f, 0, 0); strike.armL = new Vector3(-40f, 0, -10f); strike.body = new Vector3(25f, 0, 0);
                strike.handR = new Vector3(40f, 0, 0);
                break;
            // Takes every variant other than 0 and 1; Classify yields only 2 here.
            default: // a coiled thrust
                wind.armR = new Vector3(-60f, 40f, 20f); wind.body = new Vector3(5f, 35f, 0); wind.handR = new Vector3(60f, 0, 0);
                strike.armR = new Vector3(-92f, -5f, 0); strike.body = new Vector3(20f, -10f, 0); strike.offset = new Vector3(0, 0, 0.15f);
                strike.handR = new Vector3(90f, 0, 0);
                break;
        }
        if (t < 0.35f) return Lerp(ready, wind, Ease(t / 0.35f));
        // Each stretch is rescaled to 0..1 and begins on the pose where the last one ended: t =
        // 0.475 gives 0.125 / 0.25 = 0.5, halfway through the blow.
        if (t < 0.6f) return Lerp(wind, strike, Ease((t - 0.35f) / 0.25f));
        return Lerp(strike, ready, Ease((t - 0.6f) / 0.4f));
    }
}
