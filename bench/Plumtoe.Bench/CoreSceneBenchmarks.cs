using BenchmarkDotNet.Attributes;
using Plumtoe.Engine;

namespace Plumtoe.Bench;

/// <summary>
/// The costs a level start and a spawn pay: switching to a scene of 1,000 objects (the old one torn down,
/// the new one built and woken) and copying a template of ten objects (with the frame that removes it).
/// </summary>
[MemoryDiagnoser]
public class CoreSceneBenchmarks
{
    Engine.Engine engine = null!, spawner = null!;
    GameObject template = null!;

    sealed class Part : Component
    {
        public GameObject? sibling;
        public List<Transform> points = new();
        public override void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine.Engine(new EngineOptions { LogFile = false });
        static void Build(Scene _)
        {
            for (int i = 0; i < 1000; i++) new GameObject("o" + i).AddComponent<Part>();
        }
        engine.Scenes.SetBuild([new SceneDefinition("A", Build), new SceneDefinition("B", Build)]);
        engine.Scenes.LoadNow("A");
        engine.Tick(1f / 60f);

        spawner = new Engine.Engine(new EngineOptions { LogFile = false });
        spawner.Scenes.SetBuild([new SceneDefinition("Empty", _ => { })]);
        spawner.Scenes.LoadNow("Empty");
        template = GameObject.CreateTemplate("spawn");
        GameObject? last = null;
        for (int i = 0; i < 10; i++)
        {
            var child = template.CreateChild("c" + i);
            var p = child.AddComponent<Part>();
            p.sibling = last;
            p.points.Add(child.transform);
            last = child;
        }
    }

    int flip;

    [Benchmark]
    public void SwitchToASceneOf1000Objects()
    {
        engine.MakeCurrent();
        engine.Scenes.LoadNow(flip++ % 2 == 0 ? "B" : "A");
    }

    [Benchmark]
    public void CopyATemplateOfTenObjects()
    {
        // The copy goes at the end of the frame, as a spawned object's Destroy would have it.
        spawner.MakeCurrent();
        Component.Instantiate(template).Destroy();
        spawner.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        spawner.Dispose();
    }
}
