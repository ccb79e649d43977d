using Prismfall.Framework;
using Prismfall.Framework.Assets;

namespace Prismfall.Fx;

/// <summary>
/// The game's one sound service. Sounds and music play by key (the name of a sound asset); every playback gets a
/// Guid by which it is later stopped, paused, faded or re-levelled. Each playback belongs to a category (UI,
/// in-game, music) with its own mute and pause marks; the player's switches live in the stored settings. The
/// playing itself is done by two source controllers, one for music and one for everything else.
/// </summary>
public partial class SoundManager : SingletonMonoBehaviour<SoundManager>
{
    public const string MUSIC_KEY = "music_enable";
    public const string MUSIC_MUTED_KEY = "music_muted";
    public const string MUSIC_PAUSED_KEY = "music_paused";
    public const string SOUNDS_KEY = "sounds_enable";
    public const string SOUNDS_MUTED_KEY = "sounds_muted";
    // Spelt as it has always been stored.
    public const string SOUNDS_PAUSED_KEY = "sounds_pauesed";

    public SoundsSourceController? musicController;
    public SoundsSourceController? soundController;

    /// <summary>One entry per category; the first entry that holds a key decides the key's category.</summary>
    public List<SoundContainerByCategory> containers = new();

    // Authored beside the containers; the mixer groups carry the levels.
    public float uiVolume = 1f;
    public float inGameVolume = 1f;
    public float musicVolume = 1f;
    public bool isDebug;

    private readonly Dictionary<MusicCategory, LinksDictionary> sourceDictionaries = new();
    // The order the categories' dictionaries were filled in: key lookups walk it.
    private readonly List<MusicCategory> sourceDictionaryOrder = new();
    private readonly List<Guid> activeSounds = new();
    private readonly Dictionary<Guid, SoundsSourceController> soundsControllersByGuid = new();
    private readonly Dictionary<MusicCategory, List<Guid>> activeSoundsGuidsByCategory = new();
    private readonly Dictionary<Guid, float> activeSoundsInitialVolume = new();
    private static MusicCategory[]? enumCategoriesArray;
    private readonly Dictionary<string, SoundConfigInfo> soundConfigCache = new(StringComparer.Ordinal);
    // Seconds of the monotonic clock at the last accepted play of each key (the repeat guard).
    private readonly Dictionary<string, double> dateTimeAudioPlayData = new(StringComparer.Ordinal);
    private readonly Dictionary<MusicCategory, bool> mutedCategoriesDictionary = new();
    private readonly Dictionary<MusicCategory, bool> pausedCategoriesDictionary = new();

    private Func<double>? monotonicClock;

    /// <summary>
    /// Seconds that only go forward: the repeat guard's clock. The world's real time since start by default, which
    /// a change of the system clock cannot move and which runs on while the game is paused; tests set their own.
    /// </summary>
    public Func<double> MonotonicClock
    {
        get => monotonicClock ??= () => World.HasCurrent ? World.Current.Time.RealtimeSinceStartup : 0d;
        set => monotonicClock = value;
    }

    public static MusicCategory[] EnumCategoriesArray => enumCategoriesArray ??= Enum.GetValues<MusicCategory>();

    // ---- switches ----

    public bool IsMusicEnabled
    {
        get => CustomPlayerPrefs.GetBool(MUSIC_KEY, true);
        set
        {
            CustomPlayerPrefs.SetBool(MUSIC_KEY, value, true);
            if (!value) musicController?.StopAllSounds();
        }
    }

    public bool IsMusicMuted
    {
        get => CustomPlayerPrefs.GetBool(MUSIC_MUTED_KEY, false);
        set
        {
            if (value == IsMusicMuted) return;
            CustomPlayerPrefs.SetBool(MUSIC_MUTED_KEY, value, true);
            SetSoundsVolumeForCategory(MusicCategory.Music, value ? 0f : 1f);
            mutedCategoriesDictionary[MusicCategory.Music] = value;
        }
    }

    /// <summary>
    /// Whether the music is held in this run. Compared with the run's mark, not the stored value: a stored true left
    /// by a run that ended while paused must not turn the next pause into nothing.
    /// </summary>
    public bool IsMusicPaused
    {
        get => IsCategoryPaused(MusicCategory.Music);
        set
        {
            if (value == IsCategoryPaused(MusicCategory.Music)) return;
            CustomPlayerPrefs.SetBool(MUSIC_PAUSED_KEY, value, true);
            SetSoundsPauseByCategory(MusicCategory.Music, value);
        }
    }

    public bool IsSoundsEnabled
    {
        get => CustomPlayerPrefs.GetBool(SOUNDS_KEY, true);
        set
        {
            CustomPlayerPrefs.SetBool(SOUNDS_KEY, value, true);
            if (!value) soundController?.StopAllSounds();
        }
    }

    public bool IsSoundsMuted
    {
        get => CustomPlayerPrefs.GetBool(SOUNDS_MUTED_KEY, false);
        set
        {
            if (value == IsSoundsMuted) return;
            CustomPlayerPrefs.SetBool(SOUNDS_MUTED_KEY, value, true);
            SetSoundsVolumeForCategory(MusicCategory.InGame, value ? 0f : 1f);
            SetSoundsVolumeForCategory(MusicCategory.UI, value ? 0f : 1f);
            mutedCategoriesDictionary[MusicCategory.InGame] = value;
            mutedCategoriesDictionary[MusicCategory.UI] = value;
        }
    }

    /// <summary>
    /// Holds the in-game sounds (interface sounds and music play on): the pause screen sets it when it shows and
    /// clears it when it closes. Like <see cref="IsMusicPaused"/> it acts on a change of this run's mark.
    /// </summary>
    public bool IsSoundsPaused
    {
        get => IsCategoryPaused(MusicCategory.InGame);
        set
        {
            if (value == IsCategoryPaused(MusicCategory.InGame)) return;
            CustomPlayerPrefs.SetBool(SOUNDS_PAUSED_KEY, value, true);
            SetSoundsPauseByCategory(MusicCategory.InGame, value);
        }
    }

    /// <summary>Holds (true) or releases all audio output at once; no playback, mark or switch changes.</summary>
    public static void Mute(bool isMute)
    {
        if (World.HasCurrent) AudioListener.Pause = isMute;
    }

    // ---- waking ----

    protected override void Awake()
    {
        base.Awake();
        SoundContent.CompleteWiring(this);
        bool soundsMuted = IsSoundsMuted;
        mutedCategoriesDictionary[MusicCategory.UI] = soundsMuted;
        mutedCategoriesDictionary[MusicCategory.InGame] = soundsMuted;
        mutedCategoriesDictionary[MusicCategory.Music] = IsMusicMuted;
        // Nothing is held at the start of a run, whatever a run before left stored.
        pausedCategoriesDictionary[MusicCategory.UI] = false;
        pausedCategoriesDictionary[MusicCategory.InGame] = false;
        pausedCategoriesDictionary[MusicCategory.Music] = false;
        FillSoundsDictionary();
    }

    private void FillSoundsDictionary()
    {
        foreach (var entry in containers)
        {
            if (sourceDictionaries.ContainsKey(entry.category))
            {
                CustomDebug.LogWarning("Sound container for category " + entry.category + " is listed twice; the first one is used");
                continue;
            }
            var links = new LinksDictionary();
            var items = entry.itemsContainer?.SoundConfigsAssetsLink;
            if (items is not null)
                foreach (var link in items)
                {
                    if (link is null) continue;
                    var name = link.Name;
                    if (string.IsNullOrEmpty(name)) continue;
                    links.TryAdd(name, link);
                }
            sourceDictionaries.Add(entry.category, links);
            sourceDictionaryOrder.Add(entry.category);
        }
        // Room for every sound's last play: each name's first play in a level added an entry and now and then grew the map.
        int names = 0;
        foreach (var links in sourceDictionaries.Values) names += links.Count;
        dateTimeAudioPlayData.EnsureCapacity(names);
    }

    private bool IsCategoryPaused(MusicCategory category) => pausedCategoriesDictionary.TryGetValue(category, out var paused) && paused;

    private bool IsCategoryMuted(MusicCategory category) => mutedCategoriesDictionary.TryGetValue(category, out var muted) && muted;

    // ---- key resolution ----

    private SoundConfig? SoundConfigByKey(string key, out MusicCategory category)
    {
        if (soundConfigCache.TryGetValue(key, out var cached))
        {
            category = cached.musicCategory;
            return cached.soundConfig;
        }
        SoundConfig? config = null;
        category = MusicCategory.None;
        var link = AssetLinkByKey(key, out var linkCategory);
        if (link is not null)
        {
            config = LoadTemplate(link)?.GetComponent<SoundConfig>();
            if (config is not null) category = linkCategory;
        }
        soundConfigCache[key] = new SoundConfigInfo(config, category);
        return config;
    }

    // Templates belong to a world, so they are taken from this world's registry rather than kept in the shared link.
    private static GameObject? LoadTemplate(AssetLink link) =>
        link.IsResource ? Resources.Load<GameObject>(link.ResourcePath) : link.GetAsset() as GameObject;

    private AssetLink? AssetLinkByKey(string key, out MusicCategory category)
    {
        foreach (var c in sourceDictionaryOrder)
            if (sourceDictionaries[c].TryGetValue(key, out var link))
            {
                category = c;
                return link;
            }
        category = MusicCategory.None;
        return null;
    }

    private AudioMixerGroup? AudioMixerGroupForCategory(MusicCategory category)
    {
        foreach (var entry in containers)
            if (entry.category == category) return entry.categoryMixerGroup;
        return null;
    }
}
