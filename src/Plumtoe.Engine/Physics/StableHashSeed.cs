using System.Runtime.CompilerServices;

namespace Plumtoe.Engine;

/// <summary>
/// Fixes the process-wide seed of <see cref="HashCode"/> as soon as the engine loads. The physics library
/// orders its broad-phase pairs and contact shards by <see cref="HashCode.Combine{T1,T2}"/>, whose seed is
/// otherwise random per process; with a random seed two runs of the same scene and input solve their
/// contacts in a different order and drift apart, so a recording would not replay in another process.
/// </summary>
static class StableHashSeed
{
    const uint Seed = 0x5EED_1234;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    static extern ref uint SeedOf(ref HashCode owner);

#pragma warning disable CA2255 // the seed must be in place before any other code of the engine runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Apply()
    {
        HashCode dummy = default;
        try { SeedOf(ref dummy) = Seed; }
        catch (Exception e) when (e is MissingFieldException or FieldAccessException)
        {
            // A runtime without that field keeps its random seed: runs stay correct, only not repeatable across processes.
        }
    }
}
