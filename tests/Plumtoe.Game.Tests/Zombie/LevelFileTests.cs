/*
 * Checks how level files are read and what a bad one does to play. Faulty texts passed to
 * ZombieLevelFile.Parse must raise a LevelFileException that names the file and the field, and a
 * good text must come back with its defaults filled in. The last test copies the module's level
 * files to a temporary folder, spoils one of them and plays from there through FolderModule, whose
 * scenes are built from the directory it is given.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

public class LevelFileTests
{
    /// <summary>
    /// Leaves out the car's size, the walker's runRange and the weapon, so the values the test
    /// reads for them can only be the ones the parser fills in.
    /// </summary>
    const string Good = """
        { "length": 60, "zombies": [ { "template": "walker", "position": [0, 0, 20] } ],
          "blocks": [ { "template": "car", "position": [3, 0, 10] } ], "barrels": [ [1, 0, 30] ] }
        """;

    /// <summary>
    /// List entries count from zero in the field path: barrels[0][2] is the third coordinate, 500,
    /// of the first barrel.
    /// </summary>
    [Theory]
    [InlineData("{ \"length\": ", "line")]
    [InlineData("{ }", "length")]
    [InlineData("{ \"length\": 5 }", "length")]
    [InlineData("{ \"length\": 60, \"width\": 100 }", "width")]
    [InlineData("{ \"length\": 60, \"grenades\": -1 }", "grenades")]
    [InlineData("{ \"length\": 60, \"weapon\": { \"template\": \"bazooka\" } }", "weapon.template")]
    [InlineData("{ \"length\": 60, \"weapon\": { \"fireRate\": 0 } }", "weapon.fireRate")]
    [InlineData("{ \"length\": 60, \"zombies\": [ { \"template\": \"vampire\", \"position\": [0, 0, 9] } ] }", "zombies[0].template")]
    [InlineData("{ \"length\": 60, \"zombies\": [ { \"template\": \"walker\", \"position\": [40, 0, 9] } ] }", "zombies[0].position[0]")]
    [InlineData("{ \"length\": 60, \"zombies\": [ { \"template\": \"walker\", \"position\": [0, 0, 9], \"runRange\": 1e9 } ] }", "zombies[0].runRange")]
    [InlineData("{ \"length\": 60, \"blocks\": [ { \"template\": \"tank\", \"position\": [0, 0, 9] } ] }", "blocks[0].template")]
    [InlineData("{ \"length\": 60, \"blocks\": [ { \"template\": \"crate\", \"position\": [0, 0, 9], \"size\": [0, 1, 1] } ] }", "blocks[0].size")]
    [InlineData("{ \"length\": 60, \"barrels\": [ [0, 0, 500] ] }", "barrels[0][2]")]
    [InlineData("{ \"length\": 60, \"horde\": [ { \"template\": \"walker\" } ] }", "horde[0].position")]
    public void AFaultyFileIsRefusedNamingTheField(string text, string field)
    {
        var e = Assert.Throws<LevelFileException>(() => ZombieLevelFile.Parse("ZRLevel_9.json", text));
        Assert.Equal("ZRLevel_9.json", e.File);
        // Field only has to contain the row's text, so the row with cut-off JSON can ask for just
        // the word "line".
        Assert.Contains(field, e.Field);
    }

    [Fact]
    public void AGoodFileGivesItsStreetWithTheTemplatesDefaults()
    {
        var d = ZombieLevelFile.Parse("ZRLevel_9.json", Good);
        Assert.Equal(60f, d.length);
        Assert.Equal(ZombieLevelFile.DefaultSize("car"), d.blocks[0].size);
        Assert.Equal(9f, d.zombies[0].runRange);
        Assert.Equal("rifle", d.weapon.template);
        // No assert is needed here: a level file that Load refuses throws, and that fails the
        // test.
        foreach (var file in Directory.GetFiles(ZombieModule.Instance.LevelDirectory, "*.json"))
            ZombieLevelFile.Load(file);
    }

    [Fact]
    public void AFaultyNextLevelLeavesThePlayerOnTheirLevelAndSendsNextToLevelOne()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zr-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var f in Directory.GetFiles(ZombieModule.Instance.LevelDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            // Only level 3 is spoiled; levels 2 and 1 must still load, as the run starts on one
            // and ends on the other.
            File.WriteAllText(Path.Combine(dir, "ZRLevel_3.json"), "{ \"length\": 60, \"zombies\": [ { \"template\": \"vampire\", \"position\": [0, 0, 9] } ] }");
            var module = new FolderModule(dir);
            // Declared inside the try, so the run is disposed before the finally block deletes the
            // folder its levels come from.
            using var run = new ZombieRun(2, install: e => GameBuild.Install(e, [module]));
            run.Engine.Scenes.LoadScene("ZRLevel_3");
            run.Tick(3);
            Assert.Equal("ZRLevel_2", run.ActiveScene);
            Assert.Contains(run.LogTexts, l => l.Contains("ZRLevel_3.json") && l.Contains("zombies[0].template"));
            Assert.Equal(0, run.Engine.HookExceptions);
            // The level after 2 would be 3, which has just been refused, so play moves to level 1
            // and the stored level becomes 1.
            run.Manager.NextLevel();
            run.Tick(3);
            Assert.Equal("ZRLevel_1", run.ActiveScene);
            Assert.Equal(1, run.Engine.Settings.GetInt(OrvikGameManager.PREF_LEVEL));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Zombie with its levels read from another folder.</summary>
    sealed class FolderModule(string dir) : GameModule
    {
        public override string Name => "Zombie";
        public override Color Color => Color.white;
        public override string Tagline => "";
        public override string Folder => "zombie";
        public override string? ProgressKey => OrvikGameManager.PREF_LEVEL;
        public override int LevelCount => 5;
        public override string LevelScene(int level) => OrvikGameManager.LevelName(level);
        public override IEnumerable<SceneDefinition> Scenes()
        {
            // Levels count from 1, so this gives ZRLevel_1 to ZRLevel_5, each tied to the .json
            // file of the same name in dir.
            for (int n = 1; n <= LevelCount; n++)
                yield return LevelScenes.FromFile(LevelScene(n), Path.Combine(dir, LevelScene(n) + ".json"), ZombieLevelFile.Load, ZombieBuild.Build);
        }
    }
}
