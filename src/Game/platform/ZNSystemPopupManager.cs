using Prismfall.Engine;
using Prismfall.UI;

namespace Prismfall.Platform;

// The desktop shows no native popups; this keeps the translation they would use, as the platform bridge does.

/// <summary>The native system popups: they translate their texts through the localisation handed over first.</summary>
public static class ZNSystemPopupManager
{
    private static ILocalizationManager? localization;

    // The localisation belongs to one world: the next world hands over its own.
    static ZNSystemPopupManager() => World.Disposed += _ => localization = null;

    public static ILocalizationManager? Localization => localization;

    /// <summary>Keeps the localisation of the first call; later calls change nothing.</summary>
    public static void Initialize(ILocalizationManager? manager) => localization ??= manager;
}
