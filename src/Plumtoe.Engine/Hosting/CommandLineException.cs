namespace Plumtoe.Engine;

/// <summary>
/// A run that cannot start as asked: an unknown option or scene, a bad value, a script or recording that
/// does not parse. The message says what is wrong (with file and line where there is one) and what is valid.
/// </summary>
public sealed class CommandLineException(string message, int exitCode = 2) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
