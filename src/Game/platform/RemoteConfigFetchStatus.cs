/*
 * Names the fetch outcomes; an unset value reads as NoFetchYet, being zero.
 */
namespace Prismfall.Platform;

public enum RemoteConfigFetchStatus
{
    NoFetchYet = 0,
    Success = 1,
    Failure = 2,
    Throttled = 3,
}
