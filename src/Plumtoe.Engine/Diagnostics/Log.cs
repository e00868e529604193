namespace Plumtoe.Engine;

/// <summary>The running engine's debug log, as game code writes to it.</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var e = Engine.Current;
        if (e != null) e.Log.Write(level, text);
        else StandardError.Report($"{level}: {text}");
    }
}
