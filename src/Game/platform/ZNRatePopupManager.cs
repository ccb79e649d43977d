namespace Prismfall.Platform;

/// <summary>The platform's own rate prompt; there is none, so the rate-us flow shows its own popup.</summary>
public static class ZNRatePopupManager
{
    public static bool IsAvalaiblePopUp => false;

    public static void ShowPopUp() { }
}
