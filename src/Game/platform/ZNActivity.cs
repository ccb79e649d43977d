using Prismfall.Framework;

namespace Prismfall.Platform;

/// <summary>
/// The host activity: the logging switch, the visibility event, a popup with up to three buttons, a toast, and
/// whether the installed version must be updated.
/// </summary>
public static class ZNActivity
{
    public const string METHOD_DEBUG_ENABLE = "ZNActivitySetDebugEnable";
    public const string METHOD_CALLBACK_CHANGE_VISIBLE_STATE = "ZNActivitySetCallbackChangeVisibleState";
    public const string METHOD_SHOW_TOAST = "ZNActivityShowToast";
    public const string METHOD_SHOW_POPUP = "ZNActivityShowPopup";
    public const string METHOD_IS_NEED_TO_UPDATE = "ZNActivityIsNeedToUpdate";

    private static Action<bool>? callbackChangeVisibleState;
    private static bool isDebugEnabled;

    static ZNActivity() => World.Disposed += _ =>
    {
        callbackChangeVisibleState = null;
        isDebugEnabled = false;
    };

    private static IActivityService Service => PlatformServices.Activity;

    public static bool IsDebugEnabled => isDebugEnabled;

    /// <summary>
    /// True when the application became visible, false when it left the screen. The first handler registers with
    /// the host; a handler added after the last one left registers again.
    /// </summary>
    public static event Action<bool> OnChangeVisibleState
    {
        add
        {
            if (callbackChangeVisibleState is null)
                Service.SetCallbackChangeVisibleState(ZNAndroidJavaCallback.ProxyCallback((Action<bool>)InvokeOnChangeVisibleState, -1f));
            callbackChangeVisibleState += value;
        }
        remove => callbackChangeVisibleState -= value;
    }

    public static void InvokeOnChangeVisibleState(bool isVisible) => callbackChangeVisibleState?.Invoke(isVisible);

    public static void SetDebugEnable(bool value)
    {
        isDebugEnabled = value;
        Service.SetDebugEnable(value);
    }

    public static void ShowToast(string text) => Service.ShowToast(text);

    /// <summary>A later button of a slot replaces an earlier one; a button of no known slot is left out.</summary>
    public static void ShowPopup(string title, string message, bool isCancelable, IReadOnlyList<ZNAndroidButtonOnPopup>? buttons, bool isBoldAcceptButton)
    {
        CustomDebug.Log("ShowPopup " + title + ": " + message);
        const int slots = 3;
        var labels = new string[slots];
        var proxies = new ZNAndroidCallback?[slots];
        Array.Fill(labels, string.Empty);
        foreach (var button in buttons ?? [])
        {
            int slot = (int)button.index;
            if (slot < 0 || slot >= slots) continue;
            labels[slot] = button.label ?? string.Empty;
            proxies[slot] = ZNAndroidJavaCallback.ProxyCallback(button.clickCallback, -1f);
        }
        Service.ShowPopup(title, message, isCancelable, labels, proxies[0], proxies[1], proxies[2], isBoldAcceptButton);
    }

    public static bool IsNeedUpdate => Service.IsNeedToUpdate();
}
