/*
 * Start finds the player above this object and the poser beside it, then Update reads the player's
 * direction and the game state each frame to pick the pose and the hop.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>The runner's figure: runs with a little bounce on a surface, spreads its arms in a flight.</summary>
public sealed class RunnerBounce : Component
{
    OrvikPlayer? player;
    CharacterPoser? poser;
    float phase, baseY;

    public override void Start()
    {
        player = GetComponentInParent<OrvikPlayer>();
        poser = GetComponent<CharacterPoser>();
        // Hops are added to this resting height, so they never accumulate.
        baseY = transform.localPosition.Y;
        if (poser != null) poser.forceAction = true;
    }

    public override void Update()
    {
        if (player == null) return;
        bool flying = player.direction != MoveDirection.Bottom;
        bool running = OrvikGameManager.Instance is { gameState: GameState.Playing };
        if (poser != null) poser.action = flying ? CharacterAction.Fly : running ? CharacterAction.Run : CharacterAction.Idle;
        phase += Time.deltaTime * (running && !flying ? 12f : 0f);
        // At 12 radians a second the absolute sine peaks about every 0.26 s, 0.12 up; flying or
        // idling drops straight to baseY.
        float hop = running && !flying ? MathF.Abs(MathF.Sin(phase)) * 0.12f : 0f;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, baseY + hop, p.Z);
    }
}
