namespace Plumtoe.Game.Tests.Support;

/// <summary>
/// Counting what steady frames of play allocate. A stretch is played twice and a frame counts only when it
/// allocated both times: what a frame of the level allocates comes back every time it is played, while what the
/// process does once (a shared table filled or grown, a pool emptied by a collection the tests beside this one
/// caused) lands in one play only.
/// </summary>
public static class SteadyFrames
{
    /// <summary>The bytes this thread allocated in each of <paramref name="frames"/> calls of <paramref name="tick"/>.</summary>
    public static long[] Measure(int frames, Action tick)
    {
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            tick();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    /// <summary>
    /// "frame N: B B" for every frame that allocated in both plays of <paramref name="play"/> (the bytes of a frame
    /// at each index, the first one being frame <paramref name="firstFrame"/>); empty when steady play allocates nothing.
    /// </summary>
    public static List<string> AllocatingInBothPlays(Func<long[]> play, int firstFrame)
    {
        var first = play();
        var second = play();
        var allocating = new List<string>();
        for (int i = 0; i < Math.Min(first.Length, second.Length); i++)
            if (first[i] > 0 && second[i] > 0) allocating.Add($"frame {firstFrame + i}: {second[i]} B");
        return allocating;
    }
}
