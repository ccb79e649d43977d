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
            var allowed = chosen.allowedAnnouncers;
            if (allowed.Count > 1)
            {
                allowed = new List<AnnouncerType>(allowed);
                allowed.Remove(lashShowedAnnouncerType);
            }
            var type = allowed.Count == 0 ? AnnouncerType.None : allowed[Math.Clamp(randomIndex(allowed.Count), 0, allowed.Count - 1)];
            AddAnnouncerInPriorityQueue(new AnnouncerQueueItem(type, PrioityAnnouncerType.PercentOnGlobalDamage));
        }
        prevPercentValue = fullPercent;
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
        {
            var going = lastShowedAnnouncer;
            going.Hide(false, () => { if (going.IsAlive()) Destroy(going.GameObject); });
        }
        lastShowedAnnouncer = null;
        var type = lastAnnouncerInQueue.announcerType;
        if (type != AnnouncerType.None)
        {
            var sound = SoundsSettingsContainer.Instance?.AnnouncerSoundByAnnouncerType(type);
            if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, true);
            var banner = ContentManager.InstanceIfExist?.CreateAnnouncer(type, Vector3.Zero, Quaternion.Identity, announcersParentTransform)
                ?? fallbackFactory?.Invoke(type, announcersParentTransform);
            if (banner is not null)
            {
                lastShowedAnnouncer = banner;
                banner.ShowAndHide(announserShowedDuration, false, () => { if (banner.IsAlive()) Destroy(banner.GameObject); });
            }
            lashShowedAnnouncerType = type;
        }
        lastAnnouncerInQueue = null;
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
