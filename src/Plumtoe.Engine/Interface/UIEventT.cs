/*
 * Invoke calls the listeners from an array, copied from the list only after a change, so repeated
 * calls allocate no new array.
 */
namespace Plumtoe.Engine;

/// <summary>A list of listeners that receive a value (a toggle's state, a slider's value).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = [];
    bool changed;

    public int listenerCount => listeners.Count;
    public void AddListener(Action<T> a) { listeners.Add(a); changed = true; }
    public void RemoveListener(Action<T> a) { if (listeners.Remove(a)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke(T value)
    {
        // A listener that invokes this event again may replace the field, but the outer loop keeps
        // its own array.
        if (changed) { snapshot = [.. listeners]; changed = false; }
        foreach (var a in snapshot)
        {
            try { a(value); }
            catch (Exception e) { UIEventErrors.Report(e); }
        }
    }
}
