/*
 * Holds one bit per key in a plain value, so assigning it copies the whole set and a frame's keys
 * stay comparable with the previous frame's.
 */
namespace Plumtoe.Engine;

/// <summary>A set of held keys as two 64-bit masks.</summary>
public struct KeySet : IEquatable<KeySet>
{
    public ulong low, high;

    /// <summary>
    /// Key 70 is bit 6 of high (70 - 64).
    /// </summary>
    public readonly bool Contains(Key k) => (int)k < 64 ? (low & (1UL << (int)k)) != 0 : (high & (1UL << ((int)k - 64))) != 0;

    public void Set(Key k, bool on)
    {
        int i = (int)k;
        // The shift needs 1UL: with an int 1, key 40 would land on bit 8.
        if (i < 64) low = on ? low | (1UL << i) : low & ~(1UL << i);
        else high = on ? high | (1UL << (i - 64)) : high & ~(1UL << (i - 64));
    }

    public readonly bool IsEmpty => low == 0 && high == 0;
    public readonly bool Equals(KeySet o) => low == o.low && high == o.high;
    public override readonly bool Equals(object? obj) => obj is KeySet k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(low, high);
}
