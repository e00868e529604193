using Plumtoe.Engine;
using Plumtoe.Game.Tests.Support;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>A Vedoz Oziz level running headless as the hub leaves it (level N stored), with the race's parts at hand.</summary>
sealed class RaceRun : GameRun
{
    public RaceRun(int level, ulong seed = 7, Action<Engine.Engine>? install = null, params (string key, int value)[] store)
        : base(install: install, seed: seed, dataFolder: false) =>
        PrepareLevel(VedozOzizModule.Instance, level, store);

    public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("no race controller");
    public OrvikPlayerController Player => Controller.playerController!;
    public SplineFollower Follower => Player.parentFollower!;
    public IEnumerable<OrvikAIControllerExtendPlayer> Rivals => Controller.followers.OfType<OrvikAIControllerExtendPlayer>();

    /// <summary>The stair the player's follower rides now.</summary>
    public string? StairName => OrvikStair.getParentStair(Follower.spline?.transform)?.name;

    public static bool Racing => GameController.gameState == GameController.GameState.GAME;

    /// <summary>Taps start and runs the count-down out.</summary>
    public void StartRace()
    {
        Tap("StartButton");
        TickUntil(() => Racing, 200, "the race to start");
    }
}
