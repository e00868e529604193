using System.Runtime.InteropServices;
using Plumtoe.Desktop.Window;
using Plumtoe.Engine;

namespace Plumtoe.Desktop;

/// <summary>
/// The executable: reads the command line, starts a run of the game and drives it, headless at a fixed
/// 1/60 s or in the window at the measured frame time. Exit codes: 0 done, 1 a soak or script run found
/// faults (or the window failed), 2 the command line, a file it names or the start scene is wrong.
/// </summary>
public static class Program
{
    public const float HeadlessFrameSeconds = 1f / 60f;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // Taken before anything else, so that a signal during the start-up is kept for the run, not fatal.
        var stop = new StopRequest();
        using var signals = StopOnSignals(stop);
        HostOptions options;
        HostSession session;
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help) return Help(output, errors);
            options.LogToConsole = true;
            session = HostSession.Start(options, Game.GameBuild.Install, Game.GameBuild.PrepareStart, output, errors);
        }
        catch (CommandLineException e)
        {
            StandardError.Report(errors, e.Message);
            return e.ExitCode;
        }
        using (session)
        {
            stop.Attach(session);
            if (options.Headless)
            {
                while (session.Step(HeadlessFrameSeconds)) { }
                return session.Finish();
            }
            return RunWindow(session, options, errors);
        }
    }

    static int Help(TextWriter output, TextWriter errors)
    {
        try { output.Write(HostOptions.Usage()); output.Flush(); return 0; }
        catch (Exception e) when (StandardError.IsOutputFault(e))
        {
            StandardError.Report(errors, $"the help could not be written to standard output ({e.Message})");
            return 1;
        }
    }

    // Ctrl+C, a terminate signal, the terminal closing (hang-up) and Ctrl+\ end the run as quitting does,
    // so that unsaved progress is saved.
    static IDisposable StopOnSignals(StopRequest stop)
    {
        var handlers = new List<IDisposable>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try
            {
                handlers.Add(PosixSignalRegistration.Create(signal, c => { c.Cancel = true; stop.Ask(); }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Handlers(handlers);
    }

    /// <summary>A stop asked for by a signal, kept until the run it is for exists.</summary>
    sealed class StopRequest
    {
        readonly Lock gate = new();
        HostSession? session;
        bool asked;

        public void Ask()
        {
            lock (gate)
            {
                asked = true;
                session?.RequestStop();
            }
        }

        public void Attach(HostSession s)
        {
            lock (gate)
            {
                session = s;
                if (asked) s.RequestStop();
            }
        }
    }

    sealed class Handlers(List<IDisposable> list) : IDisposable
    {
        public void Dispose() { foreach (var h in list) h.Dispose(); }
    }

    static int RunWindow(HostSession session, HostOptions options, TextWriter errors)
    {
        // The window opens where and as big as it was last time, unless the command line or a replay says otherwise.
        // A screenshot opens as a player's window would, but is no visit of its own to remember.
        var stored = options.ReplayPath == null ? WindowPlacement.Read(session.Engine.Settings) : null;
        bool remember = options.ReplayPath == null && options.ScreenshotPath == null;
        if (stored is { } s && !options.SizeGiven) session.Engine.Input.SetScreen(s.Width, s.Height);
        var settings = new WindowSettings
        {
            X = stored?.X,
            Y = stored?.Y,
            // The engine's screen: the options' size, or the recorded one on a replay.
            Width = session.Engine.Input.screenWidth,
            Height = session.Engine.Input.screenHeight,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotPath != null ? options.Frames : null,
            Bench = options.Bench,
        };
        // A script, a recording or the monkey has already set the engine's input source; the window feeds
        // the device only when no source is set, so those runs play the same in the window as headless.
        WindowResult result;
        try
        {
            result = WindowHost.Run(session.Engine, settings, dt => session.Step(dt));
        }
        catch (Exception e) when (e is NotSupportedException or DllNotFoundException or InvalidOperationException)
        {
            StandardError.Report(errors, $"the window failed ({e.Message}); --headless runs without one");
            session.Finish();
            return 1;
        }
        int code = session.Finish(options.Bench ? result.Measured : null);
        // After the run's trace is closed: where the window was is no part of what a replay must repeat.
        if (remember && result.Placement is { } placement)
        {
            try { placement.Write(session.Engine.Settings); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"the window's size could not be kept ({e.Message})");
            }
        }
        return code;
    }
}
