namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the result screen calls.

/// <summary>The daily gems gift; never due until the economy exists, unless set.</summary>
public static class DailyGemsReward
{
    public static bool IsAvailable { get; set; }

    /// <summary>Opens the gift's popup; <paramref name="onHided"/> when it has closed.</summary>
    public static void ShowPopup(Action? onHided)
    {
        IsAvailable = false;
        onHided?.Invoke();
    }
}
