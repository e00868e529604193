using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>A Reri Doda level running headless in its own engine, as the hub leaves it (level N, group 1 stored).</summary>
sealed class LevelRun : IDisposable
{
    public const float Frame = 1f / 60;
    public readonly Engine.Engine engine;

    public LevelRun(int level, int group = 1, ulong seed = 7, string? levelDirectory = null)
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false, Seed = seed });
        GameBuild.Install(engine);
        if (levelDirectory != null)
            engine.Scenes.SetBuild([.. GameBuild.Scenes().Where(s => !s.Name.StartsWith("DHLevel", StringComparison.Ordinal)),
                .. ReriDodaBuild.Scenes(levelDirectory)]);
        // What the host does for a run that opens a level directly: the start-up scene's services come up first.
        GameBuild.PrepareStart(engine, OrvikGameController.LevelName(level));
        engine.Settings.SetInt(OrvikGameController.PREF_CURRENT_LEVEL, level);
        engine.Settings.SetInt(OrvikGameController.PREF_CURRENT_GROUP, group);
        engine.Scenes.LoadNow(OrvikGameController.LevelName(level));
    }

    public static string LevelsDirectory => ReriDodaBuild.LevelDirectory;

    public OrvikGameController Controller => OrvikGameController.Instance ?? throw new InvalidOperationException("no level controller");
    public OrvikPlayer Hero => Controller.player!;
    public OrvikDrawPathFollower Follower => Hero.GetComponent<OrvikDrawPathFollower>()!;
    public IEnumerable<OrvikEnemy> Enemies => Controller.enemies;
    public int Frames => engine.Clock.frameCount;

    /// <summary>How many times the ad facade was asked for the "level" interstitial (its back-end says so in the log).</summary>
    public int LevelInterstitials => engine.Log.Lines.Count(l => l.Text.EndsWith("ShowInterstitial ad_unit_name=level", StringComparison.Ordinal));

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Tick(Frame);
    }

    public bool TickUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            engine.Tick(Frame);
        }
        return done();
    }

    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => engine.Dispose();
}
