namespace Plumtoe.Engine;

/// <summary>A failing listener must not take the interface down with it: it goes to the debug log.</summary>
internal static class UIEventErrors
{
    public static void Report(Exception e) =>
        Engine.Current?.Log.Write(LogLevel.Error, $"Exception in an interface listener: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
