using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// Waits that the race's runners keep themselves instead of starting a timed routine for each, so that a hit or
/// a bump costs no memory. A runner checks them from its late hook, that is after the frame's updates, where
/// the engine resumes its routines; a wait is over on the frame a routine's would be, and never on the frame
/// it began.
/// </summary>
static class RunnerWaits
{
    /// <summary>How far short of its due time a wait still counts as over (the engine's routines allow as much).</summary>
    const float DueTolerance = 1e-4f;

    /// <summary>The frame's game time, inside a physics step too (where <see cref="Time.time"/> reads the step's).</summary>
    public static float Now => Plumtoe.Engine.Engine.Running.Clock.time;

    public static int Frame => Plumtoe.Engine.Engine.Running.Clock.frameCount;

    /// <summary>Whether a wait begun on frame <paramref name="begun"/> may go on now: from the next frame on.</summary>
    public static bool Resumes(int begun) => Frame > begun;

    /// <summary>Whether a wait begun on frame <paramref name="begun"/> until <paramref name="due"/> (game time) is over.</summary>
    public static bool Over(int begun, float due) => Resumes(begun) && Now + DueTolerance >= due;
}

/// <summary>
/// Waits under way, in the order they began: the frame each began on and a number of its own (when it is due,
/// or where it eases to). Kept on plain arrays, so that neither adding one nor stepping them runs generic code
/// compiled on the frame of the first hit.
/// </summary>
sealed class WaitList
{
    int[] begun = new int[8];
    float[] values = new float[8];

    public int Count { get; private set; }

    public int Begun(int i) => begun[i];

    public float Value(int i) => values[i];

    public void Add(int frame, float value)
    {
        if (Count == begun.Length)
        {
            var b = new int[Count * 2];
            var v = new float[Count * 2];
            Array.Copy(begun, b, Count);
            Array.Copy(values, v, Count);
            begun = b;
            values = v;
        }
        begun[Count] = frame;
        values[Count] = value;
        Count++;
    }

    public void RemoveFirst()
    {
        Array.Copy(begun, 1, begun, 0, Count - 1);
        Array.Copy(values, 1, values, 0, Count - 1);
        Count--;
    }

    /// <summary>Moves wait <paramref name="from"/> to place <paramref name="to"/> (for keeping some and dropping the rest in order).</summary>
    public void Move(int from, int to)
    {
        begun[to] = begun[from];
        values[to] = values[from];
    }

    /// <summary>Keeps the first <paramref name="count"/> waits.</summary>
    public void Truncate(int count) => Count = count;
}
