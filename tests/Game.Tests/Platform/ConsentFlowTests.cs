/*
 * Runs ZNPrivacyManager inside ConsentWorld and checks what the flow shows, stores, sends and
 * tells the services. A test first sets the stored values and the server's routes, since the flow
 * may use them as soon as it starts; a request without a route gets a 404. It then presses popup
 * buttons and waits with Until, which steps frames while real time passes for the server. Answers
 * collects what the flow reports to its starter, so an empty list means the game has not been let
 * in.
 */
using System.Text.Json;
using Prismfall.Engine;
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

/// <summary>The consent flow's roads at start-up and its privacy backend, a real server on the loopback address.</summary>
public sealed class ConsentFlowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Use swaps it. A test that needs other constructor arguments replaces
    /// this default world before it starts the flow.
    /// </summary>
    private ConsentWorld c = new();

    public void Dispose() => c.Dispose();

    // The old world ends before the new one begins: a world's end resets the services of the one current.
    private void Use(Func<ConsentWorld> make)
    {
        c.Dispose();
        c = make();
    }

    /// <summary>
    /// The property names go out as written: Body(false, "ACTIVE") gives
    /// {"targeting":false,"userStatus":"ACTIVE"}.
    /// </summary>
    private static string Body(bool targeting, string status) => JsonSerializer.Serialize(new { targeting, userStatus = status });

    // ---- the start's roads ----

    [Fact]
    public void AFirstStartOfflineWithNothingStoredAsksForConsent()
    {
        Use(() => new ConsentWorld(network: 0));
        c.Start();
        Assert.True(c.PopupShown(ZNPrivacyManager.PopupTitle));
        // Nothing is answered until the player presses a button, but showing the dialog already
        // counts as 1.
        Assert.Empty(c.Answers);
        Assert.Equal(1, Prefs.GetInt(ZNPrivacyManager.TermsOfUsePopupShowKey));
    }

    [Fact]
    public void OutsideTheRegionTheGameStartsWithConsentAndOnlyThePositionIsStored()
    {
        Use(() => new ConsentWorld(inRegion: false));
        var manager = c.Start();
        Assert.True(c.Until(() => c.Answers.Count == 1));
        Assert.Empty(c.Activity.PopupTitles);
        Assert.Equal([true], c.ConsentGiven(c.W.Analytics));
        Assert.Equal([true], c.ConsentGiven(c.W.Attribution));
        Assert.True(ZNFacebookManager.IsConsentSpecified && ZNIronSourceManager.IsConsentSpecified);
        Assert.False(manager.IsLastPositionInEurope);
        // The consent passed on here is not a player's answer, so neither the popup key nor the
        // consent key may be stored.
        Assert.False(Prefs.HasKey(ZNPrivacyManager.WasPrivacyPopupsShownKey) || Prefs.HasKey(ZNPrivacyManager.IsUserConsentAvailableKey));
        Assert.False(manager.IsPrivacyButtonAvailable);
        Assert.Empty(c.Backend.Requests);
        (bool, string?)? terms = null;
        // With no user id there is no token to fetch: the callback runs before the call returns,
        // with the plain address.
        manager.GetTermsAndPolicyURI((ok, address) => terms = (ok, address));
        Assert.Equal((true, "https://prismfall.example/terms_and_policy"), terms);
    }

    [Theory]
    [InlineData("ACCEPT", true)]
    [InlineData("Deny", false)]
    public void TheSecondDialogsAnswerStartsTheGameReachesEveryServiceAndIsSentAndSaved(string label, bool consent)
    {
        // Set before the start: without this route the agreement would get a 404 and no user id
        // would come back.
        c.Routes["POST /api/user"] = new LoopbackServer.Answer(200, "{\"id\":\"u7\",\"status\":\"ok\"}");
        var manager = c.Start();
        Assert.True(c.PopupShown(ZNPrivacyManager.PopupTitle));
        c.Press(ZNPrivacyManager.AcceptLabel);
        // The label array has empty slots and holds Accept before Deny. Dropping the empty ones
        // and reversing gives the order compared here.
        Assert.Equal([ZNPrivacyManager.DenyLabel, ZNPrivacyManager.AcceptLabel], ((string[])c.Activity.Of("ShowPopup").Last()[3]!).Where(l => l.Length > 0).Reverse());
        c.Press(label);
        // Asserted before any wait for the backend: the start depends on the player's answer, not
        // on the server's reply.
        Assert.Equal([PrivacyPluginResponse.AppInitializationAvailable], c.Answers);
        Assert.Equal([consent], c.ConsentGiven(c.W.Analytics));
        Assert.Equal([consent], c.ConsentGiven(c.W.Attribution));
        // The answer is on disk at once.
        var saved = File.ReadAllText(SettingsStore.Shared.FilePath);
        Assert.Contains(ZNPrivacyManager.WasPrivacyPopupsShownKey, saved);
        Assert.True(c.Until(() => manager.UserId == "u7"));
        var body = JsonDocument.Parse(c.Requests("POST /api/user").Single().Body).RootElement;
        Assert.Equal(consent, body.GetProperty("targeting").GetBoolean());
        Assert.Equal("prismfall-app", body.GetProperty("appId").GetString());
        // Basic authorization is the app id and the secret key from ConsentWorld's configuration,
        // joined by a colon and encoded as Base64.
        Assert.Equal("Basic " + Convert.ToBase64String("prismfall-app:s3cret"u8.ToArray()), c.Requests("POST /api/user").Single().Authorization);
        Assert.True(manager.WasIdfaSavedOnServer && manager.IsPrivacyButtonAvailable);
    }

    [Fact]
    public void DeletedDataShowsTheRemovalDialogNeverStartsAndKeepsTheEightValues()
    {
        c.RecordedPlayer();
        Prefs.SetInt(ZNPrivacyManager.WasPersonalDataDeletedKey, 1);
        Prefs.SetString(ZNPrivacyManager.SavedIdfaKey, "idfa-1");
        Prefs.SetInt("gems_count", 250);
        Prefs.SetInt(ZNPrivacyManager.ConsentPopupShowKey, 2);
        int detected = 0;
        ZNPrivacyManager.OnPersonalDataDeletingDetect += () => detected++;
        c.Start();
        Assert.True(c.PopupShown(ZNPrivacyManager.DataRemovalTitle));
        // Two more seconds give a late start the chance to show itself before Answers is checked.
        c.W.Host.StepSeconds(2f);
        Assert.Empty(c.Answers);
        Assert.Equal(1, detected);
        var removal = c.Activity.Of("ShowPopup").Last();
        // All three labels are empty, so the dialog offers no button that would lead on into the
        // game.
        Assert.Equal(new[] { "", "", "" }, removal[3]);
        // Drops the shared store so that the checks below read what was saved, not values still in
        // memory. The game's own value and the popup counter are gone, while the user id, the
        // identifier and both flags remain.
        SettingsStore.ResetShared();
        Assert.False(Prefs.HasKey("gems_count") || Prefs.HasKey(ZNPrivacyManager.ConsentPopupShowKey));
        Assert.Equal("u1", Prefs.GetString(ZNPrivacyManager.UserIdKey));
        Assert.Equal("idfa-1", Prefs.GetString(ZNPrivacyManager.SavedIdfaKey));
        Assert.Equal(1, Prefs.GetInt(ZNPrivacyManager.WasPersonalDataDeletedKey));
        Assert.Equal(1, Prefs.GetInt(ZNPrivacyManager.WasPrivacyPopupsShownKey));
    }

    // ---- the status check ----

    [Fact]
    public void AStatusAnswerWithAnotherConsentReplacesItAndTellsEveryService()
    {
        c.RecordedPlayer(consent: true);
        c.Routes["GET /api/user/u1"] = new LoopbackServer.Answer(200, Body(false, "ACTIVE"));
        var manager = c.Start();
        Assert.True(c.Until(() => c.Answers.Count == 1));
        Assert.False(manager.IsUserConsentAvailable);
        // Last, because the stored consent can reach the service before the server's reply changes
        // it from true to false.
        Assert.Equal(false, c.ConsentGiven(c.W.Analytics).Last());
        // The changed consent must not answer the start a second time.
        Assert.Single(c.Answers);
    }

    /// <summary>
    /// Only the exact text ACTIVE counts as a living record. Lower-case "active" leads to the
    /// removal dialog just as DELETED does.
    /// </summary>
    [Theory]
    [InlineData("active")]
    [InlineData("DELETED")]
    public void AStatusOtherThanActiveInCapitalsMeansTheDataWasDeleted(string status)
    {
        c.RecordedPlayer();
        c.Routes["GET /api/user/u1"] = new LoopbackServer.Answer(200, Body(true, status));
        c.Start();
        Assert.True(c.PopupShown(ZNPrivacyManager.DataRemovalTitle));
        Assert.Empty(c.Answers);
    }

    /// <summary>
    /// The cases are text that is no JSON, an object without userStatus, an array, and a readable
    /// DELETED under status 500. In the second, targeting false must not be taken over on its own;
    /// in the last, the status code rules out the body.
    /// </summary>
    [Theory]
    [InlineData(200, "not json at all")]
    [InlineData(200, "{\"targeting\": false}")]
    [InlineData(200, "[]")]
    [InlineData(500, "{\"targeting\": false, \"userStatus\": \"DELETED\"}")]
    public void AStatusAnswerThatDoesNotReadChangesNothingAndTheGameStarts(int status, string body)
    {
        c.RecordedPlayer(consent: true);
        Prefs.SetInt("gems_count", 9);
        c.Routes["GET /api/user/u1"] = new LoopbackServer.Answer(status, body);
        var manager = c.Start();
        Assert.True(c.Until(() => c.Answers.Count == 1));
        // The game can start before the reply is handled. Waiting for the request and then five
        // frames keeps the asserts below from passing merely because nothing has arrived yet.
        Assert.True(c.Until(() => c.Requests("GET /api/user/u1").Any()));
        c.W.Step(5);
        Assert.False(manager.WasPersonalDataDeleted);
        Assert.True(manager.IsUserConsentAvailable);
        Assert.Equal(9, Prefs.GetInt("gems_count"));
    }

    [Fact]
    public void AStatusAnswerAfterHalfASecondFindsTheGameStartedAndStillMarksTheDeletionForTheNextStart()
    {
        c.RecordedPlayer();
        c.Routes["GET /api/user/u1"] = new LoopbackServer.Answer(200, Body(true, "DELETED"), TimeSpan.FromSeconds(1.5));
        // Passes the manager's own limit in place of the 60 seconds Start uses by default, so the
        // reply delayed by 1.5 seconds comes after the hold has ended.
        var manager = c.Start(ZNPrivacyManager.StatusCheckLimit);
        Assert.True(c.Until(() => c.Answers.Count == 1));
        Assert.False(manager.WasPersonalDataDeleted);
        Assert.True(c.Until(() => manager.WasPersonalDataDeleted));
        // The late reply only sets the flag; this run shows no removal dialog. A start that finds
        // the flag stored does show it.
        Assert.DoesNotContain(ZNPrivacyManager.DataRemovalTitle, c.Activity.PopupTitles);
    }

    // ---- the counters ----

    [Fact]
    public void ThePopupCountersWaitForTheAnalyticsServiceAcrossARestartThenAreSentAndCleared()
    {
        c.Start();
        Assert.True(c.PopupShown(ZNPrivacyManager.PopupTitle));
        c.Press(ZNPrivacyManager.AcceptLabel);
        c.Press(ZNPrivacyManager.AcceptLabel);
        Assert.Single(c.Answers);
        // The analytics service has not been initialized in this run, so the counter stays stored
        // instead of being sent.
        Assert.Equal(1, Prefs.GetInt(ZNPrivacyManager.ConsentPopupAcceptKey));
        // Writes the counters to disk, since the restarted world works from the same data folder.
        Prefs.Flush();

        // A restart: the analytics service starts this time.
        c.Restart();
        // A count above one shows that a counter is sent as that many events: 3 gives three
        // terms_of_use_popup_show.
        Prefs.SetInt(ZNPrivacyManager.TermsOfUsePopupShowKey, 3);
        c.Start();
        Assert.True(c.Until(() => c.Answers.Count == 1));
        Assert.Equal(1, Prefs.GetInt(ZNPrivacyManager.ConsentPopupAcceptKey));
        Assert.DoesNotContain("consent_popup_accept", c.W.Analytics.EventNames);
        // Initializing the service sends the counters. The flow has already given the consent that
        // Initialize requires.
        ZNFirebaseManager.Initialize();
        Assert.Equal(["terms_of_use_popup_show", "terms_of_use_popup_show", "terms_of_use_popup_show", "terms_of_use_popup_accept", "consent_popup_show", "consent_popup_accept"],
            c.W.Analytics.EventNames.Where(n => n.Contains("popup", StringComparison.Ordinal)));
        // A counter left above zero would be sent again at a later start.
        Assert.All(ZNPrivacyManager.PopupCounterKeys, k => Assert.Equal(0, Prefs.GetInt(k)));
    }

    // ---- terms of use ----

    [Theory]
    [InlineData(false, "https://prismfall.example/terms_and_policy?token=a%20b%26c%3Dd%23e%2Fx")]
    [InlineData(true, "https://prismfall.example/terms_and_policy?token=a%20b%26c%3Dd%23e%2Fx&dev=true")]
    public void ARecordedPlayersTermsLinkCarriesTheEscapedToken(bool development, string expected)
    {
        c.RecordedPlayer();
        bool wasDevelopment = Log.DevelopmentBuild;
        // A static switch shared with other tests, so the finally block puts it back even when an
        // assert fails.
        Log.DevelopmentBuild = development;
        try
        {
            // Both server keys point at the same backend, so the token route is found whichever
            // address the build kind selects.
            ServicesConfig.Current = new ServicesConfig(new Dictionary<string, string>
            {
                [ServicesConfig.PrivacyServerUrl] = c.Backend.BaseAddress + "api",
                [ServicesConfig.PrivacyDevelopmentServerUrl] = c.Backend.BaseAddress + "api",
                [ServicesConfig.PrivacyAppId] = "prismfall-app",
            });
            c.Routes["GET /api/user/token/u1"] = new LoopbackServer.Answer(200, "a b&c=d#e/x");
            // The manager is not initialized here: the link needs only the stored user id and the
            // configuration.
            var manager = new GameObject("Privacy").AddComponent<ZNPrivacyManager>();
            (bool Ok, string? Address)? terms = null;
            manager.GetTermsAndPolicyURI((ok, address) => terms = (ok, address));
            Assert.True(c.Until(() => terms is not null));
            // Escaping turns the space, &, =, # and / of the token into %20, %26, %3D, %23 and
            // %2F. Unescaped, the & would begin a new parameter and the # would cut the address
            // short.
            Assert.Equal((true, expected), terms);
            Assert.DoesNotContain(c.W.Log.Lines, l => l.Message.Contains("a b&c", StringComparison.Ordinal));
        }
        finally { Log.DevelopmentBuild = wasDevelopment; }
    }

    [Fact]
    public void ASlowOrFailedTokenAnswersNoAddress()
    {
        c.RecordedPlayer();
        // The reply takes 4 seconds and the wait below allows 8. A manager that held on for it
        // would answer with an address and fail the comparison, so it has to give up earlier.
        c.Routes["GET /api/user/token/u1"] = new LoopbackServer.Answer(200, "late", TimeSpan.FromSeconds(4));
        var manager = new GameObject("Privacy").AddComponent<ZNPrivacyManager>();
        (bool Ok, string? Address)? terms = null;
        manager.GetTermsAndPolicyURI((ok, address) => terms = (ok, address));
        Assert.True(c.Until(() => terms is not null, 8));
        Assert.Equal((false, (string?)null), terms);
    }

    [Fact]
    public void TermsOfUseOpensTheTermsAndTheFirstDialogComesBackCountedAndTheStartIsAnsweredOnce()
    {
        c.Start();
        Assert.True(c.PopupShown(ZNPrivacyManager.PopupTitle));
        c.Press(ZNPrivacyManager.TermsOfUseLabel);
        Assert.Equal(["https://prismfall.example/terms_and_policy"], c.Opened);
        // The browser never took the focus: the dialog comes back by itself.
        Assert.True(c.Until(() => c.Activity.PopupTitles.Count() == 2));
        // The returning dialog counts as a second show, and the press on the terms button has its
        // own counter. Neither answers the start.
        Assert.Equal(2, Prefs.GetInt(ZNPrivacyManager.TermsOfUsePopupShowKey));
        Assert.Equal(1, Prefs.GetInt(ZNPrivacyManager.TermsOfUsePopupDetailsKey));
        Assert.Empty(c.Answers);
        c.Press(ZNPrivacyManager.AcceptLabel);
        c.Press(ZNPrivacyManager.AcceptLabel);
        Assert.Equal([PrivacyPluginResponse.AppInitializationAvailable], c.Answers);
    }

    [Fact]
    public void AfterTermsOfUseTheWindowsFocusBringsTheFirstDialogBackAtOnce()
    {
        // The application manager starts the flow itself and tells it of the focus.
        var app = new GameObject("ApplicationManager").AddComponent<Prismfall.App.ApplicationManager>();
        Assert.True(c.PopupShown(ZNPrivacyManager.PopupTitle));
        c.Press(ZNPrivacyManager.TermsOfUseLabel);
        GameEntry.OnForegroundChanged(false);
        c.W.Step();
        GameEntry.OnForegroundChanged(true);
        c.W.Step(15);
        Assert.Equal(2, c.Activity.PopupTitles.Count());
        // The dialog also comes back by itself after a while. Three more seconds show that this
        // timed return does not add a third one once the focus has brought it back.
        c.W.Host.StepSeconds(3f);
        Assert.Equal(2, c.Activity.PopupTitles.Count());
        c.Press(ZNPrivacyManager.AcceptLabel);
        c.Press(ZNPrivacyManager.AcceptLabel);
        Assert.True(c.Until(() => app.IsStarted));
    }

    // ---- the user id and the backend ----

    [Theory]
    [InlineData("../admin")]
    [InlineData("u1?drop=1")]
    [InlineData("u1#x")]
    [InlineData("")]
    public void AHostileUserIdFromTheBackendIsNeverStoredAndTheAgreementIsSentAgain(string id)
    {
        c.Routes["POST /api/user"] = new LoopbackServer.Answer(200, JsonSerializer.Serialize(new { id }));
        var manager = c.Start();
        Assert.True(c.PopupShown(ZNPrivacyManager.PopupTitle));
        c.Press(ZNPrivacyManager.AcceptLabel);
        c.Press(ZNPrivacyManager.AcceptLabel);
        Assert.True(c.Until(() => c.Requests("POST /api/user").Any()));
        // The request has arrived, but its reply still has to be read; ten frames let that happen
        // before the id is checked.
        c.W.Step(10);
        Assert.Equal(string.Empty, manager.UserId);
        Assert.False(manager.WasIdfaSavedOnServer);
        Assert.True(manager.IsAgreementSendScheduled);
        // The next attempt is due within these 10.5 seconds, which gives the second POST. An
        // unusable id counts as a failed send.
        c.W.Host.StepSeconds(10.5f);
        Assert.True(c.Until(() => c.Requests("POST /api/user").Count() == 2));
    }

    [Fact]
    public void AStoredUserIdThatCouldChangeTheAddressIsNotUsed()
    {
        // Placed in a request path, this id would lead to another address. It is treated as no id,
        // so the terms link comes without a token and no status check is sent, yet the game
        // starts.
        c.RecordedPlayer(userId: "u1/../../admin");
        var manager = c.Start();
        Assert.True(c.Until(() => c.Answers.Count == 1));
        (bool Ok, string? Address)? terms = null;
        manager.GetTermsAndPolicyURI((ok, address) => terms = (ok, address));
        Assert.Equal((true, "https://prismfall.example/terms_and_policy"), terms);
        c.W.Step(5);
        Assert.Empty(c.Backend.Requests);
    }

    [Fact]
    public void WithNoBackendConfiguredNothingIsSentNorSentAgainAndTheLocalFlowWorks()
    {
        // The loopback server still runs in this world and only the configuration lacks its
        // address, so an empty request list means that nothing was sent.
        Use(() => new ConsentWorld(backend: false));
        var manager = c.Start();
        Assert.True(c.PopupShown(ZNPrivacyManager.PopupTitle));
        c.Press(ZNPrivacyManager.AcceptLabel);
        c.Press(ZNPrivacyManager.AcceptLabel);
        Assert.Single(c.Answers);
        // Longer than two of the resend delays seen in the test of unusable ids, so a repeated
        // attempt would have shown itself.
        c.W.Host.StepSeconds(25f);
        Assert.Empty(c.Backend.Requests);
        Assert.False(manager.IsAgreementSendScheduled);
        // No scheduled work may be left running, such as a retry that waits without end.
        Assert.Equal(0, Prismfall.Framework.Scheduler.Instance.RunningCount);
    }

    // ---- answers that never come ----

    [Fact]
    public void ARegionCheckAndAnIdentifierThatNeverAnswerDelayTheStartOnlyBrieflyAndTheLastPositionDecides()
    {
        c.Region.Answers = false;
        c.AdvertisingId.Answers = false;
        // The stored 0 means outside the region. With the check silent, this value decides: the
        // game starts and no dialog is shown.
        Prefs.SetInt(ZNPrivacyManager.IsLastPositionInEuropeKey, 0);
        c.Start();
        Assert.True(c.Until(() => c.Answers.Count == 1));
        Assert.True(c.W.Log.Has("The advertising identifier did not come"));
        Assert.True(c.W.Log.Has("The consent region check did not answer in time"));
        Assert.Empty(c.Activity.PopupTitles);
    }
}
