using System.Numerics;
using Prismfall.App;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// Turns the level's bomb events into one-shot sounds and keeps them from piling up: an explosion cuts the bounce,
/// entry and stick sounds still ringing, only the last few explosions and picture crashes overlap, triangle entries
/// are throttled for all bombs together, and the explosions of one series climb in pitch and loudness until the
/// series ends. The level makes it once and it serves one level after another.
/// </summary>
public sealed class BombsOnLevelSoundController : IInitializable
{
    /// <summary>The authored record (<see cref="LevelControllersSettings.BomsSoundContollerSettings"/>).</summary>
    [Serializable]
    public sealed class Settings
    {
        /// <summary>Least seconds between two triangle-entry sounds, over all bombs.</summary>
        public float MinDelayBetweenOverflyPolygonSound = 0.1f;
        public int maxExplosionsSoundCount = 4;
        public int maxMeshDeformationSoundCount = 3;
    }

    public const string MultipliedBombSound = "triple_bomb";

    private SoundManager? cachedSoundManager;
    private float lastTimeOverflySoundPlayed = float.NegativeInfinity;
    private float currentExplosionSoundMyltiplier = 1f;
    private readonly List<Guid> collisionSoundsGuid = new();
    private readonly List<Guid> explosionSoundsGuid = new();
    private readonly List<Guid> meshDeformationSoundGuids = new();
    private float previousPlayedDamageSoundTime = float.NegativeInfinity;
    private float prevProgressFactorValue;
    private Settings currentSettings = new();
    private bool isListening;

    private Action<BombEventType, SimpleBomb>? bombEventHandler;
    private Action<SimpleBomb>? explodedHandler;
    private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;
    private Action<SimpleBomb, Vector2>? startStickHandler;
    private Action<float, bool>? progressHandler;
    private Action<BombType, IReadOnlyList<SimpleBomb>>? multipliedHandler;
    private readonly Subscriptions subscriptions = new();

    public float CurrentExplosionSoundMyltiplier => currentExplosionSoundMyltiplier;
    public IReadOnlyList<Guid> CollisionSoundsGuid => collisionSoundsGuid;
    public IReadOnlyList<Guid> ExplosionSoundsGuid => explosionSoundsGuid;
    public IReadOnlyList<Guid> MeshDeformationSoundGuids => meshDeformationSoundGuids;

    /// <summary>Takes the sound manager and the settings, resets the last progress and the series, and listens.</summary>
    public void Initialize()
    {
        cachedSoundManager = SoundManager.InstanceIfExist;
        currentSettings = DataStorage.Instance.ControllersSettings?.BomsSoundContollerSettings ?? new Settings();
        prevProgressFactorValue = 0f;
        currentExplosionSoundMyltiplier = SoundsSettingsContainer.Instance.BeginExplosionSoundMyltiplier;
        // The kept sounds' room now: each list was made at its first sound, in the middle of the first blast.
        explosionSoundsGuid.EnsureCapacity(Math.Max(1, currentSettings.maxExplosionsSoundCount));
        meshDeformationSoundGuids.EnsureCapacity(Math.Max(1, currentSettings.maxMeshDeformationSoundCount));
        collisionSoundsGuid.EnsureCapacity(CollisionSoundsRoom);
        Listen(true);
    }

    /// <summary>Collision sounds still playing that the list has room for from the start (a blast's bombs hit walls together).</summary>
    public const int CollisionSoundsRoom = 16;

    public void Deinitialize()
    {
        Listen(false);
        Tweens.Kill(this);
    }

    /// <summary>The explosions of a series have ended: the next one starts the climb again.</summary>
    public void AllExplosionsEnded() => currentExplosionSoundMyltiplier = SoundsSettingsContainer.Instance.BeginExplosionSoundMyltiplier;

    private SoundManager? Sounds => cachedSoundManager.IsAlive() ? cachedSoundManager : cachedSoundManager = SoundManager.InstanceIfExist;

    private void Listen(bool listen)
    {
        if (listen == isListening) return;
        isListening = listen;
        subscriptions.Clear();
        if (!listen) return;
        subscriptions.Listen(multipliedHandler ??= BombWasMultiplied, static h => BombMultiplyAfterExplodeComponent.OnBombWasMultiplied += h,
            static h => BombMultiplyAfterExplodeComponent.OnBombWasMultiplied -= h);
        subscriptions.Listen(bombEventHandler ??= BombEvent, static h => SimpleBomb.OnBombEvent += h,
            static h => SimpleBomb.OnBombEvent -= h);
        subscriptions.Listen(explodedHandler ??= BombExploded, static h => SimpleBomb.OnBombExploded += h,
            static h => SimpleBomb.OnBombExploded -= h);
        subscriptions.Listen(enterTriangleHandler ??= EnterTriangle, static h => EnterTriggerBombComponent.OnEnterTriangle += h,
            static h => EnterTriggerBombComponent.OnEnterTriangle -= h);
        subscriptions.Listen(startStickHandler ??= StartStick, static h => BombStickinessComponent.OnBombStartStick += h,
            static h => BombStickinessComponent.OnBombStartStick -= h);
        subscriptions.Listen(progressHandler ??= ProgressChanged, static h => LevelMeshHandler.OnProgressChanged += h,
            static h => LevelMeshHandler.OnProgressChanged -= h);
    }

    internal void BombEvent(BombEventType type, SimpleBomb bomb)
    {
        if (type != BombEventType.Ricochet || bomb is null) return;
        PlayCollisionSound(SoundsSettingsContainer.Instance.BombRicochetSoundByBombType(bomb.BombType));
    }

    internal void BombExploded(SimpleBomb bomb)
    {
        if (bomb is null) return;
        var sounds = Sounds;
        // An explosion cuts the bounces, entries and sticks still ringing.
        for (int i = 0; i < collisionSoundsGuid.Count; i++) sounds?.StopSound(collisionSoundsGuid[i]);
        collisionSoundsGuid.Clear();

        if (explosionSoundsGuid.Count > 0 && explosionSoundsGuid.Count >= currentSettings.maxExplosionsSoundCount)
        {
            sounds?.StopSound(explosionSoundsGuid[0]);
            explosionSoundsGuid.RemoveAt(0);
        }

        var container = SoundsSettingsContainer.Instance;
        var key = container.BombExplosionSoundByBombType(bomb.BombType);
        float factor = currentExplosionSoundMyltiplier;
        if (sounds is not null && !string.IsNullOrEmpty(key) && !MathUtil.Approximately(factor, 0f))
        {
            var guid = sounds.PlayOneShot(key, factor);
            if (guid != Guid.Empty)
            {
                explosionSoundsGuid.Add(guid);
                sounds.MultiplySoundPitch(guid, ExplosionPitch(factor, container.BeginExplosionSoundMyltiplier));
            }
        }
        // Each explosion of the series booms a little louder and higher than the one before.
        currentExplosionSoundMyltiplier = MathF.Min(factor + container.AddedExplosionSoundMyltiplierPerExplosion,
            MathF.Max(container.MaxExplosionSoundMyltiplier, container.BeginExplosionSoundMyltiplier));
    }

    /// <summary>The pitch of an explosion: the series' factor over its first value, so the first plays as recorded.</summary>
    public static float ExplosionPitch(float factor, float beginFactor)
        => beginFactor > 0f ? Math.Clamp(factor / beginFactor, SoundConfig.MinimumPitch, SoundConfig.MaximumPitch) : 1f;

    internal void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (bomb is null) return;
        float now = Time.ElapsedTime;
        if (!(now - lastTimeOverflySoundPlayed > currentSettings.MinDelayBetweenOverflyPolygonSound)) return;
        PlayCollisionSound(SoundsSettingsContainer.Instance.BombEnterInTriangle(bomb.BombType));
        lastTimeOverflySoundPlayed = now;
    }

    internal void StartStick(SimpleBomb bomb, Vector2 velocity)
    {
        if (bomb is null) return;
        var vibration = VibrationManager.InstanceIfExist;
        vibration?.PlayVibration(vibration.BombTapticSettings.StickingBombVibrationInfo(bomb.BombType));
        PlayCollisionSound(SoundsSettingsContainer.Instance.BombEnterInTriangle(bomb.BombType));
    }

    /// <summary>A picture crash at most every half second, and only when the progress moved.</summary>
    private void ProgressChanged(float progress, bool withAnimation)
    {
        float now = Time.ElapsedTime;
        if (withAnimation && now - previousPlayedDamageSoundTime >= SoundsSettingsContainer.SOUND_TIME_BETWEEN_DAMAGE
            && !MathUtil.Approximately(progress - prevProgressFactorValue, 0f))
        {
            var sounds = Sounds;
            if (meshDeformationSoundGuids.Count > 0 && meshDeformationSoundGuids.Count >= currentSettings.maxMeshDeformationSoundCount)
            {
                sounds?.StopSound(meshDeformationSoundGuids[0]);
                meshDeformationSoundGuids.RemoveAt(0);
            }
            var guid = sounds?.PlaySound(SoundsSettingsContainer.Instance.PolygonsExplosionSound, false, false) ?? Guid.Empty;
            if (guid != Guid.Empty) meshDeformationSoundGuids.Add(guid);
            previousPlayedDamageSoundTime = now;
        }
        prevProgressFactorValue = progress;
    }

    // The split's own sound; nothing cuts it, so it is not kept.
    private void BombWasMultiplied(BombType type, IReadOnlyList<SimpleBomb> bombs) => Sounds?.PlaySound(MultipliedBombSound, false, false);

    private void PlayCollisionSound(string? key)
    {
        var sounds = Sounds;
        if (sounds is null || string.IsNullOrEmpty(key)) return;
        // Finished sounds leave the list, so it holds only what an explosion still has to cut.
        for (int i = collisionSoundsGuid.Count - 1; i >= 0; i--)
            if (!sounds.IsPlaybackActive(collisionSoundsGuid[i])) collisionSoundsGuid.RemoveAt(i);
        var guid = sounds.PlaySound(key, false, false);
        if (guid != Guid.Empty) collisionSoundsGuid.Add(guid);
    }
}
