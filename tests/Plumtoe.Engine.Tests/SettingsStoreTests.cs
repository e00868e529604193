/*
 * Checks the settings store: typed values by key, the JSON file behind them, recovery from damaged
 * files, tracing, and saves that are cut short. Most tests change the store of a TestRig engine,
 * save it, and open a second SettingsStore on the same path to see what reached the disk. The
 * recovery tests work the other way round: they put a file in a new folder first, because the
 * engine reads it while starting. The last test runs TestEntry as a child process and kills it
 * during its save loop.
 */
using System.Diagnostics;

namespace Plumtoe.Engine.Tests;

public class SettingsStoreTests
{
    [Fact]
    public void ValuesSurviveASaveAndAHandEditedFileIsRead()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        var s = rig.E.Settings;
        s.SetInt("DHcurrentLevel", 3);
        s.SetFloat("volume", 0.25f);
        s.SetString("name", "Ana \"the\" ✓");
        s.SetInt("SoundOn", 1);
        s.DeleteKey("SoundOn");
        s.Save();
        // A second store on the same path has only the file to go by, so the checks below prove
        // what was written and not what the first store remembers.
        var again = new SettingsStore(null, s.FilePath);
        Assert.Equal(3, again.GetInt("DHcurrentLevel"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("Ana \"the\" ✓", again.GetString("name"));
        Assert.False(again.HasKey("SoundOn"));
        // The default passed here equals the value that was deleted, so this line alone could not
        // tell them apart; HasKey above shows that the key is gone.
        Assert.Equal(1, again.GetInt("SoundOn", 1));

        File.WriteAllText(s.FilePath, "{\"ints\":{\"SRcurrentLevel\":4},\"floats\":{\"x\":2},\"strings\":{}}");
        var edited = new SettingsStore(null, s.FilePath);
        Assert.Equal(4, edited.GetInt("SRcurrentLevel"));
        // The file holds a plain 2, without a decimal point, and it still reads as a float.
        Assert.Equal(2f, edited.GetFloat("x"));
    }

    /// <summary>
    /// A fixed order makes the text depend on the content alone and not on the order of the Set
    /// calls.
    /// </summary>
    [Fact]
    public void TheSavedTextListsEachSectionInTheOrdinalOrderOfItsKeys()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        var s = rig.E.Settings;
        // Set in no order, with upper case, digits and a key that moved between types.
        foreach (var k in new[] { "b", "B", "a10", "a2", "_x", "Zed" }) s.SetInt(k, k.Length);
        s.SetFloat("vol", 0.5f); s.SetFloat("Vol", 1f);
        // Setting a2 as a string takes it out of the integers, so it is listed under strings only.
        s.SetString("name", "n"); s.SetString("a2", "moved");
        // Line ends are made equal first, so the comparison holds on systems that write either
        // kind.
        string text = System.Text.Encoding.UTF8.GetString(s.Serialize()).Replace("\r\n", "\n");
        // Ordinal order compares character codes: capitals come before the underscore and the
        // underscore before small letters, which gives B, Zed, _x, a10, b. The integer values are
        // the key lengths, such as 3 for a10.
        Assert.Equal(
            "{\n  \"ints\": {\n    \"B\": 1,\n    \"Zed\": 3,\n    \"_x\": 2,\n    \"a10\": 3,\n    \"b\": 1\n  },\n" +
            "  \"floats\": {\n    \"Vol\": 1,\n    \"vol\": 0.5\n  },\n" +
            "  \"strings\": {\n    \"a2\": \"moved\",\n    \"name\": \"n\"\n  }\n}", text);
    }

    [Fact]
    public void ASaveOfWhatTheFileHoldsWritesNothingButAFileChangedSinceIsPutRight()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Trace.Capture();
        var s = rig.E.Settings;
        s.SetInt("DHcurrentLevel", 3);
        s.Save();
        string path = s.FilePath;
        string saved = File.ReadAllText(path);
        // An old write time on the same content shows whether the file was written again.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Puts the write time back to the old date, so any later write shows up as a different
        // time.
        void Mark() => File.SetLastWriteTimeUtc(path, old);
        bool Written() => File.GetLastWriteTimeUtc(path) != old;

        Mark();
        s.Save();
        // Storing the value already held leaves nothing to write, and the store is not dirty after
        // the save.
        s.SetInt("DHcurrentLevel", 3);
        s.Save();
        Assert.False(Written());
        Assert.False(s.IsDirty);
        // Each save is still a save to the game and the trace.
        Assert.Equal(3, rig.E.Trace.Lines.Count(l => l.Contains("\"op\":\"save\"")));

        // Someone else's change to the file is undone by the next save, even with nothing new to store.
        File.WriteAllText(path, "{\"ints\":{\"DHcurrentLevel\":9},\"floats\":{},\"strings\":{}}");
        // No value was set since the last save, so the store's own state gives no reason to write.
        // The save has to notice that the file differs from what the store holds.
        s.Save();
        Assert.Equal(saved, File.ReadAllText(path));
        // A missing file counts as a changed one and is written again in full.
        File.Delete(path);
        s.Save();
        Assert.Equal(saved, File.ReadAllText(path));

        // A new value is written; so is a store that started from a file it did not write itself.
        Mark();
        s.SetInt("DHcurrentLevel", 4);
        s.Save();
        Assert.True(Written());
        var again = new SettingsStore(null, path);
        Mark();
        // This store holds just what it read from the file, so its save finds nothing to change
        // and the old write time stays.
        again.Save();
        Assert.False(Written());
    }

    [Fact]
    public void AKeyHoldsOneTypeAndSettingANumberThatJsonCannotHoldIsRefused()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        var s = rig.E.Settings;
        s.SetInt("k", 1);
        s.SetString("k", "one");
        // Once k holds a string, reading it as an integer gives the default of 0, not the earlier
        // 1.
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("one", s.GetString("k"));
        s.SetFloat("speed", 2f);
        // A refused value changes nothing: speed keeps its 2, and the new key other is not
        // created.
        s.SetFloat("speed", float.NaN);
        s.SetFloat("other", float.PositiveInfinity);
        Assert.Equal(2f, s.GetFloat("speed"));
        Assert.False(s.HasKey("other"));
        Assert.Contains(rig.E.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("not a finite number"));
        s.Save();
        Assert.Equal(2f, new SettingsStore(null, s.FilePath).GetFloat("speed"));
    }

    /// <summary>
    /// These contents cannot be used even in part: broken or cut-off JSON, or a root that is not an
    /// object. The last case does hold a readable value for a, but the stray comma and brace after
    /// it spoil the whole file, so a must not appear in the store.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"DHcurrentLevel\":3")]
    [InlineData("[1,2,3]")]
    [InlineData("\"a\"")]
    [InlineData("{\"ints\":{\"a\":1},}}")]
    public void DamagedFileIsMovedAsideWithALogLineAndPlayStartsFromTheDefaults(string content)
    {
        // The file must be in place before the rig is built, since the engine loads its settings
        // on start.
        var dir = TestRig.NewDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), content);
        using var rig = new TestRig(dir, TestRig.Scene("S"));
        Assert.Equal(1, rig.E.Settings.GetInt("DHcurrentLevel", 1));
        Assert.False(rig.E.Settings.HasKey("a"));
        Assert.Contains(rig.E.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("set aside") && l.Text.Contains("defaults"));
        var aside = Directory.GetFiles(dir, "settings.json.damaged-*");
        Assert.Single(aside);
        // The damaged text is moved, not rewritten, so its owner can still rescue something from
        // it.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // Nothing takes the place of the moved file until the first save, which the next lines
        // make.
        Assert.False(File.Exists(Path.Combine(dir, "settings.json")));
        rig.E.Settings.SetInt("DHcurrentLevel", 2);
        rig.E.Settings.Save();
        Assert.Equal(2, new SettingsStore(null, rig.E.Settings.FilePath).GetInt("DHcurrentLevel"));
    }

    /// <summary>
    /// Here the JSON as a whole is readable and the fault lies in one value or section. In the case
    /// with 1e300 the number is valid JSON but beyond the range of a float, so it counts as not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":[],\"strings\":{\"name\":\"Ana\"}}", "\"ints\" is not an object")]
    [InlineData("{\"ints\":{\"DHcurrentLevel\":3,\"a\":1.5}}", "ints.a is not an integer")]
    [InlineData("{\"ints\":{\"a\":\"two\",\"DHcurrentLevel\":3}}", "ints.a is not an integer")]
    [InlineData("{\"ints\":{\"DHcurrentLevel\":3},\"floats\":{\"a\":\"fast\",\"volume\":0.5}}", "floats.a is not a number")]
    [InlineData("{\"floats\":{\"a\":1e300},\"ints\":{\"DHcurrentLevel\":3}}", "floats.a is not a number")]
    [InlineData("{\"strings\":{\"a\":3,\"name\":\"Ana\"},\"ints\":{\"DHcurrentLevel\":3}}", "strings.a is not a string")]
    [InlineData("{\"ints\":{\"DHcurrentLevel\":3},\"colours\":{\"a\":1}}", "\"colours\" is not a section")]
    public void OneBadValueIsDroppedWithAWarningNamingItAndEveryGoodValueIsKept(string content, string problem)
    {
        var dir = TestRig.NewDir();
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, content);
        using var rig = new TestRig(dir, TestRig.Scene("S"));
        var s = rig.E.Settings;
        // The bad entry is called a in the cases that have one, so this check serves them all; the
        // guarded checks below run only for the good keys that a case contains.
        Assert.False(s.HasKey("a"));
        if (content.Contains("DHcurrentLevel")) Assert.Equal(3, s.GetInt("DHcurrentLevel", 1));
        if (content.Contains("volume")) Assert.Equal(0.5f, s.GetFloat("volume"));
        if (content.Contains("name")) Assert.Equal("Ana", s.GetString("name"));
        var warning = Assert.Single(rig.E.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(problem, warning.Text);
        Assert.Contains("dropped", warning.Text);
        // The file as it was is kept beside for the player, and the store on disk is sound again at once.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"))));
        // The rig has not called Save, yet a new store reads the same values from the path:
        // loading has already written the cleaned file back.
        var again = new SettingsStore(null, path);
        Assert.Equal(s.GetInt("DHcurrentLevel", 1), again.GetInt("DHcurrentLevel", 1));
        Assert.False(again.HasKey("a"));
    }

    [Fact]
    public void AHandEditedFileWithAByteOrderMarkCommentsAndTrailingCommasIsReadWhole()
    {
        var dir = TestRig.NewDir();
        string text = "// my progress\n{\n  \"ints\": { \"DHcurrentLevel\": 4, /* was 3 */ \"SoundOn\": 0, },\n  \"strings\": { \"name\": \"Ana\", },\n}\n";
        // The preamble is the UTF-8 byte order mark, put in front of the text as some editors do.
        File.WriteAllBytes(Path.Combine(dir, "settings.json"), [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(text)]);
        using var rig = new TestRig(dir, TestRig.Scene("S"));
        // SoundOn is 0 in the file and the default passed is 1, so getting 0 shows that the value
        // was really read.
        Assert.Equal((4, 0, "Ana"), (rig.E.Settings.GetInt("DHcurrentLevel"), rig.E.Settings.GetInt("SoundOn", 1), rig.E.Settings.GetString("name")));
        Assert.Empty(rig.E.Log.Lines);
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    /// <summary>A settings file that is not a regular file: a pipe nobody writes, a link to an endless device, a folder link.</summary>
    public static TheoryData<string> SpecialFiles => new() { "fifo", "/dev/zero", "/dev/urandom", "dangling" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void ASettingsFileThatIsNotARegularFileIsSetAsideWithoutHangingOrFillingTheMemory(string kind)
    {
        // The cases need mkfifo and Linux device paths, so on other systems the test returns early
        // and checks nothing.
        if (!OperatingSystem.IsLinux()) return;
        var dir = TestRig.NewDir();
        string path = Path.Combine(dir, "settings.json");
        if (kind == "fifo") Process.Start("mkfifo", path).WaitForExit();
        else File.CreateSymbolicLink(path, kind == "dangling" ? Path.Combine(dir, "nowhere") : kind);
        TestRig? started = null;
        // Opening a pipe without a writer can block for good, and an endless device never reaches
        // its end. The engine therefore starts on a thread of its own with a time limit, and as a
        // background thread it cannot keep the test process alive if it hangs.
        var start = new Thread(() => started = new TestRig(dir, TestRig.Scene("S"))) { IsBackground = true };
        start.Start();
        Assert.True(start.Join(TimeSpan.FromSeconds(20)), "the engine did not start");
        using var rig = started!;
        // The rig was built on the other thread, so its engine is made current before the checks
        // go on here.
        rig.E.MakeCurrent();
        Assert.Equal(1, rig.E.Settings.GetInt("DHcurrentLevel", 1));
        Assert.Contains(rig.E.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("set aside"));
        Assert.Single(Directory.GetFileSystemEntries(dir, "settings.json.damaged-*"));
        // With the special file moved away, the save creates an ordinary file under the same name,
        // and a new store can read it.
        rig.E.Settings.SetInt("DHcurrentLevel", 2);
        rig.E.Settings.Save();
        Assert.Equal(2, new SettingsStore(null, path).GetInt("DHcurrentLevel"));
    }

    /// <summary>
    /// No frame is run, so frame and time stay 0. Operations on the whole store, and the value of a
    /// delete, are traced as null and not left out.
    /// </summary>
    [Fact]
    public void WritesAreTracedWithOperationKeyAndValue()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Trace.Capture();
        var s = rig.E.Settings;
        s.SetInt("a", 1);
        s.SetFloat("b", 0.5f);
        s.SetString("c", "x");
        s.DeleteKey("a");
        s.DeleteAll();
        s.Save();
        Assert.Equal(new[]
        {
            "{\"frame\":0,\"time\":0,\"kind\":\"settings\",\"op\":\"set\",\"key\":\"a\",\"value\":1}",
            "{\"frame\":0,\"time\":0,\"kind\":\"settings\",\"op\":\"set\",\"key\":\"b\",\"value\":0.5}",
            "{\"frame\":0,\"time\":0,\"kind\":\"settings\",\"op\":\"set\",\"key\":\"c\",\"value\":\"x\"}",
            "{\"frame\":0,\"time\":0,\"kind\":\"settings\",\"op\":\"delete\",\"key\":\"a\",\"value\":null}",
            "{\"frame\":0,\"time\":0,\"kind\":\"settings\",\"op\":\"deleteAll\",\"key\":null,\"value\":null}",
            "{\"frame\":0,\"time\":0,\"kind\":\"settings\",\"op\":\"save\",\"key\":null,\"value\":null}",
        }, rig.E.Trace.Lines);
    }

    [Fact]
    public void UnsavedWritesAreSavedWhenTheGameQuits()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Settings.SetInt("RescueCurrentLevel", 5);
        Assert.True(rig.E.Settings.IsDirty);
        // There is no call to Save here; Quit alone has to write the pending value and clear the
        // dirty flag.
        rig.E.Quit();
        Assert.False(rig.E.Settings.IsDirty);
        Assert.Equal(5, new SettingsStore(null, rig.E.Settings.FilePath).GetInt("RescueCurrentLevel"));
    }

    [Fact]
    public void EngineRemovesTheTemporaryFolderItMadeButNeverOneItWasGiven()
    {
        // No data folder is given in the options, so the engine makes a temporary one and owns it.
        var own = new Engine(new EngineOptions { LogFile = true });
        own.Settings.SetInt("a", 1);
        own.Quit();
        // Quit writes the settings but leaves the folder in place; only Dispose removes it, so the
        // path is kept for the check afterwards.
        var made = own.DataDirectory;
        Assert.True(File.Exists(Path.Combine(made, "settings.json")));
        own.Dispose();
        Assert.False(Directory.Exists(made));

        using (var rig = new TestRig(TestRig.Scene("S")))
        {
            rig.E.Settings.Save();
            // The engine is disposed on its own, ahead of the rig, so the check sees what the
            // engine alone does to a folder it was handed.
            rig.E.Dispose();
            Assert.True(File.Exists(Path.Combine(rig.Dir, "settings.json")));
        }
    }

    /// <summary>
    /// Finds a program that can run the test assembly: the path in DOTNET_HOST_PATH if that file
    /// exists, then the current process if it is dotnet itself, and otherwise the bare name, which
    /// is looked up on the search path.
    /// </summary>
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// Twelve rounds share one file. Each round starts a child that carries on from the stored
    /// generation, kills it at a random moment and then checks that the file holds one whole
    /// generation and none older than the last one seen.
    /// </summary>
    [Fact]
    public void StoreKilledWhileSavingInALoopAlwaysHoldsTheOldOrTheNewContent()
    {
        var dir = TestRig.NewDir();
        string path = Path.Combine(dir, "settings.json");
        // The fixed seed repeats the same series of delays, although the point a child has reached
        // by then still varies.
        var random = new Random(2024);
        int lastGeneration = 0, killedMidLoop = 0;
        try
        {
            for (int round = 0; round < 12; round++)
            {
                var psi = new ProcessStartInfo(DotnetHost())
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                psi.ArgumentList.Add(typeof(TestEntry).Assembly.Location);
                psi.ArgumentList.Add(TestEntry.SaveLoop);
                psi.ArgumentList.Add(path);
                using var child = new Process { StartInfo = psi };
                using var saved = new ManualResetEventSlim();
                var errors = new System.Text.StringBuilder();
                // The child prints only when the generation modulo 10 is 1. One that carries on at
                // 58 has therefore saved 58 to 61 before its first line sets the event.
                child.OutputDataReceived += (_, e) => { if (e.Data != null) saved.Set(); };
                // The handler runs on another thread, so appends are locked. Both streams are read
                // all the time, because a child whose output pipe is full would stop and wait.
                child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
                child.Start();
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                // Wait for its first save, then kill it somewhere in the loop.
                Assert.True(saved.Wait(TimeSpan.FromSeconds(30)), "the child never saved: " + errors);
                Thread.Sleep(random.Next(0, 60));
                if (!child.HasExited) { child.Kill(entireProcessTree: true); killedMidLoop++; }
                // The child must be gone before the file is opened, or it could still be writing
                // during the checks.
                child.WaitForExit();

                var store = new SettingsStore(null, path);
                Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
                int gen = store.GetInt("generation");
                Assert.True(gen >= lastGeneration && gen > 0, $"round {round}: generation {gen} after {lastGeneration}");
                // The child stores the generation in the integer, in this float and at the start
                // of each padding string, so a mix of two saves would disagree somewhere. For
                // generation 7 the float is 3.5.
                Assert.Equal(gen / 2f, store.GetFloat("half"));
                for (int i = 0; i < TestEntry.Padding; i++) Assert.Equal(gen + new string('x', 4000), store.GetString("pad" + i));
                lastGeneration = gen;
            }
            // Makes sure that at least one child was still running when its turn came; otherwise
            // the test would have shown nothing about interrupted saves.
            Assert.True(killedMidLoop > 0);
        }
        finally
        {
            // A folder that cannot be removed must not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
