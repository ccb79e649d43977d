using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Bench;

/// <summary>What the game benches share: a throwaway data folder and the real level object with a level started.</summary>
public static class BenchWorlds
{
    /// <summary>Runs a case with saves going to a fresh temporary folder, removed afterwards.</summary>
    public static BenchResult InFreshDataFolder(Func<BenchResult> run)
    {
        var dir = Path.Combine(Path.GetTempPath(), "prismfall-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        DataPaths.OverrideDirectory = dir;
        SettingsStore.ResetShared();
        try
        {
            return run();
        }
        finally
        {
            SettingsStore.ResetShared();
            DataPaths.OverrideDirectory = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Today's gift marked claimed: its screen would stand in front of whatever the case measures.</summary>
    public static void ClaimTodaysGift()
        => CustomPlayerPrefs.SetDateTime(Prismfall.Economy.ProposalManager.LastDailyGiftClaimKey, DeviceClock.LocalNow, false);

    /// <summary>The game's templates registered, a level object made by the factory and the given level started on it.</summary>
    public static Level StartLevel(string levelPath, Action? beforeLevelIsMade = null)
        => StartLevel(() => Resources.Load<LevelSettings>(levelPath), beforeLevelIsMade);

    /// <summary>As above with settings of the case's own, made once the templates are in.</summary>
    public static Level StartLevel(Func<LevelSettings?> settings, Action? beforeLevelIsMade = null)
    {
        BombContent.Register();
        Prismfall.Content.AppContent.Register();
        _ = Scheduler.Instance;
        beforeLevelIsMade?.Invoke();
        var level = ContentManager.Instance.CreateLevel(null, LevelType.Common)!;
        LevelsManager.Instance.ActiveLevel = level;
        level.InitialSetup();
        level.RunNextLevel(settings());
        level.StartLevel();
        return level;
    }
}
