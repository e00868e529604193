using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>The swinging axe: swings whenever the player puts a finger down.</summary>
public sealed class OrvikAxeControl : Component
{
    public Animator? anim;

    public override void Start() => anim = GetComponent<Animator>();

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0)) anim?.SetTrigger("Attack");
    }
}
