/*
 * Drives ZNIronSourceManager against a recording ad mediation and checks which calls reach it and
 * which events come back. A test usually gives the consent, initializes, and then plays the ad
 * service by answering a callback that the recording kept. Some answers return through the
 * scheduler, so the world must be stepped before they can be seen. The settings instance and
 * Time.TimeScale are static: Dispose restores the settings, and the tests that stop time set it
 * back to 1. The remaining tests cover the callback proxy's delays, the desktop mediation,
 * AdvertisingManager and the quit when consent is missing.
 */
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Game.Tests.Economy;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;

namespace Prismfall.Game.Tests.Platform;

public sealed class AdMediationTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the world is built before the recording
    /// mediation is installed. ConsentWorld keeps the same order.
    /// </summary>
    private readonly ServicesWorld w = new();
    private readonly RecordingAdMediation ads = RecordingAdMediation.Install();
    /// <summary>
    /// The banner test assigns a new settings value instead of editing this one, so putting the
    /// saved one back undoes the change.
    /// </summary>
    private readonly IronSourceBannerSettings savedBanner = ZNIronSourceSettings.Instance.bannerSettings;
    private readonly ZNAndroidPlatforms savedPlatform = ZNIronSourceSettings.Instance.androidPlatform;

    public void Dispose()
    {
        ZNIronSourceSettings.Instance.bannerSettings = savedBanner;
        ZNIronSourceSettings.Instance.androidPlatform = savedPlatform;
        w.Dispose();
    }

    [Fact]
    public void ARefusedConsentStillLetsTheServiceStartWithTheAnswerAsGiven()
    {
        // Only a missing answer blocks the start. A refusal is an answer: it is passed on as false
        // and Init still runs.
        ZNIronSourceManager.SetUserConsent(false);
        ZNIronSourceManager.Initialize();
        Assert.Equal([false], ads.Of("SetUserConsent").Select(a => a[0]));
        Assert.Equal(1, ads.Count("Init"));
        Assert.Empty(w.Quits);
    }

    [Fact]
    public void ACustomBannerIsLoadedWithItsSizeCutToWholeUnits()
    {
        ZNIronSourceSettings.Instance.bannerSettings = new IronSourceBannerSettings
        {
            sizeType = IronSourceBannerSettings.IronSourceBannerSizeType.Custom,
            customBannerSize = new System.Numerics.Vector2(100.9f, 50.2f),
            position = IronSourceBannerSettings.IronSourceBannerPosition.Bottom,
        };
        ZNIronSourceManager.SetUserConsent(true);
        ZNIronSourceManager.Initialize();
        // 100.9 tells cutting from rounding, which would give 101. Single also fails on a second
        // load, and no banner was requested here: Initialize loads it.
        Assert.Equal([4, 100, 50, 1], ads.Of("LoadBanner").Single());
    }

    [Fact]
    public void OnTheSecondStoreInterstitialsGoToItsOwnService()
    {
        ZNIronSourceSettings.Instance.androidPlatform = ZNAndroidPlatforms.Amazon;
        ZNIronSourceManager.SetUserConsent(true);
        ZNIronSourceManager.Initialize();
        ads.Available = true;
        ZNIronSourceManager.ShowInterstitial();
        ZNIronSourceManager.RequestInterstitial();
        Assert.Equal(1, ads.Count("AmazonInit"));
        Assert.Equal(1, ads.Count("ShowInterstitial"));
        // The request made right after the show must not reach FetchInterstitial when the platform
        // is Amazon.
        Assert.Equal(0, ads.Count("FetchInterstitial"));
        Assert.Equal(2, ads.Count("SetInterstitialCallbacks"));
    }

    [Fact]
    public void CreditsAfterTheFirstCheckRaiseWhatCameOnTopOfTheBase()
    {
        ZNIronSourceManager.SetUserConsent(true);
        ZNIronSourceManager.Initialize();
        var gained = new List<int>();
        ZNIronSourceManager.OnIronSourceOfferwallCreditsReceived += gained.Add;
        // The first answer sets the base to 100 and raises nothing. The second raises 120 - 100 =
        // 20 and leaves the base at 100.
        ServiceAnswers.Answer(ads.Callbacks["credits"], 100, true);
        ServiceAnswers.Answer(ads.Callbacks["credits"], 120, false);
        w.Step();
        Assert.Equal([20], gained);
        Assert.Equal(100, ZNIronSourceManager.CurrentReceivedCredits);
    }

    [Fact]
    public void TheVideosCloseComesThroughTheSchedulerInRealTimeAlsoWhileTheGameIsPaused()
    {
        ZNIronSourceManager.SetUserConsent(true);
        ZNIronSourceManager.Initialize();
        var finished = new List<bool>();
        ZNIronSourceManager.OnIronSourceVideoFinish += finished.Add;
        // With game time stopped, only a delay counted in real time can end. One step is too short
        // for it, 0.1 seconds is enough.
        Time.TimeScale = 0f;
        ServiceAnswers.Answer(ads.Callbacks["videoClosed"], true);
        w.Step();
        Assert.Empty(finished);
        w.Host.StepSeconds(0.1f);
        Assert.Equal([true], finished);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ADelayOfZeroWaitsForTheNextSchedulerTickAndANegativeOneRunsOnDelivery()
    {
        var heard = new List<string>();
        var now = ZNAndroidJavaCallback.ProxyCallback((Action<string?>)(s => heard.Add("now:" + s)), -1f);
        var next = ZNAndroidJavaCallback.ProxyCallback((Action<string?>)(s => heard.Add("next:" + s)), 0f);
        Time.TimeScale = 0f;
        // The zero-delay proxy is invoked first but heard last: its handler waits for a tick,
        // while the negative delay runs inside DynamicInvoke.
        next.DynamicInvoke("a");
        now.DynamicInvoke("b");
        Assert.Equal(["now:b"], heard);
        w.Step();
        Assert.Equal(["now:b", "next:a"], heard);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void TheDesktopHasNothingToShow()
    {
        var desktop = new DesktopAdMediation();
        // Replaces the recording installed by the field, so the manager now talks to the desktop
        // service.
        PlatformServices.AdMediation = desktop;
        ZNIronSourceManager.SetUserConsent(true);
        ZNIronSourceManager.Initialize();
        var shown = new List<bool>();
        ZNIronSourceManager.OnIronSourceOfferwallShow += shown.Add;
        Assert.False(ZNIronSourceManager.IsVideoAvailable || ZNIronSourceManager.IsInterstitialAvailable || ZNIronSourceManager.IsBannerAvailable);
        // The offerwall reports itself available, yet showing it answers false through the event.
        Assert.True(ZNIronSourceManager.IsOfferwallAvailable);
        ZNIronSourceManager.ShowVideo();
        ZNIronSourceManager.ShowOfferwall();
        w.Step();
        Assert.Equal([false], shown);
    }

    [Fact]
    public void AnInterstitialRequestIsAnsweredCompletedBeforeTheCallReturns()
    {
        var answers = new List<InterstitialShowResultType>();
        var manager = new GameObject("Ads").AddComponent<AdvertisingManager>();
        // No frame is stepped before the assert, so both answers must come inside the calls. A
        // null handler is accepted.
        manager.ShowInterstitial(answers.Add, true, AdsInterstitialPlaceKeys.RESULT);
        manager.ShowInterstitial(answers.Add, false, AdsInterstitialPlaceKeys.RESULT);
        manager.ShowInterstitial(null, false, AdsInterstitialPlaceKeys.RESULT);
        Assert.Equal([InterstitialShowResultType.Completed, InterstitialShowResultType.Completed], answers);
    }

    public static TheoryData<string> Wrappers => ["ads", "analytics", "attribution", "social"];

    [Theory]
    [MemberData(nameof(Wrappers))]
    public void AServiceStartedBeforeItHasTheConsentLogsSavesAndQuitsWithAnErrorCode(string wrapper)
    {
        Prefs.SetInt("earned_before_the_quit", 7);
        // A name without its own arm falls through to ZNFacebookManager, so a new wrapper needs an
        // arm as well as an entry in Wrappers.
        Action start = wrapper switch
        {
            "ads" => ZNIronSourceManager.Initialize,
            "analytics" => ZNFirebaseManager.Initialize,
            "attribution" => ZNAppsflyerManager.Initialize,
            _ => ZNFacebookManager.Initialize,
        };
        start();
        Assert.Equal([PlatformQuit.ExitCode], w.Quits);
        Assert.NotEqual(0, PlatformQuit.ExitCode);
        Assert.True(w.Log.Has("You should call SetUserConsent method before Initialize!"));
        // The test never flushes the value it set, so finding it in the file shows that the quit
        // saved it.
        Assert.Contains("earned_before_the_quit", File.ReadAllText(SettingsStore.Shared.FilePath));
        Assert.Equal(0, ads.Count("Init"));
    }
}
