using System.Collections;
using Plumtoe.Engine;

namespace Plumtoe.Engine.Tests;

public class CoreHookTests
{
    sealed class Recorder : Component
    {
        public static List<string> Calls = new();
        public string id = "";
        public override void Awake() => Calls.Add(id + ".Awake");
        public override void OnEnable() => Calls.Add(id + ".OnEnable");
        public override void Start() => Calls.Add(id + ".Start");
        public override void Update() => Calls.Add(id + ".Update");
        public override void LateUpdate() => Calls.Add(id + ".LateUpdate");
    }

    [Fact]
    public void SceneLoadRunsEveryCreationHookBeforeAnyFirstActiveHook()
    {
        Recorder.Calls = new();
        using var e = new Engine(new EngineOptions { LogFile = false });
        e.Scenes.SetBuild([new SceneDefinition("S", _ =>
        {
            new GameObject("a").AddComponent<Recorder>().id = "a";
            new GameObject("b").AddComponent<Recorder>().id = "b";
        })]);
        e.Scenes.LoadScene("S");
        e.Tick(1f / 60);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" },
            Recorder.Calls);
    }
}
