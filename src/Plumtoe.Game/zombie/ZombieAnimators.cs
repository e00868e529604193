using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>The animation state machines of the zombies and of the two weapons, shared by every copy.</summary>
static class ZombieAnimators
{
    static AnimatorController? zombie, rifle, handgun;

    /// <summary>
    /// One of four idle poses by "idlePos", chasing on "Runing", biting on "Biting", falling on "Death"
    /// (the state "Death" marks a dead zombie).
    /// </summary>
    public static AnimatorController Zombie => zombie ??= MakeZombie();

    /// <summary>The automatic gun: "Fire", "GrenadeThrow", the two reloads and "Inspect", each back to "Idle".</summary>
    public static AnimatorController Rifle => rifle ??= MakeWeapon("Rifle", false);

    /// <summary>The handgun: as the rifle, with aiming, knife attacks, the second hand and the empty-slide layer.</summary>
    public static AnimatorController Handgun => handgun ??= MakeWeapon("Handgun", true);

    static readonly string[] Idles = ["Idle1", "Idle2", "Idle3", "Idle4"];

    static AnimatorController MakeZombie()
    {
        var c = new AnimatorController("Zombie").AddInt("idlePos").AddBool("Runing").AddBool("Biting").AddBool("Death");
        var l = c.BaseLayer;
        foreach (var idle in Idles) l.AddState(idle, 1.6f, loop: true);
        l.AddState("Run", 0.7f, loop: true);
        l.AddState("Bite", 0.6f, loop: true);
        l.AddState("Death", 0.9f);
        for (int i = 1; i < Idles.Length; i++) l.AddTransition(Idles[0], Idles[i]).WhenEquals("idlePos", i);
        foreach (var idle in Idles)
        {
            l.AddTransition(idle, "Bite").When("Biting");
            l.AddTransition(idle, "Run").When("Runing");
        }
        l.AddTransition("Run", "Bite").When("Biting");
        l.AddAnyStateTransition("Death").When("Death");
        return c;
    }

    static AnimatorController MakeWeapon(string name, bool handgun)
    {
        var c = new AnimatorController(name).AddBool("Holster").AddBool("Run");
        var l = c.BaseLayer;
        l.AddState("Idle", 2f, loop: true);
        l.AddState("Fire", 0.12f, next: "Idle");
        l.AddState("GrenadeThrow", 0.9f, next: "Idle");
        l.AddState("Reload Out Of Ammo", 1.1f, next: "Idle");
        l.AddState("Reload Ammo Left", 0.9f, next: "Idle");
        l.AddState("Inspect", 1.8f, next: "Idle");
        if (!handgun) return c;
        c.AddBool("Aim").AddBool("Walk").AddBool("Out Of Ammo Slider").AddTrigger("Inspect");
        l.AddState("FireRight", 0.12f, next: "Idle");
        l.AddState("Knife Attack 1", 0.5f, next: "Idle");
        l.AddState("Knife Attack 2", 0.6f, next: "Idle");
        l.AddAnyStateTransition("Inspect").When("Inspect");
        var slide = c.AddLayer("Slide", 0f);
        slide.AddState("Slide Back", 1f, loop: true);
        return c;
    }
}
