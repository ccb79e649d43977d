using Prismfall.UI.Localisation;

namespace Prismfall.Platform;

/// <summary>
/// The system popups of another platform: they show nothing here, but keep their checks, their translation and the
/// routing of their buttons by name. The localisation manager hands itself over when it wakes.
/// </summary>
public static class ZNSystemPopupManager
{
    public const string NoLocalizationManagerText = "ZNSystemPopupManager: You need to Initialize() it first!";

    /// <summary>The native callback's shape: the name of the pressed button's callback.</summary>
    public delegate void ZNSystemPopupManagerDelegate(string callbackName);

    private static bool initialized;
    private static readonly Dictionary<string, Action?> sendersCallback = new(StringComparer.Ordinal);
    private static ILocalizationManager? localizationManager;

    // The localisation belongs to one world: the next world hands over its own.
    static ZNSystemPopupManager() => World.Disposed += _ =>
    {
        initialized = false;
        localizationManager = null;
        sendersCallback.Clear();
    };

    public static ILocalizationManager? Localization => localizationManager;

    public static bool IsInitialized => initialized;

    /// <summary>Keeps the manager of the first call; later calls change nothing.</summary>
    public static void Initialize(ILocalizationManager? manager)
    {
        if (initialized) return;
        localizationManager = manager;
        initialized = true;
    }

    public static void ShowPopupWithoutButtons(string title, string message) => CheckInitialization();

    public static void HidePopupWithoutButtons() => CheckInitialization();

    public static void ShowPopUp(string title, string message, string buttonTitle, Action? callback) => CheckInitialization();

    public static void ShowPopUpWithTwoButtons(string title, string message, string firstButtonTitle, string secondButtonTitle,
        Action? firstButtonCallback, Action? secondButtonCallback, bool isVerticalLayout) => CheckInitialization();

    /// <summary>Fails when no localisation manager was handed over yet.</summary>
    public static void CheckInitialization()
    {
        if (!initialized) throw new InvalidOperationException(NoLocalizationManagerText);
    }

    public static string CheckText(string? value)
    {
        if (string.IsNullOrEmpty(value)) return string.Empty;
        return localizationManager is null ? value : localizationManager.LocalizedStringOrSource(value);
    }

    /// <summary>A new name registered for the callback; empty text for none.</summary>
    public static string CheckCallback(Action? callback)
    {
        if (callback is null) return string.Empty;
        var name = Guid.NewGuid().ToString();
        sendersCallback[name] = callback;
        return name;
    }

    /// <summary>Runs and forgets the callback of a registered name; other names are ignored.</summary>
    public static void PopUpManagerCallback(string? callbackName)
    {
        if (string.IsNullOrEmpty(callbackName) || !sendersCallback.Remove(callbackName, out var callback)) return;
        callback?.Invoke();
    }
}
