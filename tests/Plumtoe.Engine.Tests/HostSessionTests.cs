/*
 * Drives whole headless sessions and checks what they leave behind: exit code, frame count, trace,
 * recording, store and error text. Each test makes a Run, which owns a temporary folder and the
 * captured output; Options turns extra arguments into a command line on a data folder inside it,
 * and the session is stepped until it says it is over, then finished and disposed. Small scenes
 * registered by Install log what their components see, so two runs can be compared by their trace
 * lines. Tests that need pipes, links or a full device return early on other systems than Linux.
 */
using System.Numerics;
using System.Text.Json;

namespace Plumtoe.Engine.Tests;

public class HostSessionTests
{
    /// <summary>Writes what a player would do to the log: touches, keys, random rolls, the stored run count, the clock.</summary>
    sealed class Player : Component
    {
        /// <summary>
        /// Each value logged hangs on something a replay must restore: the stored count, the seed,
        /// the wall clock and a cached file. The count is saved at once, so the first run on an
        /// empty store logs 1.
        /// </summary>
        public override void Start()
        {
            int runs = Settings.GetInt("runs") + 1;
            Settings.SetInt("runs", runs);
            Settings.Save();
            Log.Info($"run {runs} roll {GameRandom.Range(0, 1000)} clock {Time.UnixSeconds}");
            // A service's cache in the data folder decides the run as much as the store does.
            var cache = Path.Combine(Application.dataPath, "remote.json");
            Log.Info("cache " + (File.Exists(cache) ? File.ReadAllText(cache) : "none"));
        }

        public override void Update()
        {
            for (int i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                // A held touch logs nothing. Each logged touch also draws a random number, so one
                // touch too many or too few shifts the later rolls and shows in the trace.
                if (t.phase != TouchPhase.Stationary) Log.Info($"touch {t.phase} {t.position.X:0.#},{t.position.Y:0.#} roll {GameRandom.value:0.000}");
            }
            if (Input.GetKeyDown(Key.Space)) Log.Info("space down");
            if (Input.GetKeyUp(Key.Space)) Log.Info("space up");
            // Set without a save, so it reaches the disk only by the save at the end, and only in
            // runs of 20 frames or more.
            if (Time.frameCount == 20) Settings.SetFloat("seen", Time.time);
        }

        /// <summary>
        /// The size goes into the line so that a trace also shows whether a resize came before the
        /// pause.
        /// </summary>
        public override void OnApplicationPause(bool paused) => Log.Info($"paused {paused} screen {Screen.width}x{Screen.height}");

        // Left for the final save at the end of the run, as the games leave some writes.
        public override void OnApplicationQuit() => Settings.SetInt("quit at", Time.frameCount);
    }

    sealed class Quitter : Component
    {
        public override void Update() { if (Time.frameCount == 5) Application.Quit(3); }
    }

    /// <summary>Counts presses that begin on it; throws on one when told to.</summary>
    sealed class PlayButton : Component
    {
        public int presses;
        public bool crash;
        /// <summary>
        /// Counts a press only if the first touch begins within 2 pixels of the object's place on
        /// screen. LocateOnScreen must give a point here, so the scene needs a camera that sees the
        /// object.
        /// </summary>
        public override void Update()
        {
            if (Input.touchCount == 0 || Input.GetTouch(0).phase != TouchPhase.Began) return;
            var at = Engine.Current!.LocateOnScreen(gameObject)!.Value;
            if (Vector2.Distance(at, Input.GetTouch(0).position) > 2f) return;
            // Counted before the throw, so that a crashing button still shows it was pressed.
            presses++;
            if (crash) throw new InvalidOperationException("pressed");
        }
    }

    /// <summary>
    /// The camera is left where it is created, so an object at (0, 0, 10) lands in the middle of a
    /// 540 by 960 screen, at (270, 480). Taps and world points in the scripts rely on the tag and
    /// on this place.
    /// </summary>
    static void Camera()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }

    static readonly List<string> Prepared = new();

    /// <summary>
    /// The position in this list is the scene's index: Play is 0, Quit 1, Buttons 2, Crash 3 and
    /// Refused 4. Tests ask for scenes by number and count 5 as unknown, so adding or moving a
    /// scene changes them.
    /// </summary>
    static void Install(Engine e) => e.Scenes.SetBuild(
    [
        TestRig.Scene("Play", _ =>
        {
            Camera();
            new GameObject("Target").transform.position = new Vector3(0, 0, 10);
            // Inactive, so a script that taps it finds nothing to press.
            var hidden = new GameObject("Hidden");
            hidden.SetActive(false);
            new GameObject("player").AddComponent<Player>();
        }),
        TestRig.Scene("Quit", _ => new GameObject("q").AddComponent<Quitter>()),
        TestRig.Scene("Buttons", _ =>
        {
            Camera();
            var b = new GameObject("Play");
            b.transform.position = new Vector3(1, 2, 10);
            b.AddComponent<PlayButton>();
        }),
        TestRig.Scene("Crash", _ =>
        {
            Camera();
            var b = new GameObject("Crash");
            b.transform.position = new Vector3(-1, -3, 10);
            b.AddComponent<PlayButton>().crash = true;
        }),
        new SceneDefinition("Refused", _ => Camera(), () => "Refused.json: field groups is missing"),
    ]);

    /// <summary>
    /// Holds what one test's sessions share. Out, Err and PreparedFor gather the output of each
    /// session started from it, so a test with two sessions reads both in one text.
    /// </summary>
    sealed class Run : IDisposable
    {
        public readonly string Dir = TestRig.NewDir();
        public readonly StringWriter Out = new(), Err = new();
        public readonly List<string> PreparedFor = new();

        /// <summary>
        /// Writes the lines and returns the full path, ready to pass as an option. Inside this
        /// class the method's name hides System.IO.File, which is why that is spelled out.
        /// </summary>
        public string File(string name, params string[] lines)
        {
            var p = Path.Combine(Dir, name);
            System.IO.File.WriteAllLines(p, lines);
            return p;
        }

        /// <summary>
        /// Gives a path in the folder without creating anything; the underscore leaves Path free to
        /// mean System.IO.Path in this class.
        /// </summary>
        public string Path_(string name) => Path.Combine(Dir, name);

        /// <summary>
        /// The third argument stands where the start-up services would run; here it only notes the
        /// scene's name.
        /// </summary>
        public HostSession Start(HostOptions o) =>
            HostSession.Start(o, Install, (_, scene) => PreparedFor.Add(scene), Out, Err);

        /// <summary>Runs to the end at 1/60 s a frame; returns the exit code and the frames run.</summary>
        public (int code, int frames, HostSession session) RunToEnd(HostOptions o)
        {
            // The session comes back already disposed, so callers read only what it keeps in
            // memory, such as its script problems or log lines.
            var s = Start(o);
            while (s.Step(TestRig.Frame)) { }
            int code = s.Finish();
            s.Dispose();
            return (code, s.Frames, s);
        }

        public void Dispose()
        {
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The data argument is a folder name below the run's own folder, not a path. Parsing happens
    /// here, so options that clash with each other throw before a session exists.
    /// </summary>
    static HostOptions Options(Run r, string data, params string[] args)
    {
        var o = HostOptions.Parse(["--headless", "--data-dir", Path.Combine(r.Dir, data), .. args]);
        return o;
    }

    [Fact]
    public void RecordedRunReplaysIntoAnotherDataFolderToTheSameTrace()
    {
        using var r = new Run();
        // Covers a drag with a press, move and release, a tap by object name, and a key named once
        // as Space and once as space.
        var script = r.File("in.jsonl",
            "{\"frame\":3,\"pointer\":\"down\",\"screen\":[100,200]}",
            "{\"frame\":5,\"pointer\":\"move\",\"screen\":[150,260]}",
            "{\"frame\":8,\"pointer\":\"up\"}",
            "{\"frame\":10,\"tap\":\"Target\"}",
            "{\"frame\":12,\"key\":\"Space\",\"state\":\"down\"}",
            "{\"frame\":14,\"key\":\"space\",\"state\":\"up\"}");
        // The two folders differ in both store and cache. A replay that read its own folder would
        // log run 100 and cache beta instead of run 6 and cache alpha.
        Directory.CreateDirectory(Path.Combine(r.Dir, "a"));
        System.IO.File.WriteAllText(Path.Combine(r.Dir, "a", "settings.json"), "{\"ints\":{\"runs\":5}}");
        System.IO.File.WriteAllText(Path.Combine(r.Dir, "a", "remote.json"), "alpha");
        Directory.CreateDirectory(Path.Combine(r.Dir, "b"));
        System.IO.File.WriteAllText(Path.Combine(r.Dir, "b", "settings.json"), "{\"ints\":{\"runs\":99},\"strings\":{\"other\":\"x\"}}");
        System.IO.File.WriteAllText(Path.Combine(r.Dir, "b", "remote.json"), "beta");

        var first = r.RunToEnd(Options(r, "a", "--seed", "123", "--frames", "30", "--script", script,
            "--trace", r.Path_("a.jsonl"), "--record", r.Path_("rec.jsonl")));
        Assert.Equal((0, 30), (first.code, first.frames));
        // No seed, frame count, scene or script is given: the recording supplies them, including
        // the end after 30 frames.
        var replay = r.RunToEnd(Options(r, "b", "--replay", r.Path_("rec.jsonl"), "--trace", r.Path_("b.jsonl")));
        Assert.Equal((0, 30), (replay.code, replay.frames));

        var a = System.IO.File.ReadAllLines(r.Path_("a.jsonl"));
        var b = System.IO.File.ReadAllLines(r.Path_("b.jsonl"));
        Assert.Equal(a, b);
        // The trace shows what was replayed: the recorded store (run 6, not 100), the touches, the key.
        Assert.Contains(a, l => l.Contains("\"text\":\"run 6 roll "));
        Assert.Contains(a, l => l.Contains("\"text\":\"cache alpha\""));
        Assert.Contains(a, l => l.Contains("touch Began 100,200"));
        Assert.Contains(a, l => l.Contains("touch Moved 150,260"));
        Assert.Contains(a, l => l.Contains("touch Began 270,480"));
        // A tap line presses in its own frame, 10, and lets go in the next.
        Assert.Contains(a, l => l.Contains("\"frame\":11,") && l.Contains("touch Ended 270,480"));
        Assert.Contains(a, l => l.Contains("space up"));
        Assert.Contains(a, l => l.Contains("\"kind\":\"settings\",\"op\":\"set\",\"key\":\"seen\""));
        // Writes not saved by the game were saved at the end of each run, in its own folder.
        Assert.Equal(6, new SettingsStore(null, Path.Combine(r.Dir, "b", "settings.json")).GetInt("runs"));
        Assert.True(new SettingsStore(null, Path.Combine(r.Dir, "b", "settings.json")).HasKey("seen"));
    }

    [Fact]
    public void ReplayWithoutADataFolderKeepsOffThePlayersOwn()
    {
        using var r = new Run();
        r.RunToEnd(Options(r, "a", "--frames", "3", "--record", r.Path_("rec.jsonl")));
        // Built without Options, since that would name a data folder and the session would then
        // have no need of a temporary one.
        var s = r.Start(HostOptions.Parse(["--headless", "--replay", r.Path_("rec.jsonl")]));
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "plumtoe-replay-"), s.Engine.DataDirectory);
        Assert.Contains("replay: data folder ", r.Err.ToString());
        // Disposing deletes the temporary folder; its path is still readable from the engine
        // afterwards.
        s.Dispose();
        // Nothing is left behind in the temporary files.
        Assert.False(Directory.Exists(s.Engine.DataDirectory));
    }

    [Fact]
    public void AReplayThatCannotStartLeavesNoTemporaryFolderEither()
    {
        using var r = new Run();
        // The recording is well formed and only its scene is unknown, so the start fails after the
        // temporary folder has been made.
        var path = r.File("elsewhere.jsonl", "{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Nowhere\",\"width\":540,\"height\":960,\"wall_clock_start\":0,\"settings\":{}}");
        var e = Assert.Throws<CommandLineException>(() => r.Start(HostOptions.Parse(["--headless", "--replay", path])));
        Assert.Contains("unknown scene 'Nowhere'", e.Message);
        // The start threw, so there is no session to ask for the folder; its path is cut from the
        // first line of the error output.
        var folder = r.Err.ToString().Split('\n')[0]["replay: data folder ".Length..].Trim();
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "plumtoe-replay-"), folder);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void ARecordingTakesOnlyRegularFilesOfTheFolderAndAPipeThereDoesNotHangItsStart()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var r = new Run();
        Directory.CreateDirectory(r.Path_("a"));
        // Opening a named pipe to read waits until someone writes to it, so a recording that read
        // each entry of the folder would never get going.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(r.Path_("a"), "history.json")])) mk.WaitForExit();
        System.IO.File.WriteAllText(Path.Combine(r.Path_("a"), "cache.json"), "kept");
        (int code, int frames, HostSession session)? ran = null;
        // A background thread with a time limit turns a hang into a failed assert, and does not
        // keep the test process alive afterwards.
        var run = new Thread(() => ran = r.RunToEnd(Options(r, "a", "--frames", "3", "--record", r.Path_("rec.jsonl")))) { IsBackground = true };
        run.Start();
        Assert.True(run.Join(TimeSpan.FromSeconds(20)), "the recording's start hung on the pipe");
        // Set only once the run has returned, so it may be read only after the join above has
        // succeeded.
        Assert.Equal(0, ran!.Value.code);
        Assert.Contains("history.json could not be kept", r.Err.ToString());
        Assert.Equal([("cache.json", "kept")], RunRecording.Load(r.Path_("rec.jsonl")).Files);
    }

    [Fact]
    public void AReplayRemovesTheFilesTheRecordingDidNotHoldSoThatItPlaysTheSame()
    {
        using var r = new Run();
        // Recorded on an empty folder, so the run logs that there was no cache and the recording
        // holds no files.
        r.RunToEnd(Options(r, "a", "--frames", "3", "--record", r.Path_("rec.jsonl"), "--trace", r.Path_("a.jsonl")));
        Directory.CreateDirectory(r.Path_("b"));
        // A cache the recorded run did not have, and what the replay must leave alone: the log and a damaged copy.
        System.IO.File.WriteAllText(Path.Combine(r.Path_("b"), "remote.json"), "beta");
        System.IO.File.WriteAllText(Path.Combine(r.Path_("b"), "plumtoe.log"), "old lines\n");
        System.IO.File.WriteAllText(Path.Combine(r.Path_("b"), "settings.json.damaged-20260101000000"), "{");
        var (code, _, _) = r.RunToEnd(Options(r, "b", "--replay", r.Path_("rec.jsonl"), "--trace", r.Path_("b.jsonl")));
        Assert.Equal(0, code);
        Assert.Equal(System.IO.File.ReadAllLines(r.Path_("a.jsonl")), System.IO.File.ReadAllLines(r.Path_("b.jsonl")));
        // The cache was removed before the scene's start hook looked for it; otherwise the line
        // would read beta.
        Assert.Contains(System.IO.File.ReadAllLines(r.Path_("b.jsonl")), l => l.Contains("\"text\":\"cache none\""));
        Assert.False(System.IO.File.Exists(Path.Combine(r.Path_("b"), "remote.json")));
        Assert.Contains($"replay: removed {Path.Combine(r.Path_("b"), "remote.json")}", r.Err.ToString());
        // Only the beginning is compared, because the replay may add its own lines to the log.
        Assert.StartsWith("old lines", System.IO.File.ReadAllText(Path.Combine(r.Path_("b"), "plumtoe.log")));
        Assert.True(System.IO.File.Exists(Path.Combine(r.Path_("b"), "settings.json.damaged-20260101000000")));
    }

    [Fact]
    public void ReplayOfAWindowRunUsesItsFrameTimesSizesAndPausesWhateverStepIsGiven()
    {
        using var r = new Run();
        // Six frames are allowed, one for each time in the list below.
        var s = r.Start(Options(r, "a", "--frames", "6", "--record", r.Path_("rec.jsonl"), "--trace", r.Path_("a.jsonl")));
        // The window's device input: the focus goes away before frame 4 and comes back before frame 6.
        var device = new InputQueue();
        // Takes the place of the session's own input source, so the test can play the window's
        // part.
        s.Engine.Input.Source = device;
        // Uneven on purpose; they add up to 0.217 seconds.
        float[] times = [0.016f, 0.05f, 0.001f, 0.1f, 0.02f, 0.03f];
        for (int i = 0; i < times.Length; i++)
        {
            // What the window does between frames: follow its size and its focus.
            if (i == 2) s.Engine.Input.SetScreen(800, 600);
            // The index counts from 0 and frames from 1, so index 3 is just before frame 4.
            if (i == 3) device.SetFocus(false);
            if (i == 5) device.SetFocus(true);
            s.Step(times[i]);
        }
        s.Finish();
        s.Dispose();
        var replay = r.Start(Options(r, "b", "--replay", r.Path_("rec.jsonl"), "--trace", r.Path_("b.jsonl")));
        // The step of one second must be ignored: if it were used, the six frames would last 6
        // seconds instead of 0.217.
        while (replay.Step(1f)) { }
        Assert.Equal(times.Sum(), replay.Engine.Clock.unscaledTime, 5);
        Assert.Equal(6, replay.Frames);
        replay.Finish();
        replay.Dispose();
        var a = System.IO.File.ReadAllLines(r.Path_("a.jsonl"));
        Assert.Equal(a, System.IO.File.ReadAllLines(r.Path_("b.jsonl")));
        // The resize came before frame 3 and the pause before frame 4, so both pause lines must
        // show the new size.
        Assert.Contains(a, l => l.Contains("paused True screen 800x600"));
        Assert.Contains(a, l => l.Contains("paused False screen 800x600"));
    }

    [Theory]
    [InlineData("not json", 1, "not valid JSON")]
    [InlineData("[1]", 1, "each line must be one JSON object")]
    [InlineData("{\"frame\":2,\"pointer\":\"down\"}\n{\"frame\":\"3\",\"pointer\":\"up\"}", 2, "\"frame\" must be a whole number")]
    [InlineData("{\"pointer\":\"up\"}", 1, "\"frame\" is missing")]
    [InlineData("{\"frame\":0,\"pointer\":\"up\"}", 1, "counts from 1")]
    [InlineData("{\"frame\":3,\"pointer\":\"press\"}", 1, "down, move or up")]
    [InlineData("{\"frame\":3,\"pointer\":\"move\"}", 1, "needs \"screen\" or \"world\"")]
    [InlineData("{\"frame\":3,\"pointer\":\"down\",\"screen\":[1]}", 1, "array of 2 numbers")]
    [InlineData("{\"frame\":3,\"pointer\":\"down\",\"world\":[1,2,\"z\"]}", 1, "must be a number")]
    [InlineData("\n# a comment\n{\"frame\":3,\"key\":\"Hyper\",\"state\":\"down\"}", 3, "unknown key \"Hyper\"; valid keys: A, B")]
    [InlineData("{\"frame\":3,\"key\":\"A\"}", 1, "needs \"state\"")]
    [InlineData("{\"frame\":3,\"tap\":\"x\",\"key\":\"A\"}", 1, "exactly one of")]
    [InlineData("{\"frame\":3,\"tap\":\"x\",\"screen\":[1,2]}", 1, "go with \"pointer\" only")]
    [InlineData("{\"frame\":3,\"tapp\":\"x\"}", 1, "unknown field \"tapp\"")]
    public void ScriptThatDoesNotParseStopsNamingFileAndLine(string content, int line, string problem)
    {
        using var r = new Run();
        var path = r.File("bad.jsonl", content.Split('\n'));
        // Options itself succeeds, since it only takes the path; the script is read and refused by
        // the start.
        var e = Assert.Throws<CommandLineException>(() => r.Start(Options(r, "a", "--script", path)));
        Assert.Equal(2, e.ExitCode);
        Assert.StartsWith($"{path}:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("{\"frame\":1}", 1, "not a recording of this game")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":960,\"wall_clock_start\":0,\"settings\":{\"ints\":{\"a\":\"b\"}}}", 1, "\"settings\"")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":960,\"wall_clock_start\":0,\"settings\":{}}\n{\"frame\":2,\"dt\":0.1,\"pointer\":[0,0,0]}", 2, "expected frame 1")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":960,\"wall_clock_start\":0,\"settings\":{}}\n{\"frame\":1,\"dt\":-1,\"pointer\":[0,0,0]}", 2, "\"dt\" must not be negative")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":960,\"wall_clock_start\":0,\"settings\":{},\"files\":{\"../../.bashrc\":\"x\"}}", 1, "not a file name a recording may restore")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":960,\"wall_clock_start\":0,\"settings\":{},\"files\":{\"settings.json\":\"{}\"}}", 1, "not a file name a recording may restore")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Nowhere\",\"width\":540,\"height\":960,\"wall_clock_start\":0,\"settings\":{}}", 0, "unknown scene 'Nowhere'")]
    // The start is checked as the command line is: a window a billion pixels wide, a clock before 1970 or past 9999.
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":1000000000,\"height\":960,\"wall_clock_start\":0,\"settings\":{}}", 1, "\"width\" and \"height\" must be from 1 to 16384")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":0,\"wall_clock_start\":0,\"settings\":{}}", 1, "\"width\" and \"height\" must be from 1 to 16384")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":960,\"wall_clock_start\":-5,\"settings\":{}}", 1, "\"wall_clock_start\" must be a whole number of seconds from 0")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":960,\"wall_clock_start\":1000000000000000,\"settings\":{}}", 1, "\"wall_clock_start\" must be")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":960,\"wall_clock_start\":0,\"settings\":{}}\n{\"frame\":1,\"dt\":1e30,\"pointer\":[0,0,0]}", 2, "\"dt\" must be at most 3600")]
    [InlineData("{\"plumtoe_recording\":1,\"seed\":1,\"scene\":\"Play\",\"width\":540,\"height\":960,\"wall_clock_start\":0,\"settings\":{}}\n{\"frame\":1,\"dt\":0.1,\"pointer\":[0,0,0],\"screen\":[1000000000,960]}", 2, "\"screen\" must be two whole numbers from 1 to 16384")]
    public void RecordingThatDoesNotParseStopsNamingFileAndLine(string content, int line, string problem)
    {
        using var r = new Run();
        var path = r.File("bad.jsonl", content.Split('\n'));
        var e = Assert.Throws<CommandLineException>(() => r.Start(Options(r, "a", "--replay", path)));
        Assert.Equal(2, e.ExitCode);
        // A 0 marks the unknown scene: that recording parses, so the message points to no line.
        if (line > 0) Assert.StartsWith($"{path}:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Scene 0 is the start when none is asked for, and the start-up callback is not called for it,
    /// whether it was named or not. Any other start calls the callback once with the scene's name.
    /// </summary>
    [Theory]
    [InlineData(null, "Play", false)]
    [InlineData("0", "Play", false)]
    [InlineData("Quit", "Quit", true)]
    [InlineData("2", "Buttons", true)]
    public void StartSceneIsChosenByNameOrIndexAndTheStartUpServicesComeFirstElsewhere(string? asked, string expected, bool prepared)
    {
        using var r = new Run();
        var s = r.Start(asked == null ? Options(r, "a") : Options(r, "a", "--scene", asked));
        Assert.Equal(expected, s.Engine.Scenes.activeScene.name);
        Assert.Equal(prepared ? new[] { expected } : [], r.PreparedFor);
        s.Dispose();
    }

    /// <summary>
    /// The last index is 4, so 5 is the first number past the end.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("5")]
    public void UnknownStartSceneStopsWithExitCodeTwoListingTheScenes(string asked)
    {
        using var r = new Run();
        var e = Assert.Throws<CommandLineException>(() => r.Start(Options(r, "a", "--scene", asked)));
        Assert.Equal(2, e.ExitCode);
        Assert.Contains($"unknown scene '{asked}'", e.Message);
        Assert.Contains("0 Play", e.Message);
        Assert.Contains("3 Crash", e.Message);
    }

    [Fact]
    public void AStartSceneWhoseCheckRefusesItStopsWithExitCodeTwoAndTheReason()
    {
        using var r = new Run();
        var e = Assert.Throws<CommandLineException>(() => r.Start(Options(r, "a", "--scene", "Refused")));
        Assert.Equal(2, e.ExitCode);
        Assert.Contains("Refused.json: field groups is missing", e.Message);
        // The scene's check comes before the start-up callback, so a refused scene has prepared
        // nothing.
        Assert.Empty(r.PreparedFor);
    }

    [Fact]
    public void FilesTheCommandLineNamesThatCannotBeUsedStopWithExitCodeTwo()
    {
        using var r = new Run();
        // An ordinary file, used below as if it were a folder, so that no path under it can be
        // created.
        var plain = r.File("plain.txt", "x");
        foreach (var args in new[] { new[] { "--data-dir", Path.Combine(plain, "data") }, ["--script", r.Path_("missing.jsonl")],
                     ["--trace", Path.Combine(plain, "t.jsonl")], ["--record", Path.Combine(plain, "r.jsonl")], ["--replay", r.Path_("missing.jsonl")] })
        {
            var o = HostOptions.Parse(["--headless", .. args]);
            // Cases that name no data folder get a good one, so the file under test is the only
            // thing wrong; the case that names a bad one keeps it.
            o.DataDir ??= r.Path_("d");
            var e = Assert.Throws<CommandLineException>(() => r.Start(o));
            Assert.Equal(2, e.ExitCode);
            // The data folder is reported as a full path, the other files as they were typed.
            Assert.StartsWith(args[0] == "--data-dir" ? Path.GetFullPath(args[1]) : args[1], e.Message);
        }
    }

    [Fact]
    public void RunEndsWhenTheGameQuitsWithTheExitCodeItAsksFor()
    {
        using var r = new Run();
        var (code, frames, _) = r.RunToEnd(Options(r, "a", "--scene", "Quit"));
        // Quit is called during frame 5, and that frame is still completed and counted.
        Assert.Equal((3, 5), (code, frames));
    }

    [Fact]
    public void ScriptStepThatCannotBeDoneIsReportedAndFailsTheRun()
    {
        using var r = new Run();
        // Hidden is inactive, and the point at z -5 lies behind the camera, so neither has a place
        // on screen.
        var script = r.File("s.jsonl", "{\"frame\":2,\"tap\":\"Hidden\"}", "{\"frame\":3,\"pointer\":\"move\",\"world\":[0,0,-5]}");
        var (code, _, session) = r.RunToEnd(Options(r, "a", "--frames", "5", "--script", script));
        Assert.Equal(1, code);
        // Both problems are listed, so the first one neither ends the run nor hides the second.
        // Each names the file, the line and the frame.
        Assert.Collection(session.Script!.Problems,
            p => Assert.Equal($"{script}:1: frame 2: no active object \"Hidden\" on screen to tap", p),
            p => Assert.Contains($"{script}:2: frame 3: world point", p));
        Assert.Contains("could not be done", r.Err.ToString());
    }

    [Fact]
    public void WorldPointIsProjectedThroughTheMainCamera()
    {
        using var r = new Run();
        var script = r.File("s.jsonl", "{\"frame\":2,\"pointer\":\"down\",\"world\":[0,0,10]}", "{\"frame\":3,\"pointer\":\"move\",\"world\":[1,0,10]}");
        var s = r.Start(Options(r, "a", "--frames", "3", "--script", script));
        // Two steps bring the run to frame 2, where the pointer goes down at the screen's centre.
        s.Step(TestRig.Frame); s.Step(TestRig.Frame);
        Assert.Equal(new Vector2(270, 480), s.Engine.Input.PointerPosition);
        s.Step(TestRig.Frame);
        // World x 1 is to the right of the camera's axis, so the pointer must move right of 270;
        // the exact place depends on the field of view.
        Assert.True(s.Engine.Input.PointerPosition.X > 270);
        Assert.Equal(TouchPhase.Moved, s.Engine.Input.GetTouch(0).phase);
        Assert.Equal(0, s.Finish());
        s.Dispose();
    }

    [Theory]
    [InlineData("Buttons", 0)]
    [InlineData("Crash", 1)]
    public void MonkeyPressesInterfaceElementsAndFailsTheRunOnAnEscapedException(string scene, int expectedCode)
    {
        using var r = new Run();
        // 900 frames give the random input time to hit the button; the fixed seed makes it the
        // same presses on each run.
        var s = r.Start(Options(r, "a", "--scene", scene, "--frames", "900", "--monkey", "5"));
        // Fetched before the loop, because its count is read after the session has been disposed.
        var button = s.Engine.FindObjectOfType<PlayButton>()!;
        while (s.Step(TestRig.Frame)) { }
        int code = s.Finish();
        s.Dispose();
        // The exception thrown by the Crash button does not leave Step; it is reported and turns
        // the exit code to 1.
        Assert.Equal(expectedCode, code);
        Assert.True(s.Monkey!.ElementPresses > 0);
        Assert.True(button.presses > 0);
        if (expectedCode == 1) Assert.Contains("monkey: ", r.Err.ToString());
    }

    [Fact]
    public void SameMonkeySeedGivesTheSameInput()
    {
        using var r = new Run();
        // Each run gets its own data folder and recording, so the seed is the only thing they
        // share.
        foreach (var name in new[] { "one", "two" })
            r.RunToEnd(Options(r, name, "--scene", "Buttons", "--frames", "300", "--monkey", "9", "--record", r.Path_(name + ".jsonl")));
        var one = System.IO.File.ReadAllLines(r.Path_("one.jsonl"));
        var two = System.IO.File.ReadAllLines(r.Path_("two.jsonl"));
        // One header line and 300 frames.
        Assert.Equal(301, one.Length);
        // Line 0 holds the real wall clock of each run; the frames must match.
        Assert.Equal(one.Skip(1), two.Skip(1));
        // Two recordings with no input would be equal as well, so this and the next check make
        // sure that there was some.
        Assert.Contains(one, l => l.Contains(",1]"));
        Assert.Contains(one, l => l.Contains("\"keys\""));
    }

    [Fact]
    public void BenchPrintsOneJsonLineMeasuredAfterTheWarmUp()
    {
        using var r = new Run();
        // 100 frames are run and 40 are reported, so the first 60 are the warm-up.
        var s = r.Start(Options(r, "a", "--frames", "100", "--bench"));
        while (s.Step(TestRig.Frame)) { }
        // Made-up window figures with known results: the median of 1, 2 and 3 is 2, the 99th
        // percentile is 3, and 96 bytes over 3 drawn frames are 32 a frame.
        var window = new WindowFrames { DrawAllocatedBytes = 96, DrawnFrames = 3 };
        window.FrameMs.AddRange([1.0, 2.0, 3.0]);
        s.Finish(window);
        s.Dispose();
        // The line is all that goes to standard output, so another program can read it as it
        // stands.
        Assert.Equal(s.BenchLine + Environment.NewLine, r.Out.ToString());
        using var doc = JsonDocument.Parse(s.BenchLine!);
        var root = doc.RootElement;
        Assert.Equal("Play", root.GetProperty("scene").GetString());
        Assert.Equal(40, root.GetProperty("frames").GetInt32());
        var ms = root.GetProperty("frame_ms");
        // Real timings differ from run to run, so only their order can be checked.
        Assert.True(ms.GetProperty("median").GetDouble() <= ms.GetProperty("p99").GetDouble());
        Assert.True(ms.GetProperty("p99").GetDouble() <= ms.GetProperty("max").GetDouble());
        Assert.True(root.GetProperty("alloc_bytes_per_frame").GetDouble() >= 0);
        // Frames that allocated at all, and bytes a frame: they tell steady frames from a scene's load.
        var alloc = root.GetProperty("alloc");
        Assert.InRange(alloc.GetProperty("frames").GetInt32(), 0, 40);
        Assert.True(alloc.GetProperty("median").GetDouble() <= alloc.GetProperty("p99").GetDouble());
        Assert.True(alloc.GetProperty("p99").GetDouble() <= alloc.GetProperty("max").GetDouble());
        // The average times 40 is the total, and no single frame can have allocated more than
        // that.
        Assert.True(alloc.GetProperty("max").GetDouble() <= root.GetProperty("alloc_bytes_per_frame").GetDouble() * 40);
        foreach (var g in new[] { "gen0", "gen1", "gen2" }) Assert.True(root.GetProperty("gc").GetProperty(g).GetInt32() >= 0);
        Assert.Equal(2.0, root.GetProperty("draw_ms").GetProperty("median").GetDouble());
        Assert.Equal(3.0, root.GetProperty("draw_ms").GetProperty("p99").GetDouble());
        Assert.Equal(32.0, root.GetProperty("draw_alloc_bytes_per_frame").GetDouble());
        // Whether a method was compiled on the game thread while measuring, and how many.
        var jit = root.GetProperty("jit");
        // A run is called warm exactly when no method was compiled during the measured frames.
        Assert.Equal(jit.GetProperty("methods").GetInt64() == 0, root.GetProperty("warm").GetBoolean());
        Assert.True(jit.GetProperty("ms").GetDouble() >= 0);
    }

    [Fact]
    public void ScriptLinesRunByFrameAndLinesOfOneFrameInTheOrderWritten()
    {
        using var r = new Run();
        // Written out of frame order, with the release of frame 6 first, to show that the frame
        // number decides when a line runs.
        var script = r.File("s.jsonl",
            "{\"frame\":6,\"pointer\":\"up\"}",
            "{\"frame\":4,\"pointer\":\"move\",\"screen\":[30,40]}",
            "{\"frame\":3,\"pointer\":\"down\",\"screen\":[10,20]}",
            "{\"frame\":4,\"pointer\":\"move\",\"screen\":[50,60]}");
        var (code, _, _) = r.RunToEnd(Options(r, "a", "--frames", "8", "--script", script, "--trace", r.Path_("t.jsonl")));
        Assert.Equal(0, code);
        var touches = System.IO.File.ReadAllLines(r.Path_("t.jsonl")).Where(l => l.Contains("touch ")).ToList();
        Assert.Contains(touches, l => l.Contains("\"frame\":3,") && l.Contains("touch Began 10,20"));
        // Both moves of frame 4 apply in the order written: the pointer ends the frame at the second.
        Assert.Contains(touches, l => l.Contains("\"frame\":4,") && l.Contains("touch Moved 50,60"));
        // Touches are logged once a frame, after the input has been applied, so the first move of
        // frame 4 leaves no line of its own.
        Assert.DoesNotContain(touches, l => l.Contains("30,40"));
        Assert.Contains(touches, l => l.Contains("\"frame\":6,") && l.Contains("touch Ended 50,60"));
    }

    /// <summary>Outputs that would destroy what the run reads or keeps: (extra options, what is refused).</summary>
    public static TheoryData<string[], string> Overlaps => new()
    {
        { ["--script", "s.jsonl", "--trace", "s.jsonl"], "would overwrite the file --script reads" },
        { ["--script", "s.jsonl", "--record", "s.jsonl"], "would overwrite the file --script reads" },
        { ["--replay", "rec.jsonl", "--trace", "rec.jsonl"], "would overwrite the file --replay reads" },
        { ["--trace", "out.jsonl", "--record", "out.jsonl"], "--trace and --record name the same file" },
        { ["--trace", "a/settings.json"], "is in the data folder" },
        { ["--record", "a/new.jsonl"], "is in the data folder" },
        // The same files under other names: a link to the store, a hard link to the script, a folder link.
        { ["--trace", "store-link.json"], "is in the data folder" },
        { ["--script", "s.jsonl", "--trace", "hard-link.jsonl"], "would overwrite the file --script reads" },
        { ["--script", "s.jsonl", "--trace", "alias/s.jsonl"], "would overwrite the file --script reads" },
    };

    /// <summary>
    /// The refusal must see through other names for the same file, so the test sets up a link to
    /// the store, a hard link to the script and a link to the folder before it starts the session.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overlaps))]
    public void AnOutputThatIsAnInputAnotherOutputOrAFileOfTheDataFolderIsRefusedWithExitTwo(string[] extra, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var r = new Run();
        var script = r.File("s.jsonl", "{\"frame\":3,\"tap\":\"Target\"}");
        // A first run creates what the cases point at: the recording and the data folder with its
        // store.
        r.RunToEnd(Options(r, "a", "--frames", "3", "--record", r.Path_("rec.jsonl")));
        System.IO.File.CreateSymbolicLink(r.Path_("store-link.json"), Path.Combine(r.Dir, "a", "settings.json"));
        System.IO.File.CreateSymbolicLink(r.Path_("alias"), r.Dir);
        using (var ln = System.Diagnostics.Process.Start("ln", [script, r.Path_("hard-link.jsonl")])) ln.WaitForExit();
        // Maps each file's path to its text, for the run's folder and the data folder. It reads
        // through links, so a change to a link's target shows as well.
        Dictionary<string, string> Files() => Directory.GetFiles(r.Dir).Concat(Directory.GetFiles(r.Path_("a"))).ToDictionary(f => f, System.IO.File.ReadAllText);
        var before = Files();

        // Names ending in .json or .jsonl become paths in the run's folder; the option names pass
        // through as they are.
        var args = extra.Select(x => x.EndsWith(".json", StringComparison.Ordinal) || x.EndsWith(".jsonl", StringComparison.Ordinal) ? r.Path_(x) : x);
        var e = Assert.Throws<CommandLineException>(() => r.Start(Options(r, "a", [.. args])));
        Assert.Equal(2, e.ExitCode);
        Assert.Contains(problem, e.Message);
        // Nothing was created, emptied or changed, so the overlap is found before an output is
        // opened.
        Assert.Equal(before, Files());
    }

    [Fact]
    public void ALockLetGoWithinAMomentIsTakenAndOneHeldOnIsRefused()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var r = new Run();
        Directory.CreateDirectory(r.Path_("a"));
        // What a process forked by a neighbour holds until it execs: the lock, for a moment.
        var held = DataFile.TryLock(Path.Combine(r.Path_("a"), DataFolderLock.FileName))!;
        // The lock is let go after a tenth of a second, while the start below is already trying
        // for it; that start must wait instead of failing at once.
        var letGo = new Thread(() => { Thread.Sleep(100); held.Dispose(); });
        letGo.Start();
        var s = r.Start(Options(r, "a", "--frames", "3"));
        // From here on the lock belongs to the session, which keeps it until it is disposed.
        letGo.Join();
        // Held on past the wait: the folder is taken.
        var e = Assert.Throws<CommandLineException>(() => r.Start(Options(r, "a", "--frames", "3")));
        // A folder in use gives 1, not the 2 of a faulty command line.
        Assert.Equal(1, e.ExitCode);
        s.Finish();
        s.Dispose();
    }

    [Fact]
    public void ASecondRunOnTheSameDataFolderSaysTheGameIsRunningAndAStaleLockIsTakenAgain()
    {
        using var r = new Run();
        Directory.CreateDirectory(r.Path_("a"));
        // What a killed run leaves: the file without anyone holding it.
        System.IO.File.WriteAllText(Path.Combine(r.Path_("a"), "plumtoe.lock"), "");
        var first = r.Start(Options(r, "a", "--frames", "3"));
        // The leftover file alone is no obstacle and is not mentioned: what counts is whether
        // someone holds the lock.
        Assert.Equal("", r.Err.ToString());
        var e = Assert.Throws<CommandLineException>(() => r.Start(Options(r, "a", "--frames", "3")));
        Assert.Equal(1, e.ExitCode);
        Assert.StartsWith($"the game is already running on the data folder {r.Path_("a")}", e.Message);
        // The refused run wrote nothing: the first one's store is as it left it.
        first.Step(TestRig.Frame);
        // Had the refused run got as far as its start hook, the count would be 2.
        Assert.Equal(1, new SettingsStore(null, Path.Combine(r.Path_("a"), "settings.json")).GetInt("runs"));
        first.Finish();
        first.Dispose();
        // Disposing the first session freed the folder, so a third start succeeds and counts as
        // run 2.
        var (code, _, _) = r.RunToEnd(Options(r, "a", "--frames", "3"));
        Assert.Equal(0, code);
        Assert.Equal(2, new SettingsStore(null, Path.Combine(r.Path_("a"), "settings.json")).GetInt("runs"));
    }

    /// <summary>A full disk, as the kernel gives it to every writer: /dev/full takes nothing.</summary>
    const string Full = "/dev/full";

    [Theory]
    [InlineData("--trace", "trace /dev/full cannot be written")]
    [InlineData("--record", "recording /dev/full cannot be written")]
    public void AnOutputAskedForThatCannotBeWrittenStopsTheRunWithExitOneAfterTheQuitHooksAndTheSave(string option, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var r = new Run();
        // Asks for far more frames than should be needed, so that the failed write surfaces before
        // the end. The frame where that happens is not fixed, hence the range below 3000.
        var (code, frames, _) = r.RunToEnd(Options(r, "a", "--frames", "3000", option, Full));
        Assert.Equal(1, code);
        Assert.InRange(frames, 0, 2999);
        // Single also checks that the failure is reported once and not again for each later line.
        string said = Assert.Single(r.Err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(message));
        Assert.Contains($"stopped at frame {frames}", said);
        // The quit hook wrote the number of the last frame and the final save stored it, so a
        // failed output does not cost the player the store.
        Assert.Equal(frames, new SettingsStore(null, Path.Combine(r.Dir, "a", "settings.json")).GetInt("quit at"));
    }

    [Fact]
    public void ALogFileThatCannotBeWrittenLeavesTheRunPlayingToItsEnd()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var r = new Run();
        Directory.CreateDirectory(r.Path_("a"));
        // The log's name leads to the full device, so the log opens but its lines cannot be
        // stored.
        System.IO.File.CreateSymbolicLink(Path.Combine(r.Path_("a"), "plumtoe.log"), Full);
        var (code, frames, session) = r.RunToEnd(Options(r, "a", "--frames", "30", "--trace", r.Path_("t.jsonl")));
        Assert.Equal((0, 30), (code, frames));
        // The lines are still kept in memory and still reach the trace, although the file takes
        // none.
        Assert.Contains(session.Engine.Log.Lines, l => l.Text.StartsWith("run 1 roll ", StringComparison.Ordinal));
        Assert.Contains(System.IO.File.ReadAllLines(r.Path_("t.jsonl")), l => l.Contains("\"text\":\"run 1 roll "));
        Assert.Equal(30, new SettingsStore(null, Path.Combine(r.Dir, "a", "settings.json")).GetInt("quit at"));
    }

    [Fact]
    public void ABenchLineThatCannotBeWrittenIsSaidOnStandardErrorAndFailsTheRun()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var r = new Run();
        // Opening the device works and only writing to it fails, so the error comes when the bench
        // line is put out at the end.
        var full = new StreamWriter(new FileStream(Full, FileMode.Open, FileAccess.Write));
        var s = HostSession.Start(Options(r, "a", "--frames", "80", "--bench"), Install, null, full, r.Err);
        while (s.Step(TestRig.Frame)) { }
        // The frames all ran; it is the failed line alone that makes the exit code 1.
        Assert.Equal(1, s.Finish());
        s.Dispose();
        Assert.Contains("bench: the line could not be written", r.Err.ToString());
        // Closing the writer fails on the full device too, so a using statement would throw out of
        // the test.
        Assert.ThrowsAny<IOException>(full.Dispose);
        Assert.Equal(80, new SettingsStore(null, Path.Combine(r.Dir, "a", "settings.json")).GetInt("quit at"));
    }

    /// <summary>
    /// The values need not be sorted: 4, 1, 3, 2 has the median 2.5, halfway between 2 and 3. The
    /// 99th percentile of ten values is the largest, and an empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, 0.5, 5.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 0.5, 2.5)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0 }, 0.99, 10.0)]
    [InlineData(new double[0], 0.99, 0.0)]
    public void PercentilesOfFrameTimes(double[] values, double share, double expected) =>
        Assert.Equal(expected, FrameBench.Percentile(values, share));

    [Fact]
    public void TheBenchLineTellsFramesThatAllocateFromTheAverage()
    {
        // Ninety-eight steady frames and a scene load of two frames at the end: the same average as a hundred
        // frames of 1,000 B each, which the line must not be mistaken for.
        var bench = new FrameBench(4);
        bench.Begin();
        for (int i = 0; i < 98; i++) bench.Add(10, 0);
        bench.Add(10, 40_000);
        bench.Add(10, 60_000);
        using var doc = JsonDocument.Parse(bench.Line("L", null));
        var root = doc.RootElement;
        Assert.Equal(100, root.GetProperty("frames").GetInt32());
        // 40,000 and 60,000 bytes over 100 frames make 1,000 a frame, although 98 of them
        // allocated nothing.
        Assert.Equal(1000.0, root.GetProperty("alloc_bytes_per_frame").GetDouble());
        var alloc = root.GetProperty("alloc");
        Assert.Equal(2, alloc.GetProperty("frames").GetInt32());
        Assert.Equal(0.0, alloc.GetProperty("median").GetDouble());
        // In order, the values are 98 zeros, 40,000 and 60,000; the 99th of the hundred is 40,000,
        // and only the maximum shows the larger one.
        Assert.Equal(40_000.0, alloc.GetProperty("p99").GetDouble());
        Assert.Equal(60_000.0, alloc.GetProperty("max").GetDouble());
    }
}
