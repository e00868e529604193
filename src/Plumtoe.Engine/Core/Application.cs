namespace Plumtoe.Engine;

/// <summary>The application as game code sees it.</summary>
public static class Application
{
    /// <summary>Asks the host to end the run after this frame, with the exit code given.</summary>
    public static void Quit(int exitCode = 0) => Engine.Current?.RequestQuit(exitCode);
    public static bool isPaused => Engine.Current?.IsPaused ?? false;
    public static string dataPath => Engine.Current?.DataDirectory ?? Path.GetTempPath();
}
