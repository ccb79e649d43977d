using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

/// <summary>The window minimised or restored, as the desktop program reports it, with the answer delivered at once.</summary>
internal static class WindowVisibility
{
    public static void Set(bool visible)
    {
        GameEntry.OnVisibilityChanged(visible);
        ServiceAnswers.DeliverNow();
    }
}
