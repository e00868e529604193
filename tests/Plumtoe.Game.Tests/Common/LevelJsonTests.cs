/*
 * Checks that LevelJson turns bad level data into a LevelFileException that names the file and the
 * field. The range test parses a small document in memory and calls one reader on it. The file
 * tests write to a temporary folder and go through Load, which must refuse what is not a regular
 * file and accept a leading byte order mark.
 */
using System.Text.Json;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Tests.Common;

public class LevelJsonTests
{
    /// <summary>What each game's reader asks of the kit with its own defaults, and a value that must be refused.</summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "positive", "1e-30", "must be between 0.001 and 10000" },
        { "positive", "0", "must be between 0.001" },
        { "positive", "-2", "must be between 0.001" },
        { "positive", "1e30", "must be between 0.001 and 10000" },
        { "float", "1e30", "must be between -10000 and 10000" },
        { "float", "1e39", "must be a number" },
        { "vec", "[0, 1e6, 0]", "must be between -10000 and 10000" },
        { "size", "[1, 0, 1]", "must be between 0.001 and 10000" },
        { "size", "[1, 1, 1e6]", "must be between 0.001 and 10000" },
        { "size", "[1, 1]", "must be [x, y, z]" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void EveryNumberHasARangeByDefaultAndTheFieldIsNamed(string reader, string value, string problem)
    {
        // The value is pasted in as raw JSON, giving { "thing": { "v": 1e39 } }. 1e39 is over the
        // largest float, about 3.4e38, so it fails as a number, whereas 1e30 fits a float and
        // fails the range.
        using var j = LevelJson.Parse("Level007.json", $"{{ \"thing\": {{ \"v\": {value} }} }}");
        var o = j.Root.GetProperty("thing");
        var v = o.GetProperty("v");
        // Wrapped in a lambda so that the read runs inside Assert.Throws.
        Action read = reader switch
        {
            "positive" => () => j.Positive(o, "v", "thing", 1f),
            "float" => () => j.Float(o, "v", "thing", 1f),
            "vec" => () => j.Vec(v, "thing.v"),
            _ => () => j.Size(v, "thing.v"),
        };
        var e = Assert.Throws<LevelFileException>(read);
        Assert.Equal("Level007.json", e.File);
        Assert.StartsWith("thing.v", e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("folder")]
    public void ALevelFileThatIsNotARegularFileIsRefusedAtOnce(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Directory.CreateTempSubdirectory("plumtoe-level-").FullName;
        try
        {
            string path = Path.Combine(dir, "Level001.json");
            // Opening a fifo that nobody writes to blocks, and /dev/zero has no end, so a loader
            // that simply read the path would hang.
            if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
            else if (kind == "folder") Directory.CreateDirectory(path);
            else File.CreateSymbolicLink(path, kind);
            LevelFileException? refused = null;
            // A background thread does not keep the process alive if the load hangs, and the timed
            // Join turns the hang into a failure.
            var load = new Thread(() => refused = Assert.Throws<LevelFileException>(() => LevelJson.Load(path))) { IsBackground = true };
            load.Start();
            Assert.True(load.Join(TimeSpan.FromSeconds(20)), "the load hung");
            Assert.Equal(("Level001.json", "(file)"), (refused!.File, refused.Field));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AFileSavedWithAByteOrderMarkLoads()
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("plumtoe-level-").FullName, "Level001.json");
        File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.Preamble, .. "{ \"a\": 1 }"u8]);
        using var j = LevelJson.Load(path);
        // The fallback is 0, so a 1 must have come from the file.
        Assert.Equal(1f, j.Float(j.Root, "a", "", 0f));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}
