namespace Plumtoe.Engine;

/// <summary>
/// Code that the build cannot precompile (generic code over the engine's own types in the base library, the
/// physics library's contact solver) is compiled the first time it runs, and on a frame of play that is a
/// stall of milliseconds. So as the engine comes up, before the first scene loads, the paths that play reaches
/// late run once on throwaway data: physics contacts and queries, the settings store's writes and its save
/// text, a material copy, a method called by name (as buttons and animation events call them), and the
/// spline and Bézier path code.
/// </summary>
static class WarmUp
{
    static readonly object gate = new();
    static volatile bool done;

    /// <summary>
    /// Once a process, before the first physics world is made (the physics world's constructor calls it, so
    /// it runs as the engine comes up, before the start scene loads, unless the engine was made without a
    /// warm-up: <see cref="EngineOptions.WarmUp"/>); any later call returns at once, and a
    /// call from another thread meanwhile waits for it, so that no other world takes body ids during it.
    /// </summary>
    internal static void Ensure()
    {
        if (done) return;
        lock (gate)
        {
            if (done) return;
            Run();
            done = true;
        }
    }

    static void Run()
    {
        // A warm-up that fails costs only a slower first pass: it must never keep the engine from coming up.
        // The physics runs on a thread of its own meanwhile, so that the two compile side by side.
        Exception? physicsFailed = null;
        var physics = new Thread(() =>
        {
            try { PhysicsWarmUp.Exercise(); }
            catch (Exception e) { physicsFailed = e; }
        }, 256 * 1024) { IsBackground = true, Name = "Warm-up" };
        physics.Start();
        try
        {
            SettingsStore.WarmUp();
            _ = new Material(new Material(Color.white, "Warm-up"));
            MessageDispatch.Send(new Poked(), nameof(Poked.Poke));
            PathsWarmUp.Exercise();
        }
        catch (Exception e)
        {
            Skipped(e);
        }
        physics.Join();
        if (physicsFailed != null) Skipped(physicsFailed);
    }

    static void Skipped(Exception e) => Log.Write(LogLevel.Warning, $"Warm-up skipped: {e.Message}");

    sealed class Poked
    {
        public void Poke() { }
    }
}
