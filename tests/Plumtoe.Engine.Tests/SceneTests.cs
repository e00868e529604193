/*
 * Checks scene loading: the progress of an asynchronous load, the moment of the switch, and the
 * refusal of scenes the build does not hold. Rig registers Start, Home and Game in that order and
 * loads Start, and the tests then ask the scene manager for another scene and step frames.
 * Outcomes are read from the active scene's name, from marker objects that the scene builders
 * create, and from the log and trace.
 */
using System.Collections;

namespace Plumtoe.Engine.Tests;

public class SceneTests
{
    static TestRig Rig()
    {
        var rig = new TestRig(TestRig.Scene("Start", _ => new GameObject("start-thing")), TestRig.Scene("Home", _ => new GameObject("home-thing")),
            TestRig.Scene("Game"));
        // Capture has to come before LoadNow, so that the load of Start is in the trace; the
        // refusal test counts on that one line.
        rig.E.Trace.Capture();
        rig.E.Scenes.LoadNow("Start");
        return rig;
    }

    [Fact]
    public void HeldAsyncLoadStopsAtNineTenthsAndSwitchesOnTheFrameAfterItIsAllowed()
    {
        using var rig = Rig();
        var load = rig.E.Scenes.LoadSceneAsync("Home");
        load.allowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 6; i++) { rig.Frames(1); progress.Add(load.progress); }
        // Progress grows by 0.3 a frame and stays at 0.9 while activation is held. The comparison
        // allows a small error because the values are floats.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f }, progress, (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal("Start", rig.E.Scenes.activeScene.name);
        Assert.False(load.isDone);

        load.allowSceneActivation = true;
        // Granting permission switches nothing by itself; the next frame does it.
        Assert.Equal("Start", rig.E.Scenes.activeScene.name);
        rig.Frames(1);
        Assert.Equal("Home", rig.E.Scenes.activeScene.name);
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.NotNull(GameObject.Find("home-thing"));
        Assert.Null(GameObject.Find("start-thing"));
        // Index 1 is Home's place in the list given to the rig, counted from zero.
        Assert.EndsWith("\"kind\":\"scene\",\"name\":\"Home\",\"index\":1}", rig.E.Trace.Lines[^1]);
    }

    sealed class Loader : Component
    {
        public string result = "";
        public IEnumerator Load()
        {
            var op = Scenes.LoadSceneAsync("Game");
            yield return op;
            result = "done";
        }
    }

    [Fact]
    public void RoutineWaitingOnALoadGoesOnOnlyIfItsObjectSurvives()
    {
        using var rig = Rig();
        var loader = new GameObject("loader").AddComponent<Loader>();
        // The load clears out the Start scene and its objects. Without this call the loader would
        // go with them, and its routine would end before setting result.
        Component.DontDestroyOnLoad(loader.gameObject);
        loader.StartCoroutine(loader.Load());
        rig.Frames(5);
        Assert.Equal("Game", rig.E.Scenes.activeScene.name);
        Assert.Equal("done", loader.result);
    }

    /// <summary>
    /// The build holds three scenes, so 9 and -1 both fall outside the indexes 0 to 2. The
    /// asynchronous case also checks that the returned operation is marked as refused.
    /// </summary>
    public static IEnumerable<object[]> UnknownScenes() =>
    [
        [(Action<SceneManager>)(m => m.LoadScene("Nowhere")), "Nowhere"],
        [(Action<SceneManager>)(m => m.LoadScene(9)), "9"],
        [(Action<SceneManager>)(m => m.LoadScene(-1)), "-1"],
        [(Action<SceneManager>)(m => Assert.True(m.LoadSceneAsync("Nowhere").refused)), "Nowhere"],
    ];

    [Theory]
    [MemberData(nameof(UnknownScenes))]
    public void SceneNotInTheBuildIsRefusedWithALogLineAndTheCurrentSceneStays(Action<SceneManager> load, string asked)
    {
        using var rig = Rig();
        rig.Frames(1);
        load(rig.E.Scenes);
        rig.Frames(3);
        Assert.Equal("Start", rig.E.Scenes.activeScene.name);
        Assert.NotNull(GameObject.Find("start-thing"));
        Assert.Contains(rig.E.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"'{asked}'") && l.Text.Contains("not in the build"));
        // The single scene line is the first load of Start, so a refused request adds none.
        Assert.Single(rig.E.Trace.Lines, l => l.Contains("\"kind\":\"scene\""));
    }

    [Fact]
    public void BuildSceneNamesLeaveOutTheStartUpScene()
    {
        using var rig = Rig();
        Assert.Equal(new[] { "Home", "Game" }, rig.E.Scenes.BuildSceneNames());
        Assert.True(rig.E.Scenes.IsInBuild("Game"));
        Assert.False(rig.E.Scenes.IsInBuild("Nowhere"));
    }
}
