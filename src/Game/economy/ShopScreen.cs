using Prismfall.App;
using Prismfall.UI.Screens;

namespace Prismfall.Economy;

// A stand-in until the economy builds the gems screen: the titled card with no cells, and the way out that the real
// screen has, so a player who opens it can always leave.
/// <summary>
/// The gems screen: the header's cross unloads it and goes back to where it was opened from (the result screen is
/// loaded again and its level shown; over the settings or the in-level screen it only unloads).
/// </summary>
public class ShopScreen : BaseLevelScreen
{
    private bool isClosing;

    public override void UniversalScreen_OnCloseButtonClicked()
    {
        base.UniversalScreen_OnCloseButtonClicked();
        var scenes = CustomSceneManager.InstanceIfExist;
        if (isClosing || scenes is null) return;
        isClosing = true;
        scenes.CachedUniversalScreen?.PlayEnabledAnimationClose(false);
        var own = GameObject.Scene;
        bool fromResult = (Root as SceneScreen)?.ComeInData?.comeFromScreen == ScreenType.ResultScreen;
        var data = new SceneScreen.InData(ScreenType, Root, false);
        scenes.UnloadScene(new SelfAnimatibleOutTransition(own, _ =>
        {
            if (fromResult) scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.ResultScreen, data, _ => LevelsManager.SafeShowLevel()));
        }));
        StatisticsManager.InstanceIfExist?.SendGameEvent(AnalyticsKeys.Menu.BANK_SKIP, new Dictionary<string, object>
        {
            ["placement"] = ProgressManager.InstanceIfExist?.LastBankEnterPlacement ?? "None",
        });
    }
}
