using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.UI.Popups;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Economy;

/// <summary>When the rate prompt is proposed, and where its button may send the player.</summary>
public sealed class RateUsTests : IDisposable
{
    private readonly ServicesWorld world = new();
    private readonly RateUsManager rate;
    private readonly List<string> opened = new();

    public RateUsTests()
    {
        rate = RateUsManager.Instance;
        rate.minLevelIndexForShowKey = "Rate_Us_Min_Level_Index";
        rate.rateAppAndroidUrl = "https://example.org/store/prismfall";
        ExternalLinks.OpenOverride = opened.Add;
        world.SetLocalTime(new DateTime(2024, 3, 10, 12, 0, 0));
    }

    public void Dispose()
    {
        ExternalLinks.OpenOverride = null;
        world.Dispose();
    }

    [Theory]
    // rated, shown before, days since last shown (none: never), last played level, completed, hard → proposed
    [InlineData(false, false, null, 6, true, false, true)]
    [InlineData(true, false, null, 6, true, false, false)]
    [InlineData(false, false, null, 5, true, false, false)]
    [InlineData(false, false, null, 6, false, false, false)]
    [InlineData(false, true, 0, 6, true, true, false)]
    [InlineData(false, true, 1, 6, true, false, false)]
    [InlineData(false, true, 1, 6, true, true, true)]
    [InlineData(false, true, -1, 6, true, true, false)]
    public void ThePromptFollowsACompletedLevelOncePerDayAndAfterItsFirstShowingOnlyAHardOne(bool rated, bool shownBefore, int? daysAgo, int level, bool completed, bool hard, bool proposed)
    {
        rate.IsApplicationRated = rated;
        if (shownBefore) CustomPlayerPrefs.SetBool(RateUsManager.WasPopupShowedKey, true, false);
        if (daysAgo is { } d) rate.LastPopupShowedDate = DeviceClock.LocalNow.AddDays(-d);
        var progress = ProgressManager.Instance;
        progress.LastPlayedLevelIndex = level;
        progress.IsLastLevelCompleted = completed;
        rate.LastPlayedLevelSettingsIndex = hard ? HardLevel() : EasyLevel();
        // The authored threshold: level index 5 must lie behind.
        Assert.Equal(proposed, rate.IsRateUsAvailable);
    }

    private static int HardLevel() => Find(true);
    private static int EasyLevel() => Find(false);

    private static int Find(bool hard)
    {
        for (int i = 0; i < 200; i++)
            if (ProgressManager.Instance.IsLevelHard(i) == hard) return i;
        throw new InvalidOperationException("no level of that kind");
    }

    [Theory]
    // the store address → opened
    [InlineData("https://example.org/store/prismfall", true)]
    [InlineData("http://example.org/store/prismfall", false)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("example.org/store", false)]
    public void TheStorePageOpensOnlyFromAnAbsoluteHttpsAddress(string address, bool isOpened)
    {
        rate.rateAppAndroidUrl = address;
        Assert.Equal(isOpened, rate.IsRateUsUrlUsable);
        Assert.Equal(isOpened, rate.TryOpenStorePage());
        Assert.Equal(isOpened ? [address] : [], opened);
    }

    [Theory]
    // network reachable → the store opened (and the prompt rated), or the no-internet dialog with nothing stored
    [InlineData(true)]
    [InlineData(false)]
    public void TheRateButtonOpensTheStoreOrSaysThereIsNoInternet(bool reachable)
    {
        Prismfall.Platform.Networking.ReachabilityHandler.Instance.NetworkStatus = reachable
            ? Prismfall.Platform.Networking.NetworkStatus.ReachableViaWiFi : Prismfall.Platform.Networking.NetworkStatus.NotReachable;
        var popups = new GameObject("Popups").AddComponent<Prismfall.Game.Tests.UI.TestPopupManager>();
        var dialog = GameObject.CreateTemplate("Dialog");
        dialog.AddComponent<GuiDialogPopup>().popupType = PopupType.SimpleDialog;
        popups.Templates[PopupType.SimpleDialog] = dialog;
        var popup = new GameObject("Rate").AddComponent<RateUsPopup>();
        popup.buttonRate = new GameObject("RateButton").AddComponent<Button>();
        popup.Show(null, true, 0f);
        Assert.True(popup.buttonRate.Enabled);
        popup.buttonRate.Press(false);
        Assert.Equal(reachable ? ["https://example.org/store/prismfall"] : [], opened);
        Assert.Equal(reachable, rate.IsApplicationRated);
        Assert.Equal(reachable ? 0 : 1, popups.ActivePopups.Count(p => p.PopupType == PopupType.SimpleDialog));
    }

    [Fact]
    public void WithoutAStoreAddressTheRateButtonIsOff()
    {
        rate.rateAppAndroidUrl = string.Empty;
        var popup = new GameObject("Rate").AddComponent<RateUsPopup>();
        popup.buttonRate = new GameObject("RateButton").AddComponent<Button>();
        popup.Show(null, true, 0f);
        Assert.False(popup.buttonRate.Enabled);
    }
}
