using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>A Reri Doda level running headless in its own engine, as the hub leaves it (level N, group 1 stored).</summary>
sealed class LevelRun : GameRun
{
    public LevelRun(int level, int group = 1, ulong seed = 7, string? levelDirectory = null)
        : base(install: e => Install(e, levelDirectory), seed: seed, dataFolder: false)
    {
        PrepareLevel(ReriDodaModule.Instance, level, [(OrvikGameController.PREF_CURRENT_GROUP, group)]);
    }

    static void Install(Engine.Engine engine, string? levelDirectory)
    {
        GameBuild.Install(engine);
        if (levelDirectory != null)
            engine.Scenes.SetBuild([.. GameBuild.Scenes().Where(s => !s.Name.StartsWith("DHLevel", StringComparison.Ordinal)),
                .. ReriDodaBuild.Scenes(levelDirectory)]);
    }

    public static string LevelsDirectory => ReriDodaBuild.LevelDirectory;

    public OrvikGameController Controller => OrvikGameController.Instance ?? throw new InvalidOperationException("no level controller");
    public OrvikPlayer Hero => Controller.player!;
    public OrvikDrawPathFollower Follower => Hero.GetComponent<OrvikDrawPathFollower>()!;
    public IEnumerable<OrvikEnemy> Enemies => Controller.enemies;

    public int LevelInterstitials => Interstitials("level");

    /// <summary>Presses on the hero (this starts the group) and lets go, drawing nothing.</summary>
    public void StartGroup()
    {
        PointerAt(Hero.transform.position + System.Numerics.Vector3.UnitY);
        PointerUp();
    }
}
