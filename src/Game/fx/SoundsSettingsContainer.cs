using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// Which sound key belongs to which game event (Resources/SoundsSettingsContainer.json). Where an event lists several
/// keys, each request picks one at random so that repeated events vary. Every key here names a sound asset.
/// </summary>
public partial class SoundsSettingsContainer : SerializedScriptableSingleton<SoundsSettingsContainer>
{
    /// <summary>Seconds between two picture-damage sounds.</summary>
    public const float SOUND_TIME_BETWEEN_DAMAGE = 0.5f;

    private static SoundsSettingsContainer? defaults;

    // The look-ups compare typed keys: each key type's comparer is made with the settings' first use, as the game
    // loads, not at that type's first look-up in play (a level's first praise sound, 88 B).
    static SoundsSettingsContainer()
    {
        _ = EqualityComparer<BombType>.Default;
        _ = EqualityComparer<BoosterType>.Default;
        _ = EqualityComparer<AnnouncerType>.Default;
        _ = EqualityComparer<int>.Default;
    }

    /// <summary>The authored asset; without one, an empty asset (every lookup gives the empty key) and one log line.</summary>
    public static new SoundsSettingsContainer Instance => SerializedScriptableSingleton<SoundsSettingsContainer>.Instance ?? Defaults;

    private static SoundsSettingsContainer Defaults
    {
        get
        {
            if (defaults is null)
            {
                CustomDebug.LogWarning("No SoundsSettingsContainer asset found; game events play no sounds");
                defaults = new SoundsSettingsContainer();
            }
            return defaults;
        }
    }

    /// <summary>Forgets the loaded asset and the defaults (tests that change the content).</summary>
    internal static new void ResetCache()
    {
        SerializedScriptableSingleton<SoundsSettingsContainer>.ResetCache();
        defaults = null;
    }

    /// <summary>Key when the catapult shows.</summary>
    public string catapultAppearSound = string.Empty;
    /// <summary>Key when a level starts.</summary>
    public string levelAppearSound = string.Empty;
    public List<SoundsByBombTypeContainer> bombRicochetSounds = new();
    public List<SoundByBoosterTypeContainer> boosterAppearSounds = new();
    public List<SoundByBoosterTypeContainer> boosterExplosionSounds = new();
    public List<SoundByBoosterTypeContainer> boosterDissappearSounds = new();
    /// <summary>Key when bombs are added from a booster.</summary>
    public string applyBoosterSoundName = string.Empty;
    /// <summary>Looping key while a bomb of the type waits.</summary>
    public List<SoundByBombTypeContainer> bombIdleSounds = new();
    public List<SoundsByBombTypeContainer> bombExplosionSounds = new();
    public List<SoundsByBombTypeContainer> bombShotSounds = new();
    public List<SoundByBombTypeContainer> spawnBombSounds = new();
    /// <summary>Keys when a bomb enters a picture triangle (or starts sticking).</summary>
    public List<SoundsByBombTypeContainer> bombEnterTriangleSounds = new();
    /// <summary>Looping keys while a bomb of the type flies.</summary>
    public List<SoundsByBombTypeContainer> bombFlyingSounds = new();
    /// <summary>Upper bound of the explosion-sound volume multiplier.</summary>
    public float maxExplosionSoundMyltiplier = 1f;
    /// <summary>Explosion-sound volume multiplier at the start of a series of explosions.</summary>
    public float beginExplosionSoundMyltiplier = 1f;
    /// <summary>Increase of that multiplier per explosion.</summary>
    public float addedExplosionSoundMyltiplierPerExplosion;
    public List<SoundsByAnnouncerTypeContainer> announcerSounds = new();
    /// <summary>Keys for picture damage.</summary>
    public List<string> poligonsExplosionSounds = new();
    /// <summary>Keys for picture pieces flying off screen.</summary>
    public List<string> polygonsFlyOffScreenSounds = new();
    /// <summary>Key when the fade overlay shows or hides.</summary>
    public string transactionScreenSound = string.Empty;
    public string startScreenSound = string.Empty;
    /// <summary>Key of gems flying to the header's counter.</summary>
    public string flyHudGemsSound = string.Empty;
    /// <summary>Key when the result screen enters the next level.</summary>
    public string nextLevelSound = string.Empty;
    public List<ButtonSoundByType> buttonSoundsByType = new();
    public List<PopupAppearSoundByType> popupAppearSoundByType = new();
    public string dailyGiftScrolling = string.Empty;
    public string dailyGiftEndScroll = string.Empty;

    public string CatapultAppearSound => catapultAppearSound;
    public string LevelAppearSound => levelAppearSound;
    public string TransactionScreenSound => transactionScreenSound;
    public string StartScreenSound => startScreenSound;
    public string ApplyBoosterSoundName => applyBoosterSoundName;
    public string NextLevelSound => nextLevelSound;
    public string FlyHudGemsSound => flyHudGemsSound;
    public string DailyGiftScrolling => dailyGiftScrolling;
    public string DailyGiftEndScroll => dailyGiftEndScroll;
    public float MaxExplosionSoundMyltiplier => maxExplosionSoundMyltiplier;
    public float BeginExplosionSoundMyltiplier => beginExplosionSoundMyltiplier;
    public float AddedExplosionSoundMyltiplierPerExplosion => addedExplosionSoundMyltiplierPerExplosion;

    /// <summary>A random picture-damage key; null when none is authored.</summary>
    public string? PolygonsExplosionSound => RandomOf(poligonsExplosionSounds);

    /// <summary>A random key for pieces flying off screen; null when none is authored.</summary>
    public string? PolygonsFlyOffScreenSounds => RandomOf(polygonsFlyOffScreenSounds);

    public string BombExplosionSoundByBombType(BombType bombType) => SafeSearchInList(bombExplosionSounds, bombType, true);
    public string BombShotSoundByBombType(BombType bombType) => SafeSearchInList(bombShotSounds, bombType, true);
    public string BombFlyingSoundByBombType(BombType bombType) => SafeSearchInList(bombFlyingSounds, bombType, true);
    public string BombRicochetSoundByBombType(BombType bombType) => SafeSearchInList(bombRicochetSounds, bombType, true);
    public string BombEnterInTriangle(BombType bombType) => SafeSearchInList(bombEnterTriangleSounds, bombType, true);
    public string BombIdleSoundByBombType(BombType bombType) => SafeSearchInList(bombIdleSounds, bombType, true);
    public string BombSpawnSoundByBombType(BombType bombType) => SafeSearchInList(spawnBombSounds, bombType, true);
    public string BoosterAppearSoundByBoosterType(BoosterType boosterType) => SafeSearchInList(boosterAppearSounds, boosterType, true);
    public string BoosterExplosionSoundByBoosterType(BoosterType boosterType) => SafeSearchInList(boosterExplosionSounds, boosterType, true);
    public string BoosterDissappearSoundByBoosterType(BoosterType boosterType) => SafeSearchInList(boosterDissappearSounds, boosterType, true);
    public string AnnouncerSoundByAnnouncerType(AnnouncerType type) => SafeSearchInList(announcerSounds, type, false);

    public string ButtonSoundsByType(ButtonPushSoundType type)
    {
        foreach (var e in buttonSoundsByType)
            if (e is not null && e.pushSoundType == type) return e.soundName ?? string.Empty;
        return string.Empty;
    }

    public string AppearPopupSoundByType(PopupAppearSoundType type)
    {
        foreach (var e in popupAppearSoundByType)
            if (e is not null && e.soundType == type) return e.soundName ?? string.Empty;
        return string.Empty;
    }

    // ---- typed searches: the type's first entry, else (with the default) the entry of value 0 ----

    public static string SafeSearchInList(List<SoundsByBombTypeContainer>? list, BombType type, bool withDefault) =>
        RandomOf(FindWithDefault(list, type, withDefault)?.soundNames) ?? string.Empty;

    public static string SafeSearchInList(List<SoundByBombTypeContainer>? list, BombType type, bool withDefault) =>
        FindWithDefault(list, type, withDefault)?.soundName ?? string.Empty;

    public static string SafeSearchInList(List<SoundByBoosterTypeContainer>? list, BoosterType type, bool withDefault) =>
        FindWithDefault(list, type, withDefault)?.soundName ?? string.Empty;

    public static string SafeSearchInList(List<StarAppearSoundByStarNumberContainer>? list, int starNumber, bool withDefault) =>
        FindWithDefault(list, starNumber, withDefault)?.soundName ?? string.Empty;

    /// <summary>Praise banners never fall back to another type's sounds, whatever <paramref name="withDefault"/> says.</summary>
    public static string SafeSearchInList(List<SoundsByAnnouncerTypeContainer>? list, AnnouncerType type, bool withDefault) =>
        RandomOf(FindWithDefault(list, type, false)?.soundNames) ?? string.Empty;

    private static T? FindWithDefault<T, TKey>(List<T>? list, TKey key, bool withDefault) where T : class, IKeyedEntry<TKey> where TKey : struct
    {
        if (list is null) return null;
        foreach (var e in list)
            if (e is not null && EqualityComparer<TKey>.Default.Equals(e.Key, key)) return e;
        if (!withDefault || EqualityComparer<TKey>.Default.Equals(key, default)) return null;
        foreach (var e in list)
            if (e is not null && EqualityComparer<TKey>.Default.Equals(e.Key, default)) return e;
        return null;
    }

    private static string? RandomOf(List<string>? names) =>
        names is null || names.Count == 0 ? null : names[GameRandom.Range(0, names.Count)];
}
