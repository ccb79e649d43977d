using Prismfall.Framework;

namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public class RateUsManager : SingletonMonoBehaviour<RateUsManager>
{
    public int LastPlayedLevelSettingsIndex { get; set; }
}
