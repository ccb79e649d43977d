using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>
/// Owns the level object of the in-game scene, answers which settings the current level uses, runs the next level,
/// fades or hides the level and its map, and offers the developer jump to any level.
/// </summary>
public class LevelsManager : SingletonMonoBehaviour<LevelsManager>, IInitializable
{
    private Level? activeLevel;

    public Level? ActiveLevel
    {
        get => activeLevel.IsAlive() ? activeLevel : null;
        set => activeLevel = value;
    }

    /// <summary>A level object that is gone lets go of the manager, which would otherwise keep it with all it held.</summary>
    public void ForgetLevel(Level level)
    {
        if (ReferenceEquals(activeLevel, level)) activeLevel = null;
    }

    public bool IsFirstLevelInSession { get; set; } = true;

    /// <summary>The settings of the level to play now; every read repeats the lookup and its stored side effects.</summary>
    public LevelSettings? CurrentLevelSettings
    {
        get
        {
            var progress = ProgressManager.Instance;
            int g = progress.LastPlayedLevelIndex;
            if (progress.IsAllLibraryLevelsCompleted) return DataStorage.Instance.RandomLevelLibrary?.NextAvailableLevelSettings;
            var main = DataStorage.Instance.SequentLibrary;
            if (main is null)
            {
                CustomDebug.LogError("No main level library");
                return null;
            }
            return main.LevelAtIndex(g);
        }
    }

    public BackgroundType CurrentLevelBackgroundType => CurrentLevelSettings?.BackgroundType ?? BackgroundType.Blue;

    public bool IsOnGlobalMap => IsFirstLevelInSession || ProgressManager.Instance.IsLastLevelCompleted;

    public virtual void Initialize() => DataStorage.Instance.ConstellationLibrary.Initialize();

    /// <summary>Hides the active level, then runs the current settings on it (or the next level that can be played).</summary>
    public virtual void RunNextLevel()
    {
        var level = ActiveLevel;
        if (level is null) return;
        level.HideLevel(() =>
        {
            if (level.IsAlive()) RunPlayableLevel(level);
        });
    }

    /// <summary>Runs the current settings at once, without hiding first (the replay).</summary>
    public void RelauchLevel()
    {
        var level = ActiveLevel;
        if (level is not null) RunPlayableLevel(level);
    }

    /// <summary>
    /// Runs the current level on the level object. A level that cannot be played (its file, its checks or its
    /// picture failed) is skipped with one line that says which and why, and the next one of the order is tried, so
    /// one damaged level never stops the game. When no level can be played at all (the content itself is broken), the
    /// progress stays where it was and the level object is left with nothing to start.
    /// </summary>
    private void RunPlayableLevel(Level level)
    {
        var progress = ProgressManager.Instance;
        var place = StoredPlace.Take();
        int tries = MaxLevelsToTry();
        int mainSkips = 0;
        for (int i = 0; i < tries; i++)
        {
            bool endless = progress.IsAllLibraryLevelsCompleted;
            int index = progress.LastPlayedLevelIndex;
            var settings = CurrentLevelSettings;
            if (level.TryRunNextLevel(settings, out var reason))
            {
                // The map's star follows the skipped levels only once a level after them plays.
                for (int k = 0; k < mainSkips; k++) DataStorage.Instance.ConstellationLibrary.FindNextConstellation();
                return;
            }
            var name = settings is null ? string.Empty : $" ('{settings.AssetName}')";
            var which = endless ? $"Endless level {progress.LastPlayedLevelSettingsIndex}" : $"Level {index + 1}";
            CustomDebug.LogError($"{which}{name} skipped: {reason}");
            if (endless) DataStorage.Instance.RandomLevelLibrary?.IncrementPlayedLevelsCountPerCycle();
            else
            {
                progress.LastPlayedLevelIndex = index + 1;
                mainSkips++;
            }
        }
        place.Restore();
        CustomDebug.LogError($"No level could be played in {tries} tries; progress stays at level {place.PlayedIndex + 1}");
    }

    // Every main level once and a whole endless cycle: past that every level has had its turn.
    private static int MaxLevelsToTry()
    {
        var storage = DataStorage.Instance;
        return (storage.SequentLibrary?.maxLevelIndex + 1 ?? 0) + (storage.RandomLevelLibrary?.levels.Count ?? 0) + 1;
    }

    /// <summary>The stored place in the level order that skipping moves, to go back to when nothing could be played.</summary>
    private readonly struct StoredPlace
    {
        public int PlayedIndex { get; init; }
        private int SettingsIndex { get; init; }
        private int CycleCount { get; init; }
        private List<int>? Pool { get; init; }

        public static StoredPlace Take()
        {
            var progress = ProgressManager.Instance;
            var endless = DataStorage.Instance.RandomLevelLibrary;
            return new StoredPlace
            {
                PlayedIndex = progress.LastPlayedLevelIndex,
                SettingsIndex = progress.LastPlayedLevelSettingsIndex,
                CycleCount = endless?.PlayedLevelsCountPerCycle ?? 0,
                Pool = endless is { WasPoolGenerated: true } ? endless.GeneratedLevelsIndexPool : null,
            };
        }

        public void Restore()
        {
            var progress = ProgressManager.Instance;
            progress.LastPlayedLevelIndex = PlayedIndex;
            progress.LastPlayedLevelSettingsIndex = SettingsIndex;
            var endless = DataStorage.Instance.RandomLevelLibrary;
            if (endless is null) return;
            endless.PlayedLevelsCountPerCycle = CycleCount;
            if (Pool is not null) endless.GeneratedLevelsIndexPool = Pool;
            else CustomPlayerPrefs.DeleteKey(RandomLevelLibrary.GeneratedLevelsIndexPoolKey);
        }
    }

    public void SetGalaxyObjectsEnabled(bool isEnabled)
    {
        var map = ActiveLevel?.GlobalMap;
        if (map.IsNull()) return;
        foreach (var galaxyObject in map!.GalaxyObjects)
            if (galaxyObject.IsAlive()) galaxyObject.SetVisibleEnabled(isEnabled);
    }

    public static void SafeSetLevelVisible(bool isVisible) => InstanceIfExist?.ActiveLevel?.SetCamerasEnabled(isVisible);

    public static void SafeHideLevel() => SafeFade(true);

    public static void SafeShowLevel() => SafeFade(false);

    private static void SafeFade(bool hide)
    {
        var manager = InstanceIfExist;
        var level = manager?.ActiveLevel;
        if (manager is null || level is null) return;
        var progress = ProgressManager.Instance;
        if (progress.IsLastLevelCompleted || manager.IsFirstLevelInSession || progress.WasReplayTransition)
        {
            var map = level.GlobalMap;
            if (map.IsAlive())
            {
                if (hide) map!.FadeAllConstellations();
                else map!.ShowFromFadeAllConstellations();
            }
        }
        if (level.LevelContentHandler is LevelMeshHandler mesh && mesh.MeshDeformation.IsAlive())
        {
            if (hide) mesh.MeshDeformation!.Fade();
            else mesh.MeshDeformation!.ShowFromFade();
        }
    }

    public static void ChangeDebugLevel(int level) => InstanceIfExist?.ChangeLevel(level);

    /// <summary>The developer jump to a level counted from 1.</summary>
    public void ChangeLevel(int levelToSet)
    {
        var scenes = CustomSceneManager.InstanceIfExist;
        var screenRoot = scenes?.RootObjectWithScreenType(DataStorage.AllowedDebugSwitchScreenTypes);
        if (levelToSet <= 0 || screenRoot is null) return;
        var screenScene = screenRoot.GameObject.Scene;
        var level = ActiveLevel;
        if (level is null) return;

        var progress = ProgressManager.Instance;
        progress.SavePassedDebugLevel(levelToSet);
        progress.IsLastLevelCompleted = true;
        level.DeinitializeControllers();
        level.HideLevel(null);
        var current = level.GlobalMap?.CurrentObject;
        if (current.IsAlive()) CommonUtility.SetObjectActive(current!.GameObject, false);

        GameManager.Instance.ShowFadeScreen(() =>
        {
            var inGame = CustomSceneManager.FindRootObject(level.IsAlive() ? level.GameObject.Scene : null);
            void LoadInGame()
            {
                CustomSceneManager.Instance.LoadScene(new SelfAnimatibleInTransition(GameScenes.InGameScene, null, _ =>
                {
                    var outOfScreen = new SelfAnimatibleOutTransition(screenScene);
                    var inScreen = new SelfAnimatibleInTransition(GameScenes.GameScreen, new Prismfall.UI.Screens.SceneScreen.InData(ScreenType.None, null, false), gameScreen =>
                    {
                        RunNextLevel();
                        GameManager.Instance.StartLevelOnGameScreen(gameScreen);
                        GameManager.Instance.HideFadeScreen(null, true, false);
                    });
                    CustomSceneManager.Instance.SwitchScene(outOfScreen, inScreen, CustomSceneManager.TransitionType.Sequentially);
                }));
            }
            if (level.IsAlive()) CustomSceneManager.Instance.UnloadScene(new SelfAnimatibleOutTransition(level.GameObject.Scene, _ => LoadInGame()));
            else LoadInGame();
        }, false);
    }

    /// <summary>The developer's look at the completion effect of the map's current constellation.</summary>
    public void PlayCompleteEffect()
    {
        if (ActiveLevel?.GlobalMap?.CurrentObject is Prismfall.Map.Constellation constellation && !constellation.IsNull())
            constellation.PlayCompleteEffect(false);
    }
}
