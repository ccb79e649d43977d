namespace Prismfall.Platform;

/// <summary>The host activity behind <see cref="ZNActivity"/>: logging switch, toast, native popup, update check, visibility.</summary>
public interface IActivityService
{
    void SetDebugEnable(bool value);
    void ShowToast(string text);

    /// <summary>
    /// A popup with up to three buttons in the slots positive, negative and neutral (an empty label and no
    /// callback: no button); each callback answers without arguments when its button is pressed.
    /// </summary>
    void ShowPopup(string title, string message, bool isCancelable, string[] labels, ZNAndroidCallback? positive, ZNAndroidCallback? negative,
        ZNAndroidCallback? neutral, bool isBoldAcceptButton);

    bool IsNeedToUpdate();

    /// <summary>Registers the one handler (bool: visible) that hears every visibility change of the application.</summary>
    void SetCallbackChangeVisibleState(ZNAndroidCallback callback);
}
