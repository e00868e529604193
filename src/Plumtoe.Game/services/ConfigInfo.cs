namespace Plumtoe.Game.Services;

/// <summary>What the remote-configuration SDK knows about its last fetch. Times are UTC.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime, DateTime ThrottledEndTime);
