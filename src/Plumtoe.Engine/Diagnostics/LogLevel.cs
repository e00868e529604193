/*
 * Grades log lines by severity; without a running engine, Log.Write prints the level's name before
 * the text.
 */
namespace Plumtoe.Engine;

public enum LogLevel { Info, Warning, Error }
