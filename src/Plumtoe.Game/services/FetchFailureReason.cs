/*
 * Qualifies a failed fetch; a later success leaves the old reason standing.
 */
namespace Plumtoe.Game.Services;

public enum FetchFailureReason { Invalid, Throttled, Error }
