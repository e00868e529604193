using System.Runtime.CompilerServices;

namespace Plumtoe.Engine;

/// <summary>
/// Code that the build cannot precompile (generic code over the engine's own types in the base library, the
/// physics library's contact solver) is compiled the first time it runs, and on a frame of play that is a
/// stall of milliseconds. So when the engine loads, before the first scene does, the paths that play reaches
/// late run once on throwaway data: physics contacts and queries, the settings store's writes and its save
/// text, a material copy and a method called by name (as buttons and animation events call them).
/// </summary>
static class WarmUp
{
#pragma warning disable CA2255 // it must run before the first physics world of the engine takes body ids
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AtLoad()
    {
        // The hash seed is pinned first, whichever initializer the runtime calls first.
        StableHashSeed.Apply();
        // A warm-up that fails costs only a slower first pass: it must never keep the engine from loading.
        try
        {
            PhysicsWarmUp.Exercise();
            SettingsStore.WarmUp();
            _ = new Material(new Material(Color.white, "Warm-up"));
            MessageDispatch.Send(new Poked(), nameof(Poked.Poke));
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Warning, $"Warm-up skipped: {e.Message}");
        }
    }

    sealed class Poked
    {
        public void Poke() { }
    }
}
