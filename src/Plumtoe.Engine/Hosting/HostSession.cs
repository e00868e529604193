using System.Diagnostics;
using System.Globalization;

namespace Plumtoe.Engine;

/// <summary>
/// One run of the game as the command line asks for it: makes the engine (seed, data folder, screen),
/// installs the game's build, attaches the input source (script, recording or monkey; the window attaches
/// the device when none is set), the trace and the recorder, loads the start scene, then ticks frame after
/// frame through <see cref="Step"/> until <see cref="Finish"/> ends it with its exit code.
/// </summary>
public sealed class HostSession : IDisposable
{
    readonly RunRecording? replay;
    readonly ScriptInput? script;
    readonly MonkeyInput? monkey;
    readonly RunRecorder? recorder;
    readonly FrameBench? bench;
    DataFolderLock? folderLock;
    /// <summary>The replay's own temporary data folder, removed at the end; null for a folder the player named.</summary>
    string? temporaryFolder;
    readonly TextWriter output, errors;
    readonly string startScene;
    bool done, finished;
    volatile bool stopAsked;

    public Engine Engine { get; }
    public HostOptions Options { get; }
    /// <summary>Frames ticked so far.</summary>
    public int Frames { get; private set; }
    /// <summary>The JSON line printed at the end of a bench run.</summary>
    public string? BenchLine { get; private set; }
    public ScriptInput? Script => script;
    public MonkeyInput? Monkey => monkey;

    HostSession(HostOptions options, Engine engine, RunRecording? replay, ScriptInput? script, RunRecorder? recorder,
        string startScene, TextWriter output, TextWriter errors)
    {
        Options = options;
        Engine = engine;
        this.replay = replay;
        this.script = script;
        this.recorder = recorder;
        monkey = engine.Input.Source as MonkeyInput;
        this.startScene = startScene;
        this.output = output;
        this.errors = errors;
        if (options.Bench) bench = new FrameBench((options.Frames ?? replay?.Frames.Count ?? 3600) - FrameBench.WarmUpFrames);
    }

    /// <summary>
    /// Starts a run. <paramref name="install"/> puts the game's build list into the engine; <paramref name="prepareStart"/>
    /// brings up what the start-up scene would have before a run that starts elsewhere. A problem with the
    /// options, the files they name or the start scene throws a <see cref="CommandLineException"/>.
    /// </summary>
    public static HostSession Start(HostOptions options, Action<Engine> install, Action<Engine, string>? prepareStart = null,
        TextWriter? output = null, TextWriter? errors = null)
    {
        var replay = options.ReplayPath != null ? RunRecording.Load(options.ReplayPath) : null;
        errors ??= Console.Error;
        // A replay writes the recorded start files and saves the recorded store; it must not do that over
        // the player's own progress unless a folder was asked for.
        string dataDir = replay != null && options.DataDir == null
            ? Path.Combine(Path.GetTempPath(), "plumtoe-replay-" + Guid.NewGuid().ToString("N"))
            : options.ResolveDataDirectory();
        string? temporary = replay != null && options.DataDir == null ? dataDir : null;
        RunFiles.Check(options, dataDir);
        if (replay != null && options.DataDir == null) StandardError.Report(errors, $"replay: data folder {dataDir}");
        var folderLock = DataFolderLock.Take(dataDir, errors);
        Engine engine;
        try
        {
            engine = new Engine(new EngineOptions
            {
                DataDirectory = dataDir,
                Seed = replay?.Seed ?? options.Seed,
                ScreenWidth = replay?.Width ?? options.Width,
                ScreenHeight = replay?.Height ?? options.Height,
                WallClockStart = replay?.WallClockStart ?? options.WallClockStart,
                LogToConsole = options.LogToConsole,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderLock.Dispose();
            RemoveTemporaryFolder(temporary, errors);
            throw new CommandLineException($"{dataDir}: cannot be used as the data folder: {e.Message}");
        }
        // A timed run's figures are warm: its frames do not share the machine with the warm-up.
        if (options.Bench) WarmUp.Ensure();
        RunRecorder? recorder = null;
        try
        {
            // What the run starts from is settled before anything can write: the recorded store and files on a replay.
            if (replay != null)
            {
                engine.Settings.LoadFrom(replay.SettingsJson);
                DataFolderSnapshot.Restore(engine, replay.Files, errors);
            }
            install(engine);
            engine.Input.FullScreen = options.Fullscreen;
            int index = ResolveScene(engine, replay?.Scene ?? options.Scene);
            string sceneName = engine.Scenes.NameAt(index)!;
            // A scene whose own check refuses it (a level file that does not read) is no start for a run.
            if (engine.Scenes.CheckLoad(sceneName) is string refused)
                throw new CommandLineException($"scene '{sceneName}' cannot be opened: {refused}");

            var script = options.ScriptPath != null ? ScriptInput.Load(engine, options.ScriptPath) : null;
            if (script != null)
            {
                script.Report = line => StandardError.Report(errors, line);
                engine.Input.Source = script;
            }
            if (options.MonkeySeed is ulong ms) engine.Input.Source = new MonkeyInput(engine, ms);
            if (replay != null) engine.Input.Source = new ReplayInput(replay);
            if (options.TracePath != null)
            {
                try { engine.Trace.OpenFile(options.TracePath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new CommandLineException($"{options.TracePath}: cannot be written: {e.Message}");
                }
            }
            if (options.RecordPath != null)
                recorder = new RunRecorder(engine, options.RecordPath, sceneName,
                    DataFolderSnapshot.Take(engine, [options.RecordPath, options.TracePath, options.ScriptPath, options.ReplayPath], errors));
            var session = new HostSession(options, engine, replay, script, recorder, sceneName, output ?? Console.Out, errors) { folderLock = folderLock, temporaryFolder = temporary };
            if (index != 0) prepareStart?.Invoke(engine, sceneName);
            engine.Scenes.LoadNow(sceneName);
            return session;
        }
        catch
        {
            recorder?.Dispose();
            engine.Dispose();
            folderLock.Dispose();
            RemoveTemporaryFolder(temporary, errors);
            throw;
        }
    }

    /// <summary>The build index of the scene asked for (a name or an index); index 0 when none was asked for.</summary>
    static int ResolveScene(Engine engine, string? asked)
    {
        var build = engine.Scenes.Build;
        if (build.Count == 0) throw new CommandLineException("the game's build list is empty");
        if (asked == null) return 0;
        int index = engine.Scenes.IndexOf(asked);
        if (index < 0 && int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < build.Count) index = n;
        if (index >= 0) return index;
        var valid = string.Join("\n", build.Select((d, i) => $"  {i} {d.Name}"));
        throw new CommandLineException($"unknown scene '{asked}'; valid scenes (name or index):\n{valid}");
    }

    /// <summary>
    /// Runs one engine frame of <paramref name="frameSeconds"/> (a replay uses its recorded frame time instead).
    /// False once the run is over: the frame limit or the end of the recording was reached, or the game asked to quit.
    /// </summary>
    public bool Step(float frameSeconds)
    {
        if (stopAsked || OutputFailed) done = true;
        if (done) return false;
        if (replay != null)
        {
            if (Frames >= replay.Frames.Count) { done = true; return false; }
            var f = replay.Frames[Frames];
            frameSeconds = f.dt;
            // As the window does before a frame: its size (its focus comes with the recorded input).
            Engine.Input.SetScreen(f.width, f.height);
        }
        if (bench != null && Frames >= FrameBench.WarmUpFrames)
        {
            if (bench.Count == 0) bench.Begin();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Engine.Tick(frameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            bench.Add(t1 - t0, a1 - a0);
        }
        else Engine.Tick(frameSeconds);
        Frames++;
        if (Options.Frames is int limit && Frames >= limit) done = true;
        if (replay != null && Frames >= replay.Frames.Count) done = true;
        if (Engine.QuitRequested) done = true;
        if (OutputFailed) done = true;
        return !done;
    }

    // A trace or a recording that was asked for and stops being written makes the run worthless from there on.
    bool OutputFailed => Engine.Trace.Failure != null || recorder?.Failure != null;

    /// <summary>Asks the run to end before its next frame (from any thread: a signal, the console's Ctrl+C).</summary>
    public void RequestStop() => stopAsked = true;

    /// <summary>
    /// Ends the run: quit hooks, unsaved settings saved, recording and trace closed, the bench line printed.
    /// Returns the exit code: what the game asked for, 1 for a monkey run that saw a hook exception or an
    /// error line, a script that could not do what it said, or a trace, recording or bench line that could
    /// not be written, else 0. <paramref name="window"/> is what the
    /// window measured when it ran with the bench option.
    /// </summary>
    public int Finish(WindowFrames? window = null)
    {
        if (finished) throw new InvalidOperationException("the run has already finished");
        finished = true;
        Engine.MakeCurrent();
        Engine.Quit();
        Engine.Trace.Flush();
        recorder?.Dispose();
        int code = Engine.ExitCode;
        if (bench != null)
        {
            BenchLine = bench.Line(startScene, window);
            try
            {
                output.WriteLine(BenchLine);
                output.Flush();
            }
            catch (Exception e) when (StandardError.IsOutputFault(e))
            {
                StandardError.Report(errors, $"bench: the line could not be written to standard output ({e.Message})");
                code = 1;
            }
        }
        if (monkey != null && (Engine.HookExceptions > 0 || Engine.Log.ErrorCount > 0))
        {
            StandardError.Report(errors, $"monkey: {Engine.HookExceptions} hook exception(s) and {Engine.Log.ErrorCount} error line(s) in {Frames} frames");
            code = 1;
        }
        if (script is { Problems.Count: > 0 })
        {
            StandardError.Report(errors, $"script: {script.Problems.Count} step(s) could not be done");
            if (code == 0) code = 1;
        }
        Engine.Trace.Dispose();
        foreach (var failure in new[] { Engine.Trace.Failure, recorder?.Failure })
        {
            if (failure == null) continue;
            StandardError.Report(errors, $"{failure}; the run was stopped at frame {Frames} after the settings were saved");
            if (code == 0) code = 1;
        }
        return code;
    }

    public void Dispose()
    {
        recorder?.Dispose();
        Engine.Dispose();
        folderLock?.Dispose();
        folderLock = null;
        RemoveTemporaryFolder(temporaryFolder, errors);
        temporaryFolder = null;
    }

    static void RemoveTemporaryFolder(string? folder, TextWriter errors)
    {
        if (folder == null || !Directory.Exists(folder)) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StandardError.Report(errors, $"replay: the data folder {folder} could not be removed: {e.Message}");
        }
    }
}
