namespace Plumtoe.Game.Services;

/// <summary>The fault of a fetch that the remote-configuration stand-in could not complete.</summary>
public sealed class FetchFailedException(string message) : Exception(message);
