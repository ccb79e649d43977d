namespace Prismfall.Content;

/// <summary>Which manager templates the application manager creates in its two waves (content/Resources/ApplicationManagers.json).</summary>
public sealed class ApplicationManagerLists
{
    public List<string?> preLoadedManagersPrefabs = new();
    public List<string?> postLoadedManagersPrefabs = new();

    /// <summary>Used when the authored lists are missing or unreadable, so the game still starts.</summary>
    public static ApplicationManagerLists Default => new()
    {
        preLoadedManagersPrefabs = [AppContent.SchedulerPath, AppContent.SceneManagerPath, AppContent.ViewManagerPath, AppContent.CameraManagerPath, AppContent.ContentManagerPath, Prismfall.Fx.SoundContent.ManagerPath,
            Prismfall.Fx.FxContent.ParticleSystemManagerPath, Prismfall.Fx.FxContent.VibrationManagerPath, Prismfall.Fx.FxContent.BlurManagerPath, AppContent.GameManagerPath],
        postLoadedManagersPrefabs = [AppContent.LevelsManagerPath, AppContent.ProgressManagerPath, TutorialContent.ManagerPath,
            EconomyContent.ProposalManagerPath, EconomyContent.AccumulativeBonusManagerPath, EconomyContent.RateUsManagerPath, EconomyContent.NotificationManagerPath, EconomyContent.ShopManagerPath],
    };
}
