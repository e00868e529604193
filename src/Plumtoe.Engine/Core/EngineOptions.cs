namespace Plumtoe.Engine;

/// <summary>How an engine is set up: where its files go, its seed, its screen and its log.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for every file of the game; a fresh temporary folder when not set.</summary>
    public string? DataDirectory { get; set; }
    public ulong Seed { get; set; } = 1;
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public bool LogToConsole { get; set; }
    public bool LogFile { get; set; } = true;
    /// <summary>Seconds since 1970 at frame 0; the real time when not set.</summary>
    public long? WallClockStart { get; set; }
    /// <summary>
    /// Whether the code that play reaches late is run once on throwaway data as the engine comes up, so that
    /// no frame a player sees stalls compiling it (see <see cref="WarmUp"/>). A run that nobody watches and
    /// nobody times can leave it out: it plays the same either way.
    /// </summary>
    public bool WarmUp { get; set; } = true;
}
