using Prismfall.Platform;

namespace Prismfall.Devmenu;

/// <summary>
/// The ad-mediation test panel: its key (masked), consent, start, and each kind of advert with whether one is
/// available. Every value is read again on each pass; the rows that only show a value do nothing when pressed.
/// </summary>
public sealed class TestIronSource : DevPanel
{
    protected override void DrawRows()
    {
        UseButtonTextSize();
        DebugGui.Button(Row(0.05f), "KEY = " + SecretText.Masked(ZNIronSourceSettings.AppKey));
        if (DebugGui.Button(Row(0.13f), "SetUserConsent")) ZNIronSourceManager.SetUserConsent(true);
        if (DebugGui.Button(Row(0.21f), "Initialize ")) ZNIronSourceManager.Initialize();
        DebugGui.Button(Row(0.29f), "Interstitial Available == " + Flag(ZNIronSourceManager.IsInterstitialAvailable));
        if (DebugGui.Button(Row(0.37f), "Show Interstitial")) ZNIronSourceManager.ShowInterstitial();
        DebugGui.Button(Row(0.45f), "Video Available == " + Flag(ZNIronSourceManager.IsVideoAvailable));
        if (DebugGui.Button(Row(0.53f), "Show Video")) ZNIronSourceManager.ShowVideo();
        DebugGui.Button(Row(0.61f), "Version == " + ZNIronSourceManager.GetVersion());
        DebugGui.Button(Row(0.69f), "Banner Available == " + Flag(ZNIronSourceManager.IsBannerAvailable));
        if (DebugGui.Button(Row(0.77f), "Show Banner")) ZNIronSourceManager.ShowBanner();
        if (DebugGui.Button(Row(0.85f), "Hide Banner")) ZNIronSourceManager.HideBanner();
    }

    private static string Flag(bool value) => value ? "TRUE" : "FALSE";
}
