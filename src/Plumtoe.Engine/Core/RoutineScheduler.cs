using System.Collections;

namespace Plumtoe.Engine;

/// <summary>
/// Runs timed routines on the main thread. A routine runs at once up to its first wait; after that the
/// engine resumes it once a frame when its wait is over. Routines end by their own end, through
/// <see cref="Stop"/>, or when their object is destroyed (which includes the end of its scene).
/// </summary>
public sealed class RoutineScheduler
{
    readonly Engine engine;
    readonly List<Coroutine> running = new(64);
    bool anyFinished;

    internal RoutineScheduler(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.destroyed || owner.owner is not { IsAlive: true })
        {
            co.finished = true;
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.finished) return;
        co.finished = true;
        anyFinished = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var co in running) if (co.owner == owner) Stop(co);
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var co in running) if (co.owner.owner == obj) Stop(co);
    }

    /// <summary>Resumes every routine whose wait is over; end-of-frame waits only when <paramref name="endOfFrame"/>.</summary>
    internal void Resume(bool endOfFrame)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.finished) continue;
            if ((co.wait is WaitForEndOfFrame) != endOfFrame) continue;
            if (Ready(co)) Advance(co);
        }
        if (anyFinished) Compact();
    }

    bool Ready(Coroutine co)
    {
        var clock = engine.Clock;
        if (clock.frameCount < co.resumeFrame) return false;
        switch (co.wait)
        {
            case null: return true;
            case WaitForSeconds: return clock.time + Clock.DueTolerance >= co.resumeAt;
            case WaitForSecondsRealtime: return clock.unscaledTime + Clock.DueTolerance >= co.resumeAt;
            case WaitUntil u: return Check(co, u.condition, true);
            case WaitWhile w: return Check(co, w.condition, false);
            case Coroutine other: return other.finished;
            case AsyncLoad load: return load.isDone;
            default: return true;
        }
    }

    bool Check(Coroutine co, Func<bool> condition, bool wanted)
    {
        try { return condition() == wanted; }
        catch (Exception e)
        {
            engine.ReportHookException(co.owner, "routine condition", e);
            Stop(co);
            return false;
        }
    }

    void Advance(Coroutine co)
    {
        var clock = engine.Clock;
        while (!co.finished)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                engine.ReportHookException(co.owner, "routine", e);
                Stop(co);
                return;
            }
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Stop(co); return; }
                continue;
            }
            var w = top.Current;
            if (w is IEnumerator nested) { co.stack.Push(nested); continue; }
            co.wait = w;
            // Every wait lasts at least until the next frame, a zero-second one included.
            co.resumeFrame = w is WaitForEndOfFrame ? clock.frameCount : clock.frameCount + 1;
            co.resumeAt = w switch
            {
                WaitForSeconds s => clock.time + s.seconds,
                WaitForSecondsRealtime r => clock.unscaledTime + r.seconds,
                _ => 0f,
            };
            return;
        }
    }

    void Compact()
    {
        running.RemoveAll(static c => c.finished);
        anyFinished = false;
    }

    internal void Clear() { foreach (var c in running) c.finished = true; running.Clear(); }
}
