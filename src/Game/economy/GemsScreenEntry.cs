using Prismfall.App;
using Prismfall.UI.Screens;

namespace Prismfall.Economy;

/// <summary>How an offer that the wallet cannot pay sends the player to the gems screen; the offer stays open under it.</summary>
public static class GemsScreenEntry
{
    public static void Open(ScreenType comeFrom, string placement)
    {
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.PlayEnableAnimationGems(false);
        CustomSceneManager.InstanceIfExist?.LoadScene(new SelfAnimatibleInTransition(GameScenes.ShopScreen, new SceneScreen.InData(comeFrom, null, false), _ =>
        {
            if (ProgressManager.InstanceIfExist is { } progress) progress.LastBankEnterPlacement = placement;
            StatisticsManager.InstanceIfExist?.SendBankEnterEvent(placement);
        }));
    }
}
