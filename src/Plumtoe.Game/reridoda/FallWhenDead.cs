using Plumtoe.Game.Common;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// A dead enemy's animator is switched off, so its figure would freeze mid-aim; this lets it play the
/// death fall instead while its body tumbles.
/// </summary>
sealed class FallWhenDead : Component
{
    OrvikEnemy? enemy;
    CharacterPoser? poser;

    public override void Start()
    {
        enemy = GetComponentInParent<OrvikEnemy>();
        poser = GetComponent<CharacterPoser>();
    }

    public override void Update()
    {
        if (enemy == null || poser == null || !enemy.isdead || poser.forceAction) return;
        poser.forceAction = true;
        poser.action = CharacterAction.Death;
        enabled = false;
    }
}
