using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>The animation state machines of the hero, the enemies and the axe, shared by every copy.</summary>
static class Animators
{
    static AnimatorController? hero, enemy, axe;

    /// <summary>Runs while "isRunning"; "Attack_A/B/C" and "GetHit" play once and return; "ishit" falls dead.</summary>
    public static AnimatorController Hero => hero ??= MakeHero();

    /// <summary>Stands until "AimAndShoot" is played; "isdead" falls.</summary>
    public static AnimatorController Enemy => enemy ??= MakeEnemy();

    /// <summary>Hangs still until the trigger "Attack" swings it once.</summary>
    public static AnimatorController Axe => axe ??= MakeAxe();

    static AnimatorController MakeHero()
    {
        var c = new AnimatorController("Hero").AddBool("isRunning").AddBool("ishit");
        var l = c.BaseLayer;
        l.AddState("Idle", 1f, loop: true);
        l.AddState("Run", 0.5f, loop: true);
        foreach (var a in new[] { "Attack_A", "Attack_B", "Attack_C" }) l.AddState(a, 0.35f, next: "Idle");
        l.AddState("GetHit", 0.4f, next: "Idle");
        l.AddState("Death", 1f);
        l.AddTransition("Idle", "Run").When("isRunning");
        l.AddTransition("Run", "Idle").WhenNot("isRunning");
        l.AddAnyStateTransition("Death").When("ishit");
        return c;
    }

    static AnimatorController MakeEnemy()
    {
        var c = new AnimatorController("Enemy").AddBool("isdead");
        var l = c.BaseLayer;
        l.AddState("Idle", 1.2f, loop: true);
        l.AddState("AimAndShoot", 0.8f, next: "Idle");
        l.AddState("Death", 1f);
        l.AddAnyStateTransition("Death").When("isdead");
        return c;
    }

    static AnimatorController MakeAxe()
    {
        var c = new AnimatorController("Axe").AddTrigger("Attack");
        var l = c.BaseLayer;
        l.AddState("Idle", 1f, loop: true);
        l.AddState("Swing", 0.9f, next: "Idle");
        l.AddAnyStateTransition("Swing").When("Attack");
        return c;
    }
}
