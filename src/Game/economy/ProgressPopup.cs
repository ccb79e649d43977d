/*
 * Fills a popup from one settings record and pays gems when its button is pressed. Initialize sets
 * the content and fixes the reward, Show connects the button, and Continue pays, refreshes the
 * header's counter and hides the popup. Initialize has to come before a press, since Continue pays
 * whatever gemsReward holds, which starts at 0.
 */
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;
using Prismfall.UI;

namespace Prismfall.Economy;

/// <summary>
/// Announces what the player has unlocked (a bomb, an obstacle, portals, a finished constellation); Continue hands
/// out the active map object's gem reward and closes it.
/// </summary>
public class ProgressPopup : GuiPopup
{
    public LocalizationTextComponent? header;
    public LocalizationTextComponent? content;
    public GameObject? shadeObject;
    public GameObject? effectRoot;
    public Image? contentImage;
    public RectTransform? contentImageRoot;
    public Button? continueButton;

    private int gemsReward;

    /// <summary>The gems Continue adds, found at initialisation.</summary>
    public int GemsReward => gemsReward;

    public void Initialize(ProgressPopupSettings.Settings settings)
    {
        header?.SetKey(settings.headerTextKey);
        content?.SetKey(settings.contentTextKey);
        CommonUtility.SetObjectActive(shadeObject, settings.shouldShowShade);
        CommonUtility.SetObjectActive(effectRoot, settings.shouldShowEffect);
        if (contentImageRoot.IsAlive()) contentImageRoot!.AnchoredPosition = settings.contentImagePosition;
        if (contentImage.IsAlive())
        {
            contentImage!.Sprite = settings.contentImage;
            contentImage.Color = settings.contentImageColor;
            // Without a sprite there is no size to take, so the image keeps its current one.
            if (settings.contentImage is not null) contentImage.SetNativeSize();
        }
        // No active map object, or an empty key, gives a reward of 0 and sets no message
        // parameter. With a remote value of 50, both gemsReward and the message get 50, so the
        // amount shown is the amount paid.
        var rewardKey = DataStorage.Instance.ConstellationLibrary.ActiveData?.GemsRewardKey;
        gemsReward = string.IsNullOrEmpty(rewardKey) ? 0 : FirebaseManager.GetRemoteSettingsInt(rewardKey);
        if (!string.IsNullOrEmpty(rewardKey)) content?.SetParams(gemsReward);
    }

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Show(onFinished, isImmediately, delay);
        if (continueButton is not null) shownEvents.Add(continueButton, b => b.OnPressed += Continue, b => b.OnPressed -= Continue);
    }

    public override void Hide(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Hide(onFinished, isImmediately, delay);
    }

    private void Continue(object? sender, EventArgs args)
    {
        var wallet = StatisticsManager.Instance;
        wallet.AddGems(gemsReward, GemsClaimPlaceKeys.NONE);
        // Gems is read after AddGems so the counter gets the new balance: 120 held plus 50 won
        // gives 170.
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.UpdateGemsCount(wallet.Gems, 0f);
        Hide();
    }
}
