using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.UI;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>Opens popups by kind; until the popup kit exists only the try-again popup has a (bare) form.</summary>
public class GuiPopupManager : SingletonMonoBehaviour<GuiPopupManager>
{
    public GuiPopup? CurrentPopup { get; private set; }

    public void ShowPopup(PopupType popupType, Action<GuiPopup>? onInitializeAction, Action<GuiPopup>? onFinished, bool isOverlayedPopup,
        bool isDuplicationAllowed, int queueWeight)
    {
        var go = new GameObject(popupType.ToString());
        go.Transform.SetParent(Transform, false);
        GuiPopup popup = popupType == PopupType.TryAgainBoosterLevel ? go.AddComponent<RetryBoosterLevelPopup>() : go.AddComponent<GuiPopup>();
        CurrentPopup = popup;
        onInitializeAction?.Invoke(popup);
        onFinished?.Invoke(popup);
    }
}
