/*
 * Replaces the games service for a test and never answers a callback by itself. Install puts a
 * fresh instance into PlatformServices.Games; requests are added to the inherited call list, and
 * their callbacks are kept in fields so the test decides when and with what to answer. Plain reads
 * come from settable fields or fixed values.
 */
using Prismfall.Platform;
using Prismfall.Platform.GamesServices;

namespace Prismfall.Game.Tests.Platform;

/// <summary>A games service that records its calls; the test answers through the kept callbacks.</summary>
internal sealed class RecordingGames : RecordingService, IGamesService
{
    /// <summary>
    /// One slot shared by the calls that take a single callback, so a second such call overwrites
    /// the first; copy it in between when both must be answered.
    /// </summary>
    public ZNAndroidCallback? Last;
    public ZNAndroidCallback? Saved;
    public ZNAndroidCallback? Loaded;
    public bool Authenticated = true;
    /// <summary>
    /// Starts empty, so HasPermission is false until the test adds the number; RequestPermission
    /// adds nothing here.
    /// </summary>
    public readonly HashSet<int> Permissions = new();

    public static RecordingGames Install()
    {
        var fake = new RecordingGames();
        PlatformServices.Games = fake;
        return fake;
    }

    public void Init(string? webClientId) => Record(nameof(Init), webClientId);
    public void UnlockAchievement(string achievementId, ZNAndroidCallback callback) { Last = callback; Record(nameof(UnlockAchievement), achievementId); }
    public void SubmitScore(long score, string leaderboardId, ZNAndroidCallback callback) { Last = callback; Record(nameof(SubmitScore), score, leaderboardId); }
    public void ShowAchievementsUI() => Record(nameof(ShowAchievementsUI));
    public void ShowLeaderboardUI() => Record(nameof(ShowLeaderboardUI));
    public void LoadScores(string leaderboardId, int type, int timeSpan, int rowCount, ZNAndroidCallback callback) { Last = callback; Record(nameof(LoadScores), leaderboardId, type, timeSpan, rowCount); }
    public void LoadAchievements(ZNAndroidCallback callback) { Last = callback; Record(nameof(LoadAchievements)); }
    public string GetServerAuthCode() => "server-code";
    public bool HasPermission(int permission) => Permissions.Contains(permission);
    public void RequestPermission(int permission, ZNAndroidCallback callback) { Last = callback; Record(nameof(RequestPermission), permission); }
    public void SignOut() => Record(nameof(SignOut));
    public void Authenticate(ZNAndroidCallback callback) { Last = callback; Record(nameof(Authenticate)); }
    public bool IsAuthenticated() => Authenticated;
    public bool IsUnderage() => false;
    public string GetCurrentPlayerJson() => "{\"id\":\"p1\",\"displayName\":\"Ada\"}";
    public void SavedGamesInit() => Record(nameof(SavedGamesInit));
    /// <summary>
    /// Kept apart from Last because LoadGameProgress and SaveGameProgress take no callback: their
    /// results can only come through this pair.
    /// </summary>
    public void SavedGamesSetCallbacks(ZNAndroidCallback saved, ZNAndroidCallback loaded) { Saved = saved; Loaded = loaded; Record(nameof(SavedGamesSetCallbacks)); }
    public void LoadGameProgress() => Record(nameof(LoadGameProgress));
    public void SaveGameProgress(string json) => Record(nameof(SaveGameProgress), json);
    public void DeleteGameProgress() => Record(nameof(DeleteGameProgress));
}
