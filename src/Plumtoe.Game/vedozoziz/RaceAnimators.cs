using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>The runners' animation state machine, shared by every runner of the race.</summary>
static class RaceAnimators
{
    static AnimatorController? runner, slider;

    /// <summary>The slide riders: "Bouee" rides on the ring, "Planer" glides, "Jump" leaps into the pool.</summary>
    public static AnimatorController Slider => slider ??= MakeSlider();

    static AnimatorController MakeSlider()
    {
        var c = new AnimatorController("Slider");
        var l = c.BaseLayer;
        l.AddState("Bouee", 1f, loop: true);
        l.AddState("Planer", 0.9f, loop: true);
        l.AddState("Jump", 0.8f);
        return c;
    }

    /// <summary>
    /// "Run" loops (a slide while "IsSliding"), "Flying" loops, "Victory" dances on, "Idle" stands; the three
    /// hit states play once and run on.
    /// </summary>
    public static AnimatorController Runner => runner ??= MakeRunner();

    static AnimatorController MakeRunner()
    {
        var c = new AnimatorController("Runner").AddBool("IsSliding").AddFloat("offsetx");
        var l = c.BaseLayer;
        l.AddState("Run", 0.45f, loop: true);
        l.AddState("Idle", 1.2f, loop: true);
        l.AddState("Flying", 0.9f, loop: true);
        l.AddState("Victory", 0.8f, loop: true);
        foreach (var hit in new[] { "GetHitWhenRun", "GetHitWhenSlide", "GetHitByPlayer" }) l.AddState(hit, 0.4f, next: "Run");
        return c;
    }
}
