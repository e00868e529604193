using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Tests.Common;

public class LevelScenesTests
{
    /// <summary>A level reader that counts its reads and refuses a file that says "bad".</summary>
    sealed class Reader(string file)
    {
        public int Reads;
        public readonly List<string> Built = new();

        public string Load(string path)
        {
            Reads++;
            string text = System.IO.File.ReadAllText(path);
            if (text == "bad") throw new LevelFileException(file, "(top)", "is bad");
            return text;
        }
    }

    [Fact]
    public void TheCheckBeforeALoadIsReadOnceAndAFileChangedSinceIsReadAgain()
    {
        string dir = Directory.CreateTempSubdirectory("plumtoe-levelscenes-").FullName;
        try
        {
            string path = Path.Combine(dir, "L1.json");
            System.IO.File.WriteAllText(path, "one");
            var reader = new Reader("L1.json");
            using var engine = new Engine.Engine(new EngineOptions { LogFile = false });
            engine.Scenes.SetBuild([
                new SceneDefinition("Start", _ => { }),
                LevelScenes.FromFile("L1", path, reader.Load, reader.Built.Add),
            ]);
            engine.Scenes.LoadNow("Start");

            // A Next button checks the level, then asks for it (which checks again), then it is built.
            Assert.Null(engine.Scenes.CheckLoad("L1"));
            engine.Scenes.LoadScene("L1");
            engine.Tick(1f / 60f);
            Assert.Equal("L1", engine.Scenes.activeScene.name);
            Assert.Equal(["one"], reader.Built);
            Assert.Equal(1, reader.Reads);

            // Built once, the read is spent: the next load reads the file anew, and sees what changed.
            System.IO.File.WriteAllText(path, "two, longer");
            engine.Scenes.LoadScene("L1");
            engine.Tick(1f / 60f);
            Assert.Equal(["one", "two, longer"], reader.Built);
            Assert.Equal(2, reader.Reads);

            // A file that changes between the check and the load is read again, and refused when it went bad.
            Assert.Null(engine.Scenes.CheckLoad("L1"));
            System.IO.File.WriteAllText(path, "bad");
            Assert.Equal("L1.json: field (top) is bad", engine.Scenes.CheckLoad("L1"));
            System.IO.File.WriteAllText(path, "three");
            Assert.Null(engine.Scenes.CheckLoad("L1"));
            engine.Scenes.LoadScene("L1");
            engine.Tick(1f / 60f);
            Assert.Equal(["one", "two, longer", "three"], reader.Built);
            Assert.Equal(5, reader.Reads);
        }
        finally { Directory.Delete(dir, true); }
    }
}
