using Plumtoe.Game.Tests.Support;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>
/// A stretch of a race played by its shipped solution allocates nothing: the ranking ten times a second, blocks
/// hit, rivals shoved by the player and rolling on the slide, every runner's ride, labels and contacts. (A take-off
/// writes its log line, and a finish its board: those stretches are left out.)
/// </summary>
public class SteadyPlayTests
{
    [Theory]
    [InlineData("SRLevel003", 612, 826)]
    [InlineData("SRLevel005", 440, 692)]
    [InlineData(VedozOzizModule.SlideScene, 780, 1024)]
    public void AStretchOfTheSolutionAllocatesNothing(string scene, int from, int to)
    {
        var allocating = SteadyFrames.AllocatingInBothPlays(() => Stretch(scene, from, to), from + 1);
        Assert.True(allocating.Count == 0, $"{scene} allocated in {allocating.Count} frames: {string.Join(", ", allocating.Take(12))}");
    }

    /// <summary>The bytes each frame of the stretch allocated, checking that the race runs throughout.</summary>
    static long[] Stretch(string scene, int from, int to)
    {
        using var run = new QuietRun(scene);
        var script = run.PlayScript(SolutionOf(scene));
        run.Tick(from);
        Assert.Equal(GameController.GameState.GAME, GameController.gameState);
        var bytes = SteadyFrames.Measure(to - from, () => run.Tick());
        Assert.Equal(GameController.GameState.GAME, GameController.gameState);
        Assert.Empty(script.Problems);
        return bytes;
    }

    /// <summary>The scene opened as the command line opens it (a level with its progress stored), the trace off.</summary>
    sealed class QuietRun : GameRun
    {
        public QuietRun(string scene) : base(seed: 7, dataFolder: false, trace: false)
        {
            var module = VedozOzizModule.Instance;
            for (int n = 1; n <= module.LevelCount; n++)
                if (module.LevelScene(n) == scene)
                {
                    PrepareLevel(module, n, []);
                    return;
                }
            GameBuild.PrepareStart(Engine, scene);
            Engine.Scenes.LoadNow(scene);
        }
    }

    static string SolutionOf(string scene) => scene == VedozOzizModule.SlideScene
        ? SlideTests.SolutionPath
        : Path.Combine(VedozOzizModule.Instance.LevelDirectory, scene + ".solution.jsonl");
}
