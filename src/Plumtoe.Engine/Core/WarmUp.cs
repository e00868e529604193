namespace Plumtoe.Engine;

/// <summary>
/// Code that the build cannot precompile (generic code over the engine's own types in the base library, the
/// physics library's contact solver) is compiled the first time it runs, and on a frame of play that is a
/// stall of milliseconds. So as the engine comes up, before the first scene loads, the paths that play reaches
/// late run once on throwaway data: physics contacts and queries, the settings store's writes and its save
/// text, a line of event data written as the trace and the services write theirs, a material copy, a method
/// called by name (as buttons and animation events call them), and the spline and Bézier path code.
/// </summary>
static class WarmUp
{
    static readonly object gate = new();
    static volatile bool done;
    static Thread? running;
    // Set once the warm-up's physics world has made its bodies and put the body-id counter back (or failed to).
    static readonly ManualResetEventSlim idsBack = new(false);

    /// <summary>
    /// Starts the warm-up on a thread of its own, once a process, as the first engine that warms up is made
    /// (<see cref="EngineOptions.WarmUp"/>): the engine goes on loading its start scene meanwhile, and what the
    /// warm-up compiles is compiled for every thread. The first physics world waits only until the warm-up's own
    /// world has its bodies and has given the body ids back (<see cref="EnsureBodyIds"/>); the two worlds then
    /// step side by side.
    /// </summary>
    internal static void Begin()
    {
        lock (gate)
        {
            if (done || running != null) return;
            running = new Thread(RunToEnd) { IsBackground = true, Name = "Warm-up" };
            running.Start();
        }
    }

    /// <summary>Returns once the warm-up is over: waits for one begun on its thread, or, when none began, runs it here.</summary>
    internal static void Ensure()
    {
        if (done) return;
        if (RunHereIfNoneBegan(run: true) is Thread t) t.Join();
    }

    /// <summary>
    /// Returns once no warm-up is taking the physics library's body ids: the library numbers bodies from one
    /// counter per process, which the warm-up borrows while it makes its world's bodies and then puts back. Waits
    /// for a warm-up begun on its thread to get that far, or, when none began, runs the whole warm-up here (with
    /// <paramref name="runIfNoneBegan"/> false, returns at once). The physics world's constructor calls it.
    /// </summary>
    internal static void EnsureBodyIds(bool runIfNoneBegan)
    {
        if (done) return;
        if (RunHereIfNoneBegan(runIfNoneBegan) != null) idsBack.Wait();
    }

    // The warm-up's thread, or null when it is over, ran here or is not to run.
    static Thread? RunHereIfNoneBegan(bool run)
    {
        lock (gate)
        {
            if (done) return null;
            if (running == null && run)
            {
                RunToEnd();
                return null;
            }
            return running;
        }
    }

    // However the warm-up ends, it is over, and the body ids are free.
    static void RunToEnd()
    {
        try { Run(); }
        finally
        {
            done = true;
            idsBack.Set();
        }
    }

    static void Run()
    {
        // A warm-up that fails costs only a slower first pass: it must never keep the engine from coming up.
        // The physics runs on a thread of its own meanwhile, so that the two compile side by side.
        Exception? physicsFailed = null;
        var physics = new Thread(() =>
        {
            try { PhysicsWarmUp.Exercise(idsBack.Set); }
            catch (Exception e) { physicsFailed = e; }
            finally { idsBack.Set(); }
        }, 256 * 1024) { IsBackground = true, Name = "Warm-up" };
        physics.Start();
        try
        {
            SettingsStore.WarmUp();
            _ = new Material(new Material(Color.white, "Warm-up"));
            MessageDispatch.Send(new Poked(), nameof(Poked.Poke));
            EventLine();
            PathsWarmUp.Exercise();
            CompiledLate();
            GenericsOverOwnTypes();
        }
        catch (Exception e)
        {
            Skipped(e);
        }
        physics.Join();
        if (physicsFailed != null) Skipped(physicsFailed);
    }

    // The first event with values (an analytics event, an ad's trace line) otherwise pays for the JSON writer's
    // escaping and the map walk on a frame of play.
    static void EventLine()
    {
        using var buffer = new MemoryStream();
        using var w = new System.Text.Json.Utf8JsonWriter(buffer);
        w.WriteStartObject();
        w.WriteNumber("frame", 1);
        w.WriteNumber("time", 0.5);
        w.WriteString("event", "warm-up");
        w.WritePropertyName("params");
        Trace.WriteValue(w, new Dictionary<string, object> { ["level"] = 1, ["item_id"] = "warm \"up\" ✓", ["on"] = true, ["at"] = 0.25f });
        w.WritePropertyName("list");
        Trace.WriteValue(w, new object?[] { "a", 2L, 1.5, null, new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector2(1, 2) });
        w.WriteEndObject();
        w.Flush();
    }

    // Compiled on first use even in a ReadyToRun build, and first used in play: the sine and cosine that the
    // optimised quaternion-from-angles calls on this processor (a wider form than the precompiled one; optimised
    // here, as this method is not precompiled), the physics world's count of linked pairs as a joint goes, and a
    // clip's rotation keys. Together ~6 ms on the first frames that use them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void CompiledLate()
    {
        _ = System.Runtime.Intrinsics.Vector128.SinCos(System.Runtime.Intrinsics.Vector128.Create(0.5f));
        // Large angles take the slower way.
        _ = System.Runtime.Intrinsics.Vector128.SinCos(System.Runtime.Intrinsics.Vector128.Create(1e6f));
        var pairs = new Dictionary<ulong, int> { [1UL] = 1 };
        pairs.Remove(1UL);
        _ = new KeyframeClip("Warm-up").Rotation(0f, System.Numerics.Quaternion.Identity).RotationKeys.Count;
    }

    // Base-library generics over the physics library's and the engine's own value types are left to run time by
    // the build, and each is compiled the first time any code calls it, on whichever thread. These are the ones
    // that play reaches late, found by listing what the game thread compiled during the shipped levels: the
    // physics library's contact store growing and letting contacts go, and a contact list with no contacts.
    static void GenericsOverOwnTypes()
    {
        Prepare(typeof(EqualityComparer<Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.ContactData>>).Assembly
            .GetType("System.Collections.Generic.GenericEqualityComparer`1")!
            .MakeGenericType(typeof(Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.ContactData>)), "Equals");
        Prepare(typeof(Dictionary<Jitter2.Dynamics.ArbiterKey, object>), "Resize");
        Prepare(typeof(Array).GetMethod(nameof(Array.Resize))!.MakeGenericMethod(typeof(Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.ContactData>)).MethodHandle,
            [typeof(Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.ContactData>).TypeHandle]);
        Prepare(typeof(Array).GetMethod(nameof(Array.Empty))!.MakeGenericMethod(typeof(ContactPoint)).MethodHandle, [typeof(ContactPoint).TypeHandle]);
        // The engine's queue of objects destroyed after a delay (a blast cleared away after its seconds), first
        // used when the first blast goes off: used here as the engine uses it (preparing its methods does not take).
        var delayed = new List<(GameObject?, float)>(1) { (null, 1f), (null, 2f) };
        _ = delayed[1];
        delayed.RemoveAt(1);
        Templates.CopySetsOnce();
    }

    // Compiles the named methods of a closed generic type (every overload of a name). A method that cannot be
    // compiled ahead costs only its first call.
    static void Prepare(Type type, params string[] names)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static;
        var args = Array.ConvertAll(type.GetGenericArguments(), t => t.TypeHandle);
        foreach (var m in type.GetMethods(all))
            if (Array.IndexOf(names, m.Name) >= 0 && !m.IsGenericMethodDefinition) Prepare(m.MethodHandle, args);
        if (Array.IndexOf(names, ".ctor") >= 0)
            foreach (var c in type.GetConstructors(all)) Prepare(c.MethodHandle, args);
    }

    static void Prepare(RuntimeMethodHandle method, RuntimeTypeHandle[] args)
    {
        try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method, args); }
        catch (ArgumentException) { }
    }

    static void Skipped(Exception e) => Log.Write(LogLevel.Warning, $"Warm-up skipped: {e.Message}");

    sealed class Poked
    {
        public void Poke() { }
    }
}
