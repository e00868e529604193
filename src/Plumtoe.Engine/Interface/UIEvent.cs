namespace Plumtoe.Engine;

/// <summary>
/// A list of listeners called in the order they were added. Listeners added or removed while it runs take
/// effect from the next call. A listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];
    bool changed;

    public int listenerCount => listeners.Count;
    public void AddListener(Action a) { listeners.Add(a); changed = true; }
    public void RemoveListener(Action a) { if (listeners.Remove(a)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke()
    {
        if (changed) { snapshot = [.. listeners]; changed = false; }
        foreach (var a in snapshot)
        {
            try { a(); }
            catch (Exception e) { UIEventErrors.Report(e); }
        }
    }
}
