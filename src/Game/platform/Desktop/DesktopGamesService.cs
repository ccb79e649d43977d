using Prismfall.Platform.GamesServices;

namespace Prismfall.Platform.Desktop;

/// <summary>The desktop has no games service: nobody is signed in, nothing is unlocked or submitted, every list is empty.</summary>
public sealed class DesktopGamesService : IGamesService
{
    public void Init(string? webClientId) { }
    public void UnlockAchievement(string achievementId, ZNAndroidCallback callback) => ServiceAnswers.Answer(callback, false);
    public void SubmitScore(long score, string leaderboardId, ZNAndroidCallback callback) => ServiceAnswers.Answer(callback, false);
    public void ShowAchievementsUI() { }
    public void ShowLeaderboardUI() { }
    /// <summary>
    /// Empty text is the interface's answer for no scores, so callers need no special desktop case.
    /// </summary>
    public void LoadScores(string leaderboardId, int type, int timeSpan, int rowCount, ZNAndroidCallback callback) => ServiceAnswers.Answer(callback, string.Empty);
    public void LoadAchievements(ZNAndroidCallback callback) => ServiceAnswers.Answer(callback, string.Empty);
    public string GetServerAuthCode() => string.Empty;
    public bool HasPermission(int permission) => false;
    public void RequestPermission(int permission, ZNAndroidCallback callback) => ServiceAnswers.Answer(callback, false);
    public void SignOut() { }
    public void Authenticate(ZNAndroidCallback callback) => ServiceAnswers.Answer(callback, false);
    public bool IsAuthenticated() => false;
    public bool IsUnderage() => false;
    public string GetCurrentPlayerJson() => string.Empty;
    public void SavedGamesInit() { }
    /// <summary>
    /// Neither callback is kept, so loading or saving progress afterwards answers nobody; callers
    /// must not wait on them.
    /// </summary>
    public void SavedGamesSetCallbacks(ZNAndroidCallback saved, ZNAndroidCallback loaded) { }
    public void LoadGameProgress() { }
    public void SaveGameProgress(string json) { }
    public void DeleteGameProgress() { }
}
