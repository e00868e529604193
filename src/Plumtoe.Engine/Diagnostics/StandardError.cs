namespace Plumtoe.Engine;

/// <summary>
/// The last place the game can say that something failed. A write here that fails itself is dropped: there is
/// nowhere left to report it, and it must never stop the game.
/// </summary>
public static class StandardError
{
    public static void Report(string text) => Report(Console.Error, text);

    public static void Report(TextWriter errors, string text)
    {
        try { errors.WriteLine(text); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>Whether a failed write is one of an output that cannot take more (a full disk, a closed pipe, a lost device).</summary>
    public static bool IsOutputFault(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException;
}
