/*
 * Drives the static service wrappers and checks both directions: what reaches the recording fakes,
 * and who hears an answer sent back through a kept callback. Each test gets its own ServicesWorld,
 * disposed afterwards. Answers given with ServiceAnswers.Answer are delivered by the next w.Step,
 * so assertions about callbacks come after it.
 */
using Prismfall.Game.Tests.Economy;
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

/// <summary>What the analytics, attribution and social wrappers do with their calls and their answers.</summary>
public sealed class ServiceWrapperTests : IDisposable
{
    private readonly ServicesWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void ThePlayersConsentReachesTheServicesAsItWasGiven()
    {
        w.GiveConsent(false);
        Assert.Equal([false], w.Analytics.Of("SetUserConsent").Select(a => a[0]));
        Assert.Equal([false], w.Attribution.Of("SetUserConsent").Select(a => a[0]));
    }

    [Fact]
    public void TheAnalyticsStartsWithTheWholeDefaultsTableAndReportsItselfInitialisedOnce()
    {
        int initialized = 0;
        ZNFirebaseManager.OnInitialize += () => initialized++;
        Assert.False(ZNFirebaseManager.IsLoggedIn);
        // Before consent the wrapper answers false on its own: the service is not even asked.
        Assert.Equal(0, w.Analytics.Count("IsLoggedIn"));
        w.GiveConsent();
        ZNFirebaseManager.Initialize();
        ZNFirebaseManager.Initialize();
        var init = w.Analytics.Of("Init").First();
        // The fake records Init without its status callback, so the arguments are cache
        // expiration, developer mode, count, keys and values: index 2 is the count and index 3 the
        // keys.
        Assert.Equal(ZNFirebaseSettings.DefaultValues.Count, init[2]);
        Assert.Equal(ZNFirebaseSettings.DefaultValues.Select(d => d.key), (string[])init[3]!);
        Assert.Equal(1, initialized);
        // The service's Init is called twice over the whole test, yet OnInitialize was raised
        // once.
        Assert.Equal(2, w.Analytics.Count("Init"));
    }

    [Fact]
    public void OnlyTheLatestInstanceIdCallbackHearsEveryLaterIdentifier()
    {
        var first = new List<string?>();
        var second = new List<string?>();
        ZNFirebaseManager.FetchInstanceId(first.Add);
        var answer = w.Analytics.InstanceIdCallback;
        ZNFirebaseManager.FetchInstanceId(second.Add);
        // This callback was handed out for the first request but is answered after the second.
        // That "id-1" still lands in the second list shows the listener is looked up when the
        // answer arrives, not when the request is made.
        ServiceAnswers.Answer(answer, "id-1");
        ServiceAnswers.Answer(w.Analytics.InstanceIdCallback, "id-2");
        w.Step();
        Assert.Empty(first);
        Assert.Equal(["id-1", "id-2"], second);
    }

    [Fact]
    public void AnAttributionEventWithoutAValueSendsOneEmptyParameter()
    {
        ZNAppsflyerManager.LogEvent("retention_1", null);
        // The expected row follows the fake's recording order: name, count, keys, values.
        Assert.Equal(["retention_1", 1, new[] { "af_param_1" }, new[] { "" }], w.Attribution.Of("LogRichEvent").Single());
    }

    [Fact]
    public void TheNewestLoginCallbackHearsTheStateAndALogoutForgetsTheCacheAtOnce()
    {
        var first = new List<bool>();
        var second = new List<bool>();
        ZNFacebookManager.Login(first.Add);
        ZNFacebookManager.Login(second.Add);
        ServiceAnswers.Answer(w.Social.LoginState, true);
        w.Step();
        Assert.Empty(first);
        Assert.Equal([true], second);
        ZNFacebookManager.EmailReceived("someone@example.invalid");
        ZNFacebookManager.ProfileReceived("{\"name\":\"A\"}");
        // No step follows the logout, so the cleared profile and email must be in place when the
        // call returns, without waiting for an answer.
        ZNFacebookManager.Logout(null);
        Assert.Null(ZNFacebookManager.CurrentUserProfile);
        Assert.Equal(string.Empty, ZNFacebookManager.CurrentUserEmail);
    }

    [Fact]
    public void TheDesktopSocialServiceNeverLogsIn()
    {
        // Takes the recording fake's place, so the false state below is the desktop service's own
        // answer.
        PlatformServices.Social = new Prismfall.Platform.Desktop.DesktopSocial();
        var states = new List<bool>();
        ZNFacebookManager.Login(states.Add);
        w.Step();
        Assert.Equal([false], states);
        Assert.False(ZNFacebookManager.IsLogin());
    }
}
