/*
 * Reads the static facades on a bare thread and checks that the failure names both the facade and
 * the missing engine.
 */
namespace Plumtoe.Engine.Tests;

public class FacadeTests
{
    public static TheoryData<string, Func<object>> Reads() => new()
    {
        { "Time", () => Time.deltaTime },
        { "Input", () => Input.GetKey(Key.Space) },
        { "GameRandom", () => GameRandom.value },
        { "Settings", () => Settings.GetInt("x") },
        { "Scenes", () => Scenes.sceneCountInBuildSettings },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void AFacadeOnAThreadWithNoEngineFailsSayingSo(string facade, Func<object> read)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // Caught inside the thread, since an exception that escapes a thread ends the process;
            // Join makes the result visible to the asserts.
            try { read(); } catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        var e = Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("no engine is running on this thread", e.Message);
        Assert.Contains(facade, e.Message);
    }
}
