namespace Plumtoe.Engine;

/// <summary>
/// Background work whose result reaches the main thread at a frame fixed by the engine's clock: the first
/// frame whose unscaled time has passed the start plus the latency. If the work is still running then,
/// that frame waits for it, so a run gives the same frames whatever the threads do.
/// </summary>
public sealed class MainThreadQueue
{
    readonly Engine engine;
    readonly List<Pending> pending = new();

    abstract class Pending
    {
        public float due;
        public abstract void Complete();
    }

    sealed class Pending<T>(Task<T> task, Action<T> done, Action<Exception>? failed) : Pending
    {
        public override void Complete()
        {
            try { task.Wait(); }
            catch (AggregateException e) when (failed != null) { failed(e.InnerException ?? e); return; }
            catch (AggregateException e) { Log.Error($"Background work failed: {e.InnerException?.Message ?? e.Message}"); return; }
            done(task.Result);
        }
    }

    internal MainThreadQueue(Engine engine) { this.engine = engine; }

    public int Count => pending.Count;

    /// <summary>Starts <paramref name="work"/> on a background task; its result is handed over after <paramref name="latency"/> engine seconds.</summary>
    public void Run<T>(Func<T> work, float latency, Action<T> done, Action<Exception>? failed = null)
    {
        var task = Task.Run(work);
        pending.Add(new Pending<T>(task, done, failed) { due = engine.Clock.unscaledTime + MathF.Max(0f, latency) });
    }

    /// <summary>
    /// Calls <paramref name="done"/> on the main thread after <paramref name="latency"/> engine seconds, with no
    /// background work: no task is started, so nothing on that frame waits for a worker thread (nor makes what a
    /// wait for an unfinished task makes) when the machine is busy.
    /// </summary>
    public void After(float latency, Action done) =>
        pending.Add(new Later(done) { due = engine.Clock.unscaledTime + MathF.Max(0f, latency) });

    sealed class Later(Action done) : Pending
    {
        public override void Complete() => done();
    }

    internal void Deliver()
    {
        if (pending.Count == 0) return;
        float now = engine.Clock.unscaledTime;
        // Delivered in the order they were started, so that two due on the same frame keep their order.
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.due > now + Clock.DueTolerance) continue;
            pending.RemoveAt(i--);
            try { p.Complete(); }
            catch (Exception e) { engine.Log.Write(LogLevel.Error, $"Delivering background work failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
