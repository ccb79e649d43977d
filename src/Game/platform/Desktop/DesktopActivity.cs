using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>
/// The desktop's host activity: a popup is the in-game modal dialog, a toast a short label; the installed version is
/// never out of date; the window tells whether the game is visible (<see cref="ReportVisibility"/>).
/// </summary>
public sealed class DesktopActivity : IActivityService
{
    private ZNAndroidCallback? visibility;
    private bool isVisible = true;

    public bool IsVisible => isVisible;

    public void SetDebugEnable(bool value) => CustomDebug.Log("Host activity: debug logging " + (value ? "on" : "off"));

    public void ShowToast(string text) => ToastLabel.Show(text);

    public void ShowPopup(string title, string message, bool isCancelable, string[] labels, ZNAndroidCallback? positive, ZNAndroidCallback? negative,
        ZNAndroidCallback? neutral, bool isBoldAcceptButton)
        => ModalDialog.Show(title, message, isCancelable, labels, [positive, negative, neutral], isBoldAcceptButton);

    public bool IsNeedToUpdate() => false;

    public void SetCallbackChangeVisibleState(ZNAndroidCallback callback) => visibility = callback;

    /// <summary>The window was minimised (false) or restored (true); a change is answered with the next frame.</summary>
    public void ReportVisibility(bool visible)
    {
        if (visible == isVisible) return;
        isVisible = visible;
        ServiceAnswers.Answer(visibility, visible);
    }
}
