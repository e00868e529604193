/*
 * Tells how the latest fetch stands; Pending also applies before any fetch.
 */
namespace Plumtoe.Game.Services;

public enum LastFetchStatus { Success, Failure, Pending }
