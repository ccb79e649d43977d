using System.Numerics;
using Prismfall.App;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.UI;

/// <summary>
/// Praises the player while the picture breaks: the destroyed share crossing a threshold makes a banner due, one
/// pending banner is kept by priority, and it shows when a volley has fully exploded or the level ends. A hard level
/// is greeted by its own banner at the start.
/// </summary>
public class ShowAnnouncerComponent : Behaviour
{
    public enum PrioityAnnouncerType
    {
        None = 0,
        PercentOfExplosionsInSerialBombs = 1,
        PercentOnGlobalDamage = 2,
        EndLevel = 3,
    }

    [Serializable]
    public sealed class AnnouncersByValue<T>
    {
        public T value = default!;
        public List<AnnouncerType> allowedAnnouncers = new();
    }

    public sealed class AnnouncerQueueItem
    {
        public AnnouncerType announcerType;
        public PrioityAnnouncerType priorityType;

        public AnnouncerQueueItem(AnnouncerType announcerType, PrioityAnnouncerType priorityType)
        {
            this.announcerType = announcerType;
            this.priorityType = priorityType;
        }
    }

    public Transform? announcersParentTransform;
    public float announserShowedDuration = 1f;
    public List<AnnouncersByValue<float>> announcerByPercents = new();
    public List<AnnouncersByValue<float>> announcerByFullPercent = new();
    public List<PrioityAnnouncerType> announcerTypePriority = new();
    /// <summary>Makes a banner of a type when the content factory has no template for it (the game's own banner).</summary>
    public Func<AnnouncerType, Transform?, BaseAnnouncer?>? fallbackFactory;

    private AnnouncerQueueItem? lastAnnouncerInQueue;
    private readonly AnnouncerQueueItem keptItem = new(AnnouncerType.None, PrioityAnnouncerType.PercentOnGlobalDamage);
    private readonly AnnouncerQueueItem spareItem = new(AnnouncerType.None, PrioityAnnouncerType.PercentOnGlobalDamage);
    private AnnouncerType lashShowedAnnouncerType;
    private BaseAnnouncer? lastShowedAnnouncer;
    private float prevPercentValue;
    private bool isLevelStarted;

    /// <summary>The draw of a type among the allowed ones (tests fix it).</summary>
    public Func<int, int> randomIndex = count => GameRandom.Range(0, count);

    /// <summary>Lets banners show (the developer menu switches it).</summary>
    public static bool ShouldShow { get; set; } = true;

    public AnnouncerQueueItem? PendingAnnouncer => lastAnnouncerInQueue;
    public AnnouncerType LastShowedAnnouncerType => lashShowedAnnouncerType;
    public BaseAnnouncer? LastShowedAnnouncer => lastShowedAnnouncer.IsAlive() ? lastShowedAnnouncer : null;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        subscriptions.Add(() => Level.OnNeedClearAnnouncerQueue += Level_OnNeedClearAnnouncerQueue,
            () => Level.OnNeedClearAnnouncerQueue -= Level_OnNeedClearAnnouncerQueue);
        subscriptions.Add(() => LevelMeshHandler.OnProgressChanged += LevelMeshHandler_OnProgressChanged,
            () => LevelMeshHandler.OnProgressChanged -= LevelMeshHandler_OnProgressChanged);
        subscriptions.Add(() => Level.OnSerailBombsWasExploded += Level_OnSerailBombsWasExploded,
            () => Level.OnSerailBombsWasExploded -= Level_OnSerailBombsWasExploded);
        subscriptions.Add(() => Level.OnLevelStarted += Level_OnLevelStarted,
            () => Level.OnLevelStarted -= Level_OnLevelStarted);
        subscriptions.Add(() => Level.OnLevelEnd += Level_OnLevelEnd, () => Level.OnLevelEnd -= Level_OnLevelEnd);
    }

    protected override void OnDisable()
    {
        subscriptions.Clear();
    }

    /// <summary>The last threshold in list order crossed since the previous report makes its banner due.</summary>
    public void LevelMeshHandler_OnProgressChanged(float fullPercent, bool isAnimated)
    {
        if (!ShouldShow) return;
        AnnouncersByValue<float>? chosen = null;
        foreach (var entry in announcerByFullPercent)
            if (entry is not null && prevPercentValue < entry.value && entry.value <= fullPercent) chosen = entry;
        if (chosen is not null)
        {
            var type = DrawAllowed(chosen.allowedAnnouncers);
            // The kept item, rewritten: a threshold is crossed in the middle of a blast. A pending item it replaces
            // is dropped at once, and the kept one waits only until it is shown.
            var item = ReferenceEquals(lastAnnouncerInQueue, keptItem) ? spareItem : keptItem;
            item.announcerType = type;
            item.priorityType = PrioityAnnouncerType.PercentOnGlobalDamage;
            AddAnnouncerInPriorityQueue(item);
        }
        prevPercentValue = fullPercent;
    }

    // One of the allowed types, the one shown last left out of the draw unless it is the only one (read in place: the
    // list is not copied at every threshold).
    private AnnouncerType DrawAllowed(List<AnnouncerType> allowed)
    {
        int skip = allowed.Count > 1 ? allowed.IndexOf(lashShowedAnnouncerType) : -1;
        int count = skip < 0 ? allowed.Count : allowed.Count - 1;
        if (count == 0) return AnnouncerType.None;
        int drawn = Math.Clamp(randomIndex(count), 0, count - 1);
        return allowed[skip >= 0 && drawn >= skip ? drawn + 1 : drawn];
    }

    /// <summary>A new banner replaces the pending one only when its priority stands earlier in the list; equals keep the first.</summary>
    public void AddAnnouncerInPriorityQueue(AnnouncerQueueItem item)
    {
        if (lastAnnouncerInQueue is null)
        {
            lastAnnouncerInQueue = item;
            return;
        }
        int pending = announcerTypePriority.IndexOf(lastAnnouncerInQueue.priorityType);
        int offered = announcerTypePriority.IndexOf(item.priorityType);
        if (offered < pending) lastAnnouncerInQueue = item;
    }

    public void ShowLastAnnouncer()
    {
        if (lastAnnouncerInQueue is null) return;
        if (lastShowedAnnouncer.IsAlive() && !lastShowedAnnouncer!.IsHiding)
            lastShowedAnnouncer.Hide(false, lastShowedKept?.Park);
        lastShowedAnnouncer = null;
        lastShowedKept = null;
        var type = lastAnnouncerInQueue.announcerType;
        if (type != AnnouncerType.None)
        {
            var sound = SoundsSettingsContainer.Instance?.AnnouncerSoundByAnnouncerType(type);
            if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, true);
            var kept = TakeKept(type) ?? MakeKept(type);
            if (kept is not null)
            {
                var banner = kept.Banner;
                banner.GameObject.SetActive(true);
                // Over a banner still going, as a new one would be.
                banner.Transform.SetAsLastSibling();
                lastShowedAnnouncer = banner;
                lastShowedKept = kept;
                banner.ShowAndHide(announserShowedDuration, false, kept.Park);
            }
            lashShowedAnnouncerType = type;
        }
        lastAnnouncerInQueue = null;
    }

    /// <summary>
    /// Makes one banner of the next type the level's progress may show, kept off for it; true while more are left.
    /// A banner made in the middle of play built its text and objects in the frame of a blast.
    /// </summary>
    public bool MakeAheadStep()
    {
        for (int i = 0; i < announcerByFullPercent.Count; i++)
        {
            var entry = announcerByFullPercent[i];
            if (entry is null) continue;
            foreach (var type in entry.allowedAnnouncers)
            {
                if (type == AnnouncerType.None || HasKept(type)) continue;
                var made = MakeKept(type);
                if (made is null) return false;
                // Its word shaped now, not in the frame of its first show.
                TextShaping.ShapeAhead(made.Banner.GameObject);
                made.Park();
                return true;
            }
        }
        return false;
    }

    // A banner and its own call that puts it back when it has gone: banners are shown again, not made each time.
    private sealed class KeptBanner
    {
        public readonly BaseAnnouncer Banner;
        public readonly Action Park;

        public readonly AnnouncerType Type;

        public KeptBanner(AnnouncerType type, BaseAnnouncer banner, List<KeptBanner> parked)
        {
            Type = type;
            Banner = banner;
            Park = () =>
            {
                if (!Banner.IsAlive()) return;
                Banner.GameObject.SetActive(false);
                if (!parked.Contains(this)) parked.Add(this);
            };
        }
    }

    private readonly List<KeptBanner> parked = new();
    // Every banner made, shown or parked: a type made once is not made ahead again.
    private readonly List<KeptBanner> made = new();
    private KeptBanner? lastShowedKept;

    private bool HasKept(AnnouncerType type)
    {
        foreach (var kept in made)
            if (kept.Type == type && kept.Banner.IsAlive()) return true;
        return false;
    }

    private KeptBanner? TakeKept(AnnouncerType type)
    {
        for (int i = parked.Count - 1; i >= 0; i--)
        {
            var kept = parked[i];
            if (!kept.Banner.IsAlive()) { parked.RemoveAt(i); continue; }
            if (kept.Type != type) continue;
            parked.RemoveAt(i);
            return kept;
        }
        return null;
    }

    private KeptBanner? MakeKept(AnnouncerType type)
    {
        var banner = ContentManager.InstanceIfExist?.CreateAnnouncer(type, Vector3.Zero, Quaternion.Identity, announcersParentTransform)
            ?? fallbackFactory?.Invoke(type, announcersParentTransform);
        if (banner is null) return null;
        var kept = new KeptBanner(type, banner, parked);
        made.RemoveAll(static k => !k.Banner.IsAlive());
        made.Add(kept);
        return kept;
    }

    public void Level_OnLevelStarted(Level level)
    {
        isLevelStarted = true;
        if (ProgressManager.InstanceIfExist?.IsCurrentLevelHard ?? false)
        {
            lastAnnouncerInQueue = new AnnouncerQueueItem(AnnouncerType.HardLevel, PrioityAnnouncerType.PercentOnGlobalDamage);
            if (ShouldShow) ShowLastAnnouncer();
        }
    }

    public void Level_OnSerailBombsWasExploded()
    {
        if (ShouldShow && isLevelStarted) ShowLastAnnouncer();
    }

    public void Level_OnLevelEnd()
    {
        if (ShouldShow && isLevelStarted) ShowLastAnnouncer();
        isLevelStarted = false;
    }

    private void Level_OnNeedClearAnnouncerQueue()
    {
        if (ShouldShow) lastAnnouncerInQueue = null;
    }
}
