namespace Prismfall.Platform.GamesServices;

/// <summary>The platform's games services: sign-in, achievements, leaderboards and saved games.</summary>
public interface IGamesService
{
    void Init(string? webClientId);
    /// <summary>Answers (bool) whether it was unlocked.</summary>
    void UnlockAchievement(string achievementId, ZNAndroidCallback callback);
    void SubmitScore(long score, string leaderboardId, ZNAndroidCallback callback);
    void ShowAchievementsUI();
    void ShowLeaderboardUI();
    /// <summary>Answers (text) one score for the player's own kind, a JSON list otherwise; empty for none.</summary>
    void LoadScores(string leaderboardId, int type, int timeSpan, int rowCount, ZNAndroidCallback callback);
    /// <summary>Answers (text) a JSON list of achievements; empty for none.</summary>
    void LoadAchievements(ZNAndroidCallback callback);
    string GetServerAuthCode();
    bool HasPermission(int permission);
    void RequestPermission(int permission, ZNAndroidCallback callback);
    void SignOut();

    void Authenticate(ZNAndroidCallback callback);
    bool IsAuthenticated();
    bool IsUnderage();
    string GetCurrentPlayerJson();

    void SavedGamesInit();
    /// <summary>Saved (bool) first, loaded (text) second.</summary>
    void SavedGamesSetCallbacks(ZNAndroidCallback saved, ZNAndroidCallback loaded);
    void LoadGameProgress();
    void SaveGameProgress(string json);
    void DeleteGameProgress();
}
