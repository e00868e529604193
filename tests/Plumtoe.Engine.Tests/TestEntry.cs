namespace Plumtoe.Engine.Tests;

/// <summary>
/// The test assembly's entry point. The test runner never calls it; the settings kill test starts the
/// assembly as a child process with <c>settings-save-loop FILE</c>, which saves generation after generation
/// of a store until it is killed; the hash seed test starts it with <c>--print-hash</c>, the warm-up tests
/// with <c>--print-ids</c> and <c>--print-ids-beside</c>.
/// </summary>
public static class TestEntry
{
    public const string SaveLoop = "settings-save-loop";
    public const int Padding = 40;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveLoop) { RunSaveLoop(args[1]); return 0; }
        if (args.Length == 1 && args[0] == "--print-hash")
        {
            using var engine = new Engine(new EngineOptions { LogFile = false });
            Console.Out.WriteLine(HashCode.Combine(1, 2, 3));
            return 0;
        }
        if (args.Length == 1 && args[0] == "--print-ids")
        {
            // The first body id handed out in a process, once the warm-up has run.
            WarmUp.Ensure();
            Console.Out.WriteLine(Jitter2.World.RequestId());
            return 0;
        }
        if (args.Length == 1 && args[0] == "--print-ids-beside")
        {
            // An id taken as soon as a physics world may be made, while the warm-up still steps, and one taken
            // after the warm-up is over: the warm-up must neither take ids meanwhile nor put the counter back late.
            WarmUp.Begin();
            WarmUp.EnsureBodyIds(runIfNoneBegan: true);
            ulong first = Jitter2.World.RequestId();
            WarmUp.Ensure();
            Console.Out.WriteLine($"{first} {Jitter2.World.RequestId()}");
            return 0;
        }
        Console.Error.WriteLine($"usage: {SaveLoop} FILE");
        return 2;
    }

    static void RunSaveLoop(string path)
    {
        var store = new SettingsStore(null, path);
        for (int gen = store.GetInt("generation") + 1; ; gen++)
        {
            // Every key carries the generation, so a file that mixed two saves would show it.
            store.SetInt("generation", gen);
            store.SetFloat("half", gen / 2f);
            for (int i = 0; i < Padding; i++) store.SetString("pad" + i, gen + new string('x', 4000));
            store.Save();
            if (gen % 10 == 1) { Console.Out.WriteLine(gen); Console.Out.Flush(); }
        }
    }
}
