namespace Plumtoe.Engine;

/// <summary>A file of the data folder that cannot be used as it is: not a regular file, too large, unreadable.</summary>
public sealed class DataFileException(string message) : IOException(message);
