/*
 * Holds one log entry as an immutable value; entries with equal fields compare equal.
 */
namespace Plumtoe.Engine;

public readonly record struct LogLine(int Frame, LogLevel Level, string Text);
