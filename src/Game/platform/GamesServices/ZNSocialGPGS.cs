using System.Text.Json;
using Prismfall.Engine;
using Prismfall.Framework.Json;

namespace Prismfall.Platform.GamesServices;

/// <summary>
/// The platform's games services: sign-in, achievements, leaderboards and scores. No flow of the game activates it;
/// on the desktop nobody is signed in and every list is empty.
/// </summary>
public sealed class ZNSocialGPGS
{
    public const string METHOD_INIT = "ZNSocialGPGSInit";
    public const string METHOD_UNLOCK_ACHIEVEMENT = "ZNSocialGPGSUnlockAchievement";
    public const string METHOD_INCREMENT_ACHIEVEMENT = "ZNSocialGPGSIncrementAchievement";
    public const string METHOD_SUBMIT_SCORE = "ZNSocialGPGSSubmitScore";
    public const string METHOD_SHOW_ACHIEVEMENTS_UI = "ZNSocialGPGSShowAchievementsUI";
    public const string METHOD_SHOW_LEADERBOARD_UI = "ZNSocialGPGSShowLeaderboardUI";
    public const string METHOD_LOAD_SCORES = "ZNSocialGPGSLoadScores";
    public const string METHOD_LOAD_ACHIEVEMENTS = "ZNSocialGPGSLoadAchievements";
    public const string METHOD_GET_SERVER_AUTH_CODE = "ZNSocialGPGSGetServerAuthCode";
    public const string METHOD_HAS_PERMISSION = "ZNSocialGPGSHasPermission";
    public const string METHOD_REQUEST_PERMISSION = "ZNSocialGPGSRequestPermission";
    public const string METHOD_SIGN_OUT = "ZNSocialGPGSSignOut";

    private static ZNSocialGPGS? instance;

    private string? webClientId;
    private LeaderboardConfiguration leaderboardConfig = LeaderboardConfiguration.Default;

    static ZNSocialGPGS() => World.Disposed += _ => instance = null;

    private ZNSocialGPGS() { }

    public static ZNSocialGPGS Instance => instance ??= new ZNSocialGPGS();

    private static IGamesService Service => PlatformServices.Games;

    public LeaderboardConfiguration LeaderboardConfig { get => leaderboardConfig; set => leaderboardConfig = value; }

    /// <summary>Starts the service with the web client id (none when the settings have none).</summary>
    public static ZNSocialGPGS Activate()
    {
        var social = Instance;
        social.webClientId = string.IsNullOrEmpty(ZNGPGSSettings.WebClientId) ? null : ZNGPGSSettings.WebClientId;
        Service.Init(social.webClientId);
        return social;
    }

    public ZNLocalUserGPGS localUser => ZNLocalUserGPGS.Instance;

    public ZNAchievementGPGS CreateAchievement() => new();

    /// <summary>Only a full 100 unlocks; anything less sends nothing and answers false at once.</summary>
    public void ReportProgress(string achievementId, double progress, Action<bool>? callback)
    {
        if (progress != 100.0)
        {
            callback?.Invoke(false);
            return;
        }
        Service.UnlockAchievement(achievementId, Bool(callback));
    }

    public void LoadAchievementDescriptions(Action<ZNAchievementGPGS[]?>? callback) => LoadAchievements(callback);

    public void LoadAchievements(Action<ZNAchievementGPGS[]?>? callback)
    {
        if (callback is null) return;
        Service.LoadAchievements(ZNAndroidJavaCallback.ProxyCallback((Action<string?>)(json => callback(ParseAchievements(json))), -1f));
    }

    public void ShowAchievementsUI() => Service.ShowAchievementsUI();

    public ZNLeaderboardGPGS CreateLeaderboard() => new(leaderboardConfig.leaderboardType, leaderboardConfig.timeScope);

    public void ReportScore(long score, string leaderboardId, Action<bool>? callback) => Service.SubmitScore(score, leaderboardId, Bool(callback));

    public void LoadScores(string leaderboardID, ZNLeaderboardType leaderboardType, TimeScope timeScope, int rowCount, Action<ZNScoreGPGS[]?>? callback)
    {
        if (callback is null) return;
        Service.LoadScores(leaderboardID, (int)leaderboardType, GetNativeTimeSpan((int)timeScope), rowCount,
            ZNAndroidJavaCallback.ProxyCallback((Action<string?>)(json => callback(ParseScores(json, leaderboardID, leaderboardType))), -1f));
    }

    public void LoadScores(string leaderboardID, Action<ZNScoreGPGS[]?>? callback)
        => LoadScores(leaderboardID, leaderboardConfig.leaderboardType, leaderboardConfig.timeScope, leaderboardConfig.rowCount, callback);

    public void LoadScores(ZNLeaderboardGPGS board, Action<bool>? callback) => board.LoadScores(callback);

    public bool GetLoading(ZNLeaderboardGPGS board) => board.loading;

    public void ShowLeaderboardUI() => Service.ShowLeaderboardUI();

    public void SignOut() => Service.SignOut();

    /// <summary>The code for the game's own server; empty without a web client id. It is never logged.</summary>
    public string GetServerAuthCode() => IsRequestAuthCode ? Service.GetServerAuthCode() ?? string.Empty : string.Empty;

    public bool IsRequestAuthCode => !string.IsNullOrEmpty(webClientId);

    public bool HasPermission(ZNGooglePermission permission) => Service.HasPermission((int)permission);

    public void RequestPermission(ZNGooglePermission permission, Action<bool>? callback) => Service.RequestPermission((int)permission, Bool(callback));

    public void IncrementAchievement(string achievementID, double steps, Action<bool>? callback) { }
    public void LoadUsers(string[] userIDs, Action<ZNUserProfileGPGS[]>? callback) { }
    public void Authenticate(ZNLocalUserGPGS user, Action<bool>? callback) { }
    public void Authenticate(ZNLocalUserGPGS user, Action<bool, string>? callback) { }
    public void LoadFriends(ZNLocalUserGPGS user, Action<bool>? callback) { }

    /// <summary>Today and the week as they are; every other value is all time.</summary>
    public static int GetNativeTimeSpan(int value) => value is 0 or 1 ? value : 2;

    /// <summary>One score for the player's own kind, a list otherwise; a text of another shape gives an empty list, none gives none.</summary>
    public static ZNScoreGPGS[]? ParseScores(string? json, string leaderboardId, ZNLeaderboardType type)
    {
        if (string.IsNullOrEmpty(json)) return null;
        if (type == ZNLeaderboardType.CurrentPlayer)
            return KindOf(json) == JsonValueKind.Object ? [new ZNScoreGPGS(leaderboardId, JsonConvert.DeserializeObject<ZNNativeScore>(json))] : [];
        var list = KindOf(json) == JsonValueKind.Array ? JsonConvert.DeserializeObject<List<ZNNativeScore>>(json) : null;
        return list is null ? [] : list.Select(s => new ZNScoreGPGS(leaderboardId, s)).ToArray();
    }

    /// <summary>The achievements of a JSON list, in its order; anything else gives none.</summary>
    public static ZNAchievementGPGS[]? ParseAchievements(string? json)
    {
        if (string.IsNullOrEmpty(json) || KindOf(json) != JsonValueKind.Array) return null;
        var list = JsonConvert.DeserializeObject<List<ZNNativeAchievement>>(json);
        return list?.Where(a => a is not null).Select(a => new ZNAchievementGPGS(a)).ToArray();
    }

    /// <summary>What a JSON text holds at its top; undefined for a text that is not JSON.</summary>
    internal static JsonValueKind KindOf(string? json)
    {
        if (string.IsNullOrEmpty(json)) return JsonValueKind.Undefined;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind;
        }
        catch (JsonException) { return JsonValueKind.Undefined; }
    }

    private static ZNAndroidCallback Bool(Action<bool>? callback) => ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(ok => callback?.Invoke(ok)), -1f);
}
