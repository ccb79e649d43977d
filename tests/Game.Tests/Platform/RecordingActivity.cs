using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

internal sealed class RecordingActivity : RecordingService, IActivityService
{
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

    public bool IsNeedToUpdate() => false;

    public void SetCallbackChangeVisibleState(ZNAndroidCallback callback)
    {
        Visibility = callback;
        Record(nameof(SetCallbackChangeVisibleState));
    }
}
