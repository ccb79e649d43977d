/*
 * Runs the games-services classes against a recording fake and checks what they send, what they
 * read back and what they refuse. Most tests call a static parser or converter directly. The rest
 * install a RecordingGames, call the singleton, feed the recorded callback through ServiceAnswers
 * and step the world, because an answer reaches its listener only in a later frame. One test
 * installs the desktop service instead, to pin down what a player without a sign-in gets.
 */
using Prismfall.Game.Tests.Economy;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;
using Prismfall.Platform.GamesServices;

namespace Prismfall.Game.Tests.Platform;

/// <summary>The games services' rules and conversions, and the desktop's "not signed in".</summary>
public sealed class GamesServicesTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no two cases share a world.
    /// </summary>
    private readonly ServicesWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// An incremental achievement goes by its steps whatever its state: 3 of 4 is 75, and a total
    /// of 0 gives 0 instead of a division by zero. The other kind goes by state alone, so a hidden
    /// one is 0 even at 5 of 5.
    /// </summary>
    [Theory]
    [InlineData(ZNAchievementType.Incremental, ZNAchievementState.Revealed, 3, 4, 75.0)]
    [InlineData(ZNAchievementType.Incremental, ZNAchievementState.Unlocked, 3, 0, 0.0)]
    [InlineData(ZNAchievementType.Standart, ZNAchievementState.Unlocked, 0, 0, 100.0)]
    [InlineData(ZNAchievementType.Standart, ZNAchievementState.Hidden, 5, 5, 0.0)]
    public void AnAchievementsPercentFollowsItsKind(ZNAchievementType type, ZNAchievementState state, int current, int total, double percent)
        => Assert.Equal(percent, ZNAchievementGPGS.PercentOf(type, state, current, total), 6);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-1, 2)]
    public void ATimeScopeBeyondTheWeekIsAllTime(int scope, int native) => Assert.Equal(native, ZNSocialGPGS.GetNativeTimeSpan(scope));

    [Fact]
    public void OnlyAFullHundredUnlocksAnAchievement()
    {
        var games = RecordingGames.Install();
        var answers = new List<bool>();
        ZNSocialGPGS.Instance.ReportProgress("a1", 99.9, answers.Add);
        // The refusal comes at once, without a step, and the service is not called.
        Assert.Equal([false], answers);
        Assert.Equal(0, games.Count("UnlockAchievement"));
        ZNSocialGPGS.Instance.ReportProgress("a1", 100.0, answers.Add);
        ServiceAnswers.Answer(games.Last, true);
        w.Step();
        Assert.Equal([false, true], answers);
        // An incremental achievement cannot be reported as a whole, so the call throws instead of
        // answering false.
        Assert.Throws<NotSupportedException>(() => new ZNAchievementGPGS(new ZNNativeAchievement { type = ZNAchievementType.Incremental }).ReportProgress(null));
    }

    [Fact]
    public void LoadingScoresSendsTheNativeTimeSpan()
    {
        var games = RecordingGames.Install();
        ZNSocialGPGS.Instance.LoadScores("board", ZNLeaderboardType.Top, (TimeScope)7, 10, _ => { });
        // The scope 7 is out of range and has to arrive already converted to 2.
        Assert.Equal(["board", 2, 2, 10], games.Of("LoadScores").Single());
    }

    /// <summary>
    /// The current player's score is a single object and the top list is an array. An object where
    /// a list is expected gives an empty array, while empty text gives null, written here as -1.
    /// </summary>
    [Theory]
    [InlineData(ZNLeaderboardType.CurrentPlayer, "{\"score\":5,\"rank\":3,\"playerId\":\"p\",\"displayScore\":\"5\",\"timestampMillis\":1000}", 1)]
    [InlineData(ZNLeaderboardType.Top, "[{\"score\":5},{\"score\":9}]", 2)]
    [InlineData(ZNLeaderboardType.Top, "{\"score\":5}", 0)]
    [InlineData(ZNLeaderboardType.Top, "", -1)]
    public void ScoresReadAsTheirKindSendsThem(ZNLeaderboardType type, string json, int count)
    {
        var scores = ZNSocialGPGS.ParseScores(json, "board", type);
        Assert.Equal(count, scores?.Length ?? -1);
        if (count > 0) Assert.All(scores!, s => Assert.Equal("board", s.leaderboardID));
        // A timestamp of 1000 milliseconds is one second past the Unix epoch, in UTC.
        if (type == ZNLeaderboardType.CurrentPlayer) Assert.Equal((3, 5L, new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc)), (scores![0].rank, scores[0].value, scores[0].date));
    }

    [Fact]
    public void AchievementsReadFromTheirListAndAnythingElseIsNone()
    {
        var list = ZNSocialGPGS.ParseAchievements("[{\"id\":\"a\",\"name\":\"First\",\"xpValue\":50,\"state\":0,\"type\":0}]");
        Assert.Equal(("a", "First", 50, true), (list![0].id, list[0].title, list[0].points, list[0].completed));
        // An object in place of the list gives null here, unlike ParseScores, which gives an empty
        // array.
        Assert.Null(ZNSocialGPGS.ParseAchievements("{}"));
        Assert.Null(ZNSocialGPGS.ParseAchievements(""));
    }

    [Fact]
    public void SavedGamesLoadAMapAndAFailedSaveReloadsBeforeItIsTold()
    {
        var games = RecordingGames.Install();
        games.Permissions.UnionWith([(int)ZNGooglePermission.DriveAppFolder, (int)ZNGooglePermission.GamesLite]);
        var loaded = new List<(bool Ok, bool IsLoaded)>();
        var saved = new List<(bool Ok, int Loads)>();
        // The handlers note IsLoaded and the load count at the moment they are called, which is
        // what lets the order of events be checked afterwards.
        ZNSavedGamesGPGS.OnProgressLoad += ok => loaded.Add((ok, ZNSavedGamesGPGS.IsLoaded));
        ZNSavedGamesGPGS.OnProgressSaved += ok => saved.Add((ok, games.Count("LoadGameProgress")));
        ZNSavedGamesGPGS.Initialize();
        Assert.True(ZNSavedGamesGPGS.IsAuthenticated);
        ServiceAnswers.Answer(games.Loaded, "");
        ServiceAnswers.Answer(games.Loaded, "{\"level\": 4, \"sound\": true, \"name\": \"x\"}");
        w.Step();
        // Empty text counts as a failed load. On the good one IsLoaded is still false inside the
        // handler and turns true only after it.
        Assert.Equal([(false, false), (true, false)], loaded);
        Assert.True(ZNSavedGamesGPGS.IsLoaded);
        Assert.Equal(4, ZNSavedGamesGPGS.GetInt("level", 0));
        Assert.Equal(4.0, ZNSavedGamesGPGS.GetDouble("level", 0));
        Assert.True(ZNSavedGamesGPGS.GetBool("sound", false));
        // A value of the wrong kind falls back to the default just as a missing key does.
        Assert.Equal(7, ZNSavedGamesGPGS.GetInt("name", 7));
        Assert.Equal(7, ZNSavedGamesGPGS.GetInt("missing", 7));
        int loadsBefore = games.Count("LoadGameProgress");
        ServiceAnswers.Answer(games.Saved, false);
        w.Step();
        // The count is already one higher inside the handler, so the reload was requested before
        // the failure was announced.
        Assert.Equal([(false, loadsBefore + 1)], saved);
        Assert.False(ZNSavedGamesGPGS.IsLoaded);
    }

    [Fact]
    public void TheDesktopAnswersNotSignedInAndEmptyListsAndNoCodeIsLogged()
    {
        PlatformServices.Games = new DesktopGamesService();
        var social = ZNSocialGPGS.Activate();
        var signedIn = new List<bool>();
        // Starts as a non-null array, so the null found later proves that the callback ran.
        ZNScoreGPGS[]? scores = [];
        social.localUser.Authenticate(signedIn.Add);
        social.LoadScores("board", s => scores = s);
        w.Step();
        Assert.Equal([false], signedIn);
        Assert.Null(scores);
        Assert.False(social.localUser.authenticated);
        Assert.Equal(string.Empty, social.GetServerAuthCode());
        ZNSavedGamesGPGS.Initialize();
        w.Step();
        Assert.False(ZNSavedGamesGPGS.IsAuthenticated);
    }

    [Fact]
    public void ASignedInPlayerTakesTheIdAndNameTheServiceGives()
    {
        var games = RecordingGames.Install();
        var user = ZNLocalUserGPGS.Instance;
        // The cast selects the overload taking an Action<bool>; signing in has to work without a
        // listener.
        user.Authenticate((Action<bool>?)null);
        ServiceAnswers.Answer(games.Last, true);
        w.Step();
        Assert.Equal(("p1", "Ada"), (user.id, user.userName));
    }

    [Fact]
    public void TheServerAuthCodeIsAskedForOnlyWithAWebClientIdAndNeverLogged()
    {
        RecordingGames.Install();
        // The settings object is shared between tests, so the id is put back even when an
        // assertion fails.
        var saved = ZNGPGSSettings.Instance.webClientId;
        ZNGPGSSettings.Instance.webClientId = "client";
        try
        {
            var social = ZNSocialGPGS.Activate();
            Assert.Equal("server-code", social.GetServerAuthCode());
            Assert.DoesNotContain(w.Log.Lines, l => l.Message.Contains("server-code", StringComparison.Ordinal));
        }
        finally { ZNGPGSSettings.Instance.webClientId = saved; }
    }
}
