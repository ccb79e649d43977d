namespace Prismfall.Economy;

// What the picture-level rules ask of the economy before it exists: no last-chance or keep-streak offer. Extension
// methods, so the real instance members take over as soon as the economy adds them.

public static class PictureOfferStandIns
{
    /// <summary>No offer can be shown yet: the level is lost after its authored delay.</summary>
    public static bool CanShow(this LevelLastChanceController controller)
    {
        _ = controller;
        return false;
    }

    public static void ShowLastChancePopup(this LevelLastChanceController controller, Action confirmCallback, Action denyCallback)
    {
        _ = controller;
        _ = confirmCallback;
        denyCallback();
    }

    public static bool IsSavePopupAvailable(this AccumulativeBonusManager manager)
    {
        _ = manager;
        return false;
    }

    public static void ShowSaveProgressPopup(this AccumulativeBonusManager manager, Action onHidedCallback)
    {
        _ = manager;
        onHidedCallback();
    }
}
