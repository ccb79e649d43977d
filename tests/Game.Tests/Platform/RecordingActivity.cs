/*
 * Stands in for the host activity and keeps each call's arguments, so a test can inspect a popup
 * and then answer it. Install puts it in PlatformServices, the code under test calls it, and the
 * test replies through Press or the Visibility callback.
 */
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

internal sealed class RecordingActivity : RecordingService, IActivityService
{
    /// <summary>
    /// Null until the code under test registers its callback.
    /// </summary>
    public ZNAndroidCallback? Visibility;

    public static RecordingActivity Install()
    {
        var fake = new RecordingActivity();
        PlatformServices.Activity = fake;
        return fake;
    }

    public void SetDebugEnable(bool value) => Record(nameof(SetDebugEnable), value);
    public void ShowToast(string text) => Record(nameof(ShowToast), text);

    public void ShowPopup(string title, string message, bool isCancelable, string[] labels, ZNAndroidCallback? positive, ZNAndroidCallback? negative,
        ZNAndroidCallback? neutral, bool isBoldAcceptButton)
        => Record(nameof(ShowPopup), title, message, isCancelable, labels, positive, negative, neutral, isBoldAcceptButton);

    /// <summary>The titles of the popups shown, in order.</summary>
    public IEnumerable<string> PopupTitles => Of(nameof(ShowPopup)).Select(a => (string)a[0]!);

    /// <summary>Presses the button of the newest popup with the label; its answer is delivered with the next frame.</summary>
    public void Press(string label)
    {
        var popup = Of(nameof(ShowPopup)).Last();
        // Labels and callbacks share one order, so label 0, 1 or 2 belongs to argument 4, 5 or 6.
        // A neutral button in slot 2 is answered through argument 6.
        int slot = Array.IndexOf((string[])popup[3]!, label);
        if (slot < 0) throw new InvalidOperationException($"the popup '{popup[0]}' has no button '{label}'");
        ServiceAnswers.Answer((ZNAndroidCallback?)popup[4 + slot]);
    }

    public bool IsNeedToUpdate() => false;

    public void SetCallbackChangeVisibleState(ZNAndroidCallback callback)
    {
        Visibility = callback;
        Record(nameof(SetCallbackChangeVisibleState));
    }
}
