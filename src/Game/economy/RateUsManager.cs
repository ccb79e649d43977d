using Prismfall.Framework;

namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public class RateUsManager : SingletonMonoBehaviour<RateUsManager>
{
    public int LastPlayedLevelSettingsIndex { get; set; }

    /// <summary>The store page the rate entry opens.</summary>
    public const string RateUsUrl = "https://prismfall.example/rate";

    /// <summary>The rate prompt is due after a level (never until the economy exists, unless set).</summary>
    public bool IsRateUsAvailable { get; set; }

    /// <summary>Opens the rate prompt; <paramref name="onHided"/> when it has closed.</summary>
    public virtual void ShowRateUsPopup(Action? onHided)
    {
        IsRateUsAvailable = false;
        onHided?.Invoke();
    }
}
