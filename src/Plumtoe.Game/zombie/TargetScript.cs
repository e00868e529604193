using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>A shooting target: hit once by a bullet or a blast, it folds down.</summary>
public sealed class TargetScript : Component
{
    public bool isHit;

    public void Hit()
    {
        if (isHit) return;
        isHit = true;
        GetComponent<Animator>()?.Play("target_down");
    }
}
