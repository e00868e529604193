namespace Plumtoe.Game.Tests.Shell;

public class ReplayTests
{
    /// <summary>
    /// A recorded run of a game's level, its solution playing, replays to the same trace line for line; the
    /// trace holds what makes the run worth checking (Zombie: shots hitting; Redadev Iduz: perfect jumps and
    /// the throws up to the first platform).
    /// </summary>
    [Theory]
    [InlineData("Zombie", 2, 1400, "touched Bullet(Clone)")]
    [InlineData("Redadev Iduz", 1, 2100, "A perfect jump!")]
    public void ARecordedLevelReplaysToAnIdenticalTrace(string game, int level, int frames, string seen)
    {
        var module = GameBuild.Modules.Single(m => m.Name == game);
        string scene = module.LevelScene(level);
        var solution = Path.Combine(module.LevelDirectory, scene + ".solution.jsonl");
        var (played, replayed) = HostRun.RecordAndReplay(scene, solution, frames);
        Assert.Contains(played, l => l.Contains(seen));
        Assert.Equal(played, replayed);
    }
}
