/*
 * Checks the race levels at three depths: playing them without steering, comparing their data from
 * level to level, and feeding the reader broken text. The playing tests drive a RaceRun frame by
 * frame and read the outcome from GameController's static state, while the data tests go straight
 * through RaceFile. The last test joins both, swapping in a levels folder with one broken file and
 * following the game past it.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Tests.Support;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>The five races as a whole: the easy way loses, the field grows harder, faulty files are refused.</summary>
public class LevelTests
{
    /// <summary>
    /// The shipped file is found by the level's scene name, so a level's file and scene must keep
    /// the same name.
    /// </summary>
    static RaceData Level(int n) => RaceFile.Load(Path.Combine(Solutions.LevelsDirectory, GameController.LevelName(n) + ".json"));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void APlayerWhoNeverTouchesTheScreenNeverWinsAndFallsFromLevelThreeOn(int level)
    {
        using var run = new RaceRun(level);
        run.Tick(10);
        run.StartRace();
        // The cap is 90 s of frames. A race still running by then is in neither end state, so the
        // state assertion below fails.
        run.TryTickUntil(() => !RaceRun.Racing, 60 * 90);
        var state = GameController.gameState;
        // Completing the level is not yet winning: the player must also be ranked first.
        bool won = state == GameController.GameState.LEVELCOMPLETE && run.Controller.liveRankingText!.text == "1";
        Assert.False(won, $"level {level}: standing still won the race");
        // On levels 1 and 2 an idle player still reaches the finish, only not in first place; from
        // level 3 on the race ends in game over.
        if (level >= 3) Assert.Equal(GameController.GameState.GAMEOVER, state);
        else Assert.Equal(GameController.GameState.LEVELCOMPLETE, state);
    }

    /// <summary>The ways out of junctions: stairs that start where another ends, past the first.</summary>
    static int Branches(RaceData d) =>
        d.stairs.Sum(s => Math.Max(0, d.stairs.Count(o => o != s && System.Numerics.Vector3.Distance(o.points[0], s.points[^1]) < 0.5f) - 1));

    [Fact]
    public void RivalsGetFasterAndRoutesMoreBranchedOverTheFiveLevels()
    {
        // Index i holds level i + 1, which is why the messages below name levels i + 1 and i.
        var levels = Enumerable.Range(1, 5).Select(Level).ToArray();
        for (int i = 1; i < levels.Length; i++)
        {
            // Speed has to rise strictly at each level, measured as the mean of slow plus boost
            // speed, so a single slower rival is allowed.
            Assert.True(levels[i].rivals.Average(r => r.slowSpeed + r.boostSpeed) > levels[i - 1].rivals.Average(r => r.slowSpeed + r.boostSpeed),
                $"level {i + 1}'s rivals are no faster than level {i}'s");
            // Neighbouring levels may tie on branches. A stair end where three others start counts
            // as 2, and a plain continuation as 0.
            Assert.True(Branches(levels[i]) >= Branches(levels[i - 1]), $"level {i + 1} has fewer branches than level {i}");
            Assert.True(levels[i].rivals.Count >= 5);
        }
        // The steps above would also accept five equal counts, so the last level must beat the
        // first outright.
        Assert.True(Branches(levels[4]) > Branches(levels[0]));
    }

    [Theory]
    [InlineData("{ \"stairs\": [", "line", "does not parse")]
    [InlineData("{ \"stairs\": [] }", "stairs", "at least one stair")]
    [InlineData(Valid, "finish.at", "between")]
    [InlineData(Valid, "rivals[0].boostSpeed", "between")]
    [InlineData(Valid, "stairs[0].obstacles[0].template", "no obstacle template named 'spikes'")]
    [InlineData(Valid, "player.stair", "no stair named 'Nowhere'")]
    [InlineData(Valid, "stairs[0].zones[0].kind", "no zone kind")]
    public void AFaultyFileIsRefusedNamingTheFileAndTheField(string text, string field, string why)
    {
        // The field name also picks which fault is put into the valid sample; the first two cases
        // bring their own broken text and pass through unchanged.
        text = field switch
        {
            "finish.at" => text.Replace("\"at\": 0.5", "\"at\": 1.5"),
            "rivals[0].boostSpeed" => text.Replace("\"boostSpeed\": 4", "\"boostSpeed\": 400"),
            "stairs[0].obstacles[0].template" => text.Replace("\"block\"", "\"spikes\""),
            "player.stair" => text.Replace("\"player\": { \"stair\": \"A\"", "\"player\": { \"stair\": \"Nowhere\""),
            "stairs[0].zones[0].kind" => text.Replace("\"rail\"", "\"lava\""),
            _ => text,
        };
        // The text is passed in directly, so the file name serves only to be reported back in the
        // exception.
        var e = Assert.Throws<Plumtoe.Game.Common.LevelFileException>(() => RaceFile.Parse("SRLevel009.json", text));
        Assert.Equal("SRLevel009.json", e.File);
        // Only the start is compared, so the reported field may carry more detail after it.
        Assert.StartsWith(field, e.Field);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// The replacements above match this text exactly, spacing included. If a snippet such as "at":
    /// 0.5 changes here, Replace does nothing, the sample loads and the refusal test fails.
    /// </summary>
    const string Valid = """
        { "stairs": [ { "name": "A", "points": [[0,0,0],[0,0,10]], "zones": [{ "kind": "rail", "from": 0.1, "to": 0.5 }],
                        "obstacles": [{ "template": "block", "at": 0.4 }] } ],
          "finish": { "stair": "A", "at": 0.5 },
          "player": { "stair": "A" },
          "rivals": [ { "name": "R", "stair": "A", "boostSpeed": 4 } ] }
        """;

    /// <summary>
    /// Shows that the sample is sound by itself, so the refusals above come from the one value each
    /// case changes.
    /// </summary>
    [Fact]
    public void TheValidSampleReads() => Assert.Single(RaceFile.Parse("x.json", Valid).rivals);

    [Fact]
    public void ALevelWhoseFileIsBrokenIsNotOpenedAndNextGoesRoundToTheFirst()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sr-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Every level is copied first, so that level 3 is the only broken one.
            foreach (var f in Directory.GetFiles(Solutions.LevelsDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(dir, "SRLevel003.json"), "{ \"stairs\": [ { \"name\": 5 } ] }");
            // The run is declared inside the try, so it is disposed before the finally deletes the
            // folder its levels came from.
            using var run = new RaceRun(2, install: e =>
            {
                GameBuild.Install(e);
                // The normal install comes first; then the scene list is set again with the SR
                // scenes taken from the temporary folder instead.
                e.Scenes.SetBuild([.. GameBuild.Scenes().Where(s => !s.Name.StartsWith("SR", StringComparison.Ordinal)),
                    .. VedozOzizModule.Instance.Scenes(dir)]);
            });
            Assert.NotNull(Scenes.CheckLoad("SRLevel003"));
            run.StartRace();
            // Completes level 2 directly, without riding it, since only the choice of the next
            // level matters here.
            run.Controller.SetLevelComplete();
            run.Controller.PlayNext();
            Assert.Contains(run.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("SRLevel003.json") && l.Text.Contains("stairs[0].name"));
            // Level 3 would be next after 2, but its file is refused, so the stored progress goes
            // back to 1 rather than on to 3 or 4.
            Assert.Equal(1, run.Engine.Settings.GetInt(GameController.PREF_CURRENT_LEVEL));
            run.TickUntil(() => run.ActiveScene == "SRLevel001", 400, "level 1");
        }
        finally { Directory.Delete(dir, true); }
    }
}
