namespace Prismfall.Fx;

/// <summary>The vibrations of bomb, booster, catapult and hint events.</summary>
public class BombsTapticSettings
{
    public const string AssetPath = "Settings/BombsTapticSettings";

    [Serializable]
    public class TapticByBombContainer
    {
        public BombType bombType;
        public Vibration vibration = new();
    }

    /// <summary>For the moment a level has been shown; no flow plays it.</summary>
    public Vibration levelShowedVibrationInfo = new();
    /// <summary>The swipe-down hint animation starts.</summary>
    public Vibration startSwipeDownAnimationVibrationInfo = new();
    /// <summary>The swipe-down hint animation ends a loop.</summary>
    public Vibration endSwipeDownAnimationVibrationInfo = new();
    /// <summary>A bomb ricochets.</summary>
    public List<TapticByBombContainer> ricochetByBombInfo = new();
    /// <summary>A bomb dropped by speed is created.</summary>
    public List<TapticByBombContainer> spawnByTapBombInfo = new();
    /// <summary>A bomb explodes.</summary>
    public List<TapticByBombContainer> explosionBombInfo = new();
    /// <summary>A bomb is loaded into the catapult.</summary>
    public List<TapticByBombContainer> chooseBombInfo = new();
    /// <summary>A bomb starts sticking.</summary>
    public List<TapticByBombContainer> stickingBombInfo = new();
    /// <summary>Bombs of the type are added to the level's queue.</summary>
    public List<TapticByBombContainer> applyBoosterInfo = new();
    /// <summary>A blue bomb enters a picture triangle.</summary>
    public Vibration overflyMeshVibrationInfo = new();
    /// <summary>A series of explosions has ended.</summary>
    public Vibration chainExplodeVibrationInfo = new();
    /// <summary>A booster is collected.</summary>
    public Vibration addedBoosterVibrationInfo = new();
    /// <summary>A booster is spawned.</summary>
    public Vibration boosterSpawnVibrationInfo = new();
    /// <summary>A booster is destroyed.</summary>
    public Vibration boosterDestroyVibrationInfo = new();

    public VibrationInfo LevelShowedVibrationInfo => Current(levelShowedVibrationInfo);
    public VibrationInfo StartSwipeDownAnimationVibrationInfo => Current(startSwipeDownAnimationVibrationInfo);
    public VibrationInfo EndSwipeDownAnimationVibrationInfo => Current(endSwipeDownAnimationVibrationInfo);
    public VibrationInfo OverflyMeshVibrationInfo => Current(overflyMeshVibrationInfo);
    public VibrationInfo ChainExplodeVibrationInfo => Current(chainExplodeVibrationInfo);
    public VibrationInfo AddedBoosterVibrationInfo => Current(addedBoosterVibrationInfo);
    public VibrationInfo BoosterSpawnVibrationInfo => Current(boosterSpawnVibrationInfo);
    public VibrationInfo BoosterDestroyVibrationInfo => Current(boosterDestroyVibrationInfo);

    public VibrationInfo RicochetVibrationInfo(BombType type) => GetVibrationInfo(type, ricochetByBombInfo);
    public VibrationInfo SpawnBombTapVibrationInfo(BombType type) => GetVibrationInfo(type, spawnByTapBombInfo);
    public VibrationInfo ExplosionVibrationInfo(BombType type) => GetVibrationInfo(type, explosionBombInfo);
    public VibrationInfo ChooseBombVibrationInfo(BombType type) => GetVibrationInfo(type, chooseBombInfo);
    public VibrationInfo StickingBombVibrationInfo(BombType type) => GetVibrationInfo(type, stickingBombInfo);
    public VibrationInfo ApplyBoosterVibrationInfo(BombType type) => GetVibrationInfo(type, applyBoosterInfo);

    /// <summary>The entry of the type, else (for a real type) the entry of <see cref="BombType.None"/>, else a pulse of nothing.</summary>
    public VibrationInfo GetVibrationInfo(BombType bombType, List<TapticByBombContainer>? settingsList)
    {
        if (settingsList is null) return default;
        foreach (var entry in settingsList)
            if (entry is not null && entry.bombType == bombType) return Current(entry.vibration);
        if (bombType == BombType.None) return default;
        foreach (var entry in settingsList)
            if (entry is not null && entry.bombType == BombType.None) return Current(entry.vibration);
        return default;
    }

    private static VibrationInfo Current(Vibration? vibration) => vibration?.CurrentPlatformVibrationInfo ?? default;
}
