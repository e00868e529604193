/*
 * Checks how rescue level text becomes level data and how a bad level is turned away. The parsing
 * tests hand JSON strings straight to RescueLevelFile.Parse, one well formed and a row of broken
 * ones, while another loads the shipped levels through the module's own paths. The last test goes
 * through the running game: it builds the scenes from a temporary copy of the level folder with
 * level 2 spoiled, then tries to enter that level from the hub and from level 1.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Rescue;
using Plumtoe.Game.Tests.Support;

namespace Plumtoe.Game.Tests.Rescue;

public class LevelFileTests
{
    /// <summary>
    /// Two rooms share the wall at x = 3, where the first door stands, and the end door is on the
    /// outer wall at x = 6. The blue stickman is listed second, so the tests can tell that file
    /// order is kept.
    /// </summary>
    const string Good = """
    {
      "rooms": [ { "min": [0, 0], "max": [3, 2.5] }, { "min": [3, 0], "max": [6, 2.5] } ],
      "doors": [ { "at": [3, 1.25] }, { "at": [6, 1.25], "end": true } ],
      "stickmen": [ { "color": "white", "at": [4.5, 1] }, { "color": "blue", "at": [1.5, 1] } ]
    }
    """;

    [Fact]
    public void AGoodFileReadsWithDoorsFacingOutOfTheirRoom()
    {
        var d = RescueLevelFile.Parse("x.json", Good);
        Assert.Equal(2, d.rooms.Count);
        Assert.True(d.doors[1].end);
        // The end door lies on the high x side of the room spanning 3 to 6, so facing out of it
        // means (1, 0).
        Assert.Equal(new System.Numerics.Vector2(1, 0), d.doors[1].normal);
        Assert.Equal(StickmanColor.BLUE, d.stickmen[1].color);
    }

    /// <summary>
    /// The second string is the start of the field the error must name. A row for a rule that spans
    /// several entries names the list instead of an index: a lone white stickman gives "stickmen",
    /// since no blue one is present. A door is refused at (1.5, 1), inside the room, and also at
    /// (3, 1.25) on its outer wall when it is not marked as the end door.
    /// </summary>
    [Theory]
    [InlineData("{ \"rooms\": [", "line")]
    [InlineData("""{ "doors": [], "stickmen": [] }""", "rooms")]
    [InlineData("""{ "rooms": [ { "min": [0, 0], "max": [0.5, 2.5] } ], "doors": [], "stickmen": [] }""", "rooms[0].max")]
    [InlineData("""{ "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [1.5, 1] } ], "stickmen": [] }""", "doors[0].at")]
    [InlineData("""{ "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [3, 1.25] } ], "stickmen": [] }""", "doors[0].at")]
    [InlineData("""{ "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [3, 1.25], "width": 9 } ], "stickmen": [] }""", "doors[0].width")]
    [InlineData("""{ "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [3, 1.25], "end": true } ], "stickmen": [ { "color": "green", "at": [1, 1] } ] }""", "stickmen[0].color")]
    [InlineData("""{ "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [3, 1.25], "end": true } ], "stickmen": [ { "color": "blue", "at": [9, 1] } ] }""", "stickmen[0].at")]
    [InlineData("""{ "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [3, 1.25], "end": true } ], "stickmen": [ { "color": "blue", "at": [1, 1], "health": 0 } ] }""", "stickmen[0].health")]
    [InlineData("""{ "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [3, 1.25], "end": true } ], "stickmen": [ { "color": "white", "at": [1, 1] } ] }""", "stickmen")]
    [InlineData("""{ "doorSeconds": 60, "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [3, 1.25], "end": true } ], "stickmen": [ { "color": "blue", "at": [1, 1] } ] }""", "doorSeconds")]
    [InlineData("""{ "camera": { "pitch": 120 }, "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [3, 1.25], "end": true } ], "stickmen": [ { "color": "blue", "at": [1, 1] } ] }""", "camera.pitch")]
    public void AFaultyFileIsRefusedNamingTheFileAndTheField(string text, string field)
    {
        var e = Assert.Throws<LevelFileException>(() => RescueLevelFile.Parse("bad.json", text));
        Assert.Equal("bad.json", e.File);
        // Only the start is compared, so the unfinished JSON row can match "line" whatever follows
        // it.
        Assert.StartsWith(field, e.Field);
    }

    [Fact]
    public void EveryShippedLevelReads()
    {
        // Levels count from 1. There is no assertion because a refused file throws, which fails
        // the test.
        for (int n = 1; n <= RescueModule.Instance.LevelCount; n++)
            RescueLevelFile.Load(RescueModule.Instance.LevelPath(RescueModule.Instance.LevelScene(n)));
    }

    [Fact]
    public void ARefusedLevelLeavesThePlayerWhereTheyWere()
    {
        // The random name keeps runs that overlap from sharing a folder; the finally block deletes
        // it with its contents.
        string dir = Path.Combine(Path.GetTempPath(), "plumtoe-rescue-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var f in Directory.GetFiles(RescueModule.Instance.LevelDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(dir, "RescueLevel002.json"), """{ "rooms": [ { "min": [0, 0], "max": [3, 2.5] } ], "doors": [ { "at": [3, 1.25], "end": true } ], "stickmen": [ { "color": "purple", "at": [1, 1] } ] }""");
            using var run = new RescueRun(1, install: e =>
            {
                GameBuild.Install(e);
                // The stock rescue scenes are taken out before those built from the temporary
                // folder go in, so a level name leads to the spoiled copy and the hub stays
                // available.
                var scenes = GameBuild.Scenes().Where(d => !d.Name.StartsWith("RescueLevel", StringComparison.Ordinal)).ToList();
                scenes.AddRange(RescueBuild.Scenes(dir));
                e.Scenes.SetBuild(scenes);
            }, firstPlayDone: true);

            // Opened from the hub, the faulty level is refused and the hub stays.
            run.Engine.Settings.SetInt(RescueGameManager.PREF_CURRENT_LEVEL, 2);
            run.Engine.Scenes.LoadScene("Home");
            run.TickUntil(() => run.ActiveScene == "Home", 60, "the hub");
            run.Tick(2);
            run.Engine.Scenes.LoadScene("RescueLevel002");
            run.Tick(5);
            Assert.Equal("Home", run.ActiveScene);
            Assert.Contains(run.LogTexts, t => t.Contains("RescueLevel002.json") && t.Contains("stickmen[0].color"));

            // "Next" from level 1 onto it goes back to level 1 instead, stored as such.
            run.Engine.Settings.SetInt(RescueGameManager.PREF_CURRENT_LEVEL, 1);
            run.Engine.Scenes.LoadScene("RescueLevel001");
            // Both conditions are needed: OnNext is called on the manager right after this, so the
            // level has to be active and its manager present.
            run.TickUntil(() => RescueGameManager.Instance != null && run.ActiveScene == "RescueLevel001", 60, "level 1");
            run.M.OnNext();
            run.Tick(5);
            Assert.Equal("RescueLevel001", run.ActiveScene);
            // The stored level must be 1 as well as the active scene, or the next start from the
            // setting would head for the refused level.
            Assert.Equal(1, run.Engine.Settings.GetInt(RescueGameManager.PREF_CURRENT_LEVEL));
            Assert.Contains(run.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("RescueLevel002.json: field stickmen[0].color", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
