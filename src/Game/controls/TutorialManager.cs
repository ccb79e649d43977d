using System.Numerics;
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>
/// Starts the scripted tutorial of a level's global index at the level's start and the drag hint on early levels at
/// every loaded bomb. Stores nothing: a tutorial counts as done once a later level has been played.
/// </summary>
public class TutorialManager : SingletonMonoBehaviour<TutorialManager>
{
    public const string HideHintAfterLevelIndexKey = "Hide_Simple_Hint_Tutorial_After_Level_Index";

    public List<TutorialTypeByBombType> tutorialTypeByBombType = new();
    public List<TutorialTypeByLevelIndexContainer> tutorialTypeByLevelIndex = new();
    public List<TutorialByTutorialType> tutorialsByType = new();

    // Room for every kind from the start: the first hint parked at its shot, and the first ask of a kind at a loaded
    // bomb, grew these in play.
    private static readonly int Kinds = Enum.GetValues<TutorialType>().Length;
    private readonly List<TutorialInstanceInfo> activeTutorials = new(Kinds);
    // Parked with the record the manager kept of it: the hint is taken up again at every loaded bomb.
    private readonly Dictionary<TutorialType, TutorialInstanceInfo> parked = new(Kinds);
    private readonly Dictionary<TutorialType, TutorialPrefabInfo> templateInfos = new(Kinds);
    private Action<Tutorial>? completedHandler;
    private readonly Subscriptions subscriptions = new();
    private readonly List<BombType> completedTutorialBombs = new();
    private int lastCheckedIndexForCompletedBomb = -1;
    private readonly List<BombType> currentLevelTutorialBombs = new();
    private int lastCheckedIndexForCurrentBomb = -1;
    private int currentLevelIndex;

    public IReadOnlyList<TutorialInstanceInfo> ActiveTutorials => activeTutorials;

    public int MaxHintTutorialLevelIndex => FirebaseManager.GetRemoteSettingsInt(HideHintAfterLevelIndexKey);

    private static int LastPlayedLevelIndex => ProgressManager.Instance.LastPlayedLevelIndex;

    protected override void OnEnable()
    {
        base.OnEnable();
        subscriptions.Add(() => Level.OnLevelStarted += Level_OnLevelStarted,
            () => Level.OnLevelStarted -= Level_OnLevelStarted);
        subscriptions.Add(() => Level.OnLevelEnd += Level_OnLevelEnd, () => Level.OnLevelEnd -= Level_OnLevelEnd);
        subscriptions.Add(() => Catapult.OnBombAttached += Catapult_OnBombAttached,
            () => Catapult.OnBombAttached -= Catapult_OnBombAttached);
    }

    protected override void OnDisable()
    {
        subscriptions.Clear();
        foreach (var info in activeTutorials) info.Completion.Clear();
        base.OnDisable();
    }

    public TutorialPrefabInfo? TutorialInfoByLevelIndex(int levelIndex)
    {
        var entry = tutorialTypeByLevelIndex.FirstOrDefault(e => e.levelIndex == levelIndex);
        return entry is null ? null : TutorialInfoByType(entry.tutorialType);
    }

    public TutorialPrefabInfo? TutorialInfoByType(TutorialType type)
    {
        TutorialByTutorialType? entry = null;
        for (int i = 0; i < tutorialsByType.Count && entry is null; i++)
            if (tutorialsByType[i] is { } e && e.tutorialType == type) entry = e;
        if (entry is null || entry.tutorialPrefab.IsNull()) return null;
        // The answer is kept while its template stays: the hint asks at every loaded bomb.
        if (templateInfos.TryGetValue(type, out var kept) && ReferenceEquals(kept.tutorialPrefab, entry.tutorialPrefab)) return kept;
        return templateInfos[type] = new TutorialPrefabInfo(entry.tutorialPrefab, type);
    }

    public void CreateTutorialByType(TutorialPrefabInfo? info)
    {
        if (info?.tutorialPrefab is null || info.tutorialPrefab.IsNull()) return;
        var active = TakeParked(info.tutorialType);
        var tutorial = active?.tutorialInstance ?? Instantiate(info.tutorialPrefab, Transform.Position, Quaternion.Identity, Transform);
        if (tutorial is null) return;
        // Started before the manager listens: a tutorial must not complete inside its start.
        tutorial.StartTutorial();
        active ??= new TutorialInstanceInfo(tutorial, info.tutorialType);
        active.Completion.Listen(tutorial, completedHandler ??= Tutorial_OnComplete, static (t, h) => t.OnTutorialCompleted += h,
            static (t, h) => t.OnTutorialCompleted -= h);
        activeTutorials.Add(active);
    }

    public void TryDestroyTutorial(TutorialType type)
    {
        var info = ActiveOf(type);
        if (info is null || !info.tutorialInstance.IsAlive()) return;
        var tutorial = info.tutorialInstance;
        info.Completion.Clear();
        // By reference: the list's equality comparer was made at the first hint's end, in play.
        for (int i = 0; i < activeTutorials.Count; i++)
            if (ReferenceEquals(activeTutorials[i], info)) { activeTutorials.RemoveAt(i); break; }
        // Given back now, not at the deferred destruction: the next tutorial may start in this same call.
        tutorial.RestoreIfUnfinished();
        // Its steps stop listening now (the finger lets go of the catapult), not at the end of the frame.
        CommonUtility.SetObjectActive(tutorial.GameObject, false);
        if (tutorial.CanBeReused && parked.TryAdd(type, info)) return;
        Destroy(tutorial.GameObject);
    }

    // A parked copy of that kind, started afresh where a new one would be made.
    private TutorialInstanceInfo? TakeParked(TutorialType type)
    {
        if (!parked.Remove(type, out var info) || !info.tutorialInstance.IsAlive()) return null;
        var tutorial = info.tutorialInstance;
        tutorial.Rewind();
        tutorial.Transform.Position = Transform.Position;
        CommonUtility.SetObjectActive(tutorial.GameObject, true);
        return info;
    }

    // By index, with no lambda: asked at every loaded bomb.
    private TutorialInstanceInfo? ActiveOf(TutorialType type)
    {
        for (int i = 0; i < activeTutorials.Count; i++)
            if (activeTutorials[i].tutorialType == type) return activeTutorials[i];
        return null;
    }

    private TutorialInstanceInfo? ActiveOf(Tutorial tutorial)
    {
        for (int i = 0; i < activeTutorials.Count; i++)
            if (ReferenceEquals(activeTutorials[i].tutorialInstance, tutorial)) return activeTutorials[i];
        return null;
    }

    public void TryDestroyAllTutorials()
    {
        while (activeTutorials.Count > 0)
        {
            var info = activeTutorials[0];
            if (!info.tutorialInstance.IsAlive())
            {
                activeTutorials.RemoveAt(0);
                continue;
            }
            TryDestroyTutorial(info.tutorialType);
        }
    }

    public bool IsAnyTutorialActive(IReadOnlyCollection<TutorialType>? except = null)
    {
        if (except is null) return activeTutorials.Count > 0;
        for (int i = 0; i < activeTutorials.Count; i++)
            if (!except.Contains(activeTutorials[i].tutorialType)) return true;
        return false;
    }

    public bool IsTutorialActive(TutorialType type) => activeTutorials.Any(i => i.tutorialType == type && i.tutorialInstance.IsAlive());

    public bool IsTutorialCompleted(TutorialType type)
    {
        var entry = tutorialTypeByLevelIndex.FirstOrDefault(e => e.tutorialType == type);
        return entry is null || entry.levelIndex < LastPlayedLevelIndex;
    }

    public bool IsTutorialForBombCompleted(BombType bombType)
    {
        var byBomb = tutorialTypeByBombType.FirstOrDefault(e => e.BombType == bombType);
        if (byBomb is null) return true;
        var entry = tutorialTypeByLevelIndex.FirstOrDefault(e => e.tutorialType == byBomb.tutorialType);
        return entry is null || entry.levelIndex < LastPlayedLevelIndex;
    }

    public bool IsCurrentTutorialForBombActive(BombType bombType)
    {
        var byBomb = tutorialTypeByBombType.FirstOrDefault(e => e.BombType == bombType);
        if (byBomb is null) return false;
        var entry = tutorialTypeByLevelIndex.FirstOrDefault(e => e.tutorialType == byBomb.tutorialType);
        return entry is not null && entry.levelIndex == LastPlayedLevelIndex;
    }

    public List<BombType> CompletedTutorialBombs
        => Refill(completedTutorialBombs, ref lastCheckedIndexForCompletedBomb, IsTutorialForBombCompleted);

    public List<BombType> CurrentLevelTutorialBombs
        => Refill(currentLevelTutorialBombs, ref lastCheckedIndexForCurrentBomb, IsCurrentTutorialForBombActive);

    private static List<BombType> Refill(List<BombType> list, ref int lastIndex, Func<BombType, bool> keep)
    {
        int index = LastPlayedLevelIndex;
        if (lastIndex == index) return list;
        lastIndex = index;
        list.Clear();
        foreach (var type in DataStorage.AllowedPlayBombs)
            if (keep(type)) list.Add(type);
        return list;
    }

    internal void Level_OnLevelStarted(Level level)
    {
        TryDestroyAllTutorials();
        currentLevelIndex = LastPlayedLevelIndex;
        var info = TutorialInfoByLevelIndex(currentLevelIndex);
        if (info is not null && !IsTaughtBombLoadedFirst(info.tutorialType, level))
        {
            CustomDebug.LogWarning($"The {info.tutorialType} tutorial of level index {currentLevelIndex} is skipped: the level's first bomb is {level.BombPool?.NextAvailableBombType}, not the bomb it teaches");
            return;
        }
        CreateTutorialByType(info);
    }

    // A bomb's tutorial waits for that bomb's ability: started with another bomb loaded, it would hold the game slowed
    // until the taught bomb came up, if ever.
    private bool IsTaughtBombLoadedFirst(TutorialType type, Level level)
    {
        var taught = tutorialTypeByBombType.FirstOrDefault(e => e.tutorialType == type);
        return taught is null || level.BombPool is not { } pool || pool.NextAvailableBombType == taught.BombType;
    }

    internal void Level_OnLevelEnd() => TryDestroyTutorial(TutorialType.Hint);

    private static readonly TutorialType[] HintOnly = [TutorialType.Hint];

    internal void Catapult_OnBombAttached(BombType bombType)
    {
        // A drag hint never outlives the bomb it was shown for.
        TryDestroyTutorial(TutorialType.Hint);
        if (IsAnyTutorialActive(HintOnly)) return;
        if (currentLevelIndex < MaxHintTutorialLevelIndex) CreateTutorialByType(TutorialInfoByType(TutorialType.Hint));
    }

    private void Tutorial_OnComplete(Tutorial tutorial)
    {
        var info = ActiveOf(tutorial);
        if (info is not null && info.tutorialType != TutorialType.None) TryDestroyTutorial(info.tutorialType);
    }
}
