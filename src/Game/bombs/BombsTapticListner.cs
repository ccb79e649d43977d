using System.Numerics;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// Turns the level's bomb events into vibrations: bounces, explosions and sticks by the bomb's type, a blue bomb's
/// buzz through the picture and the cutter's light ticks. The vibration manager's switch and cooldown decide what is
/// felt; on the desktop the pulse goes to the haptics stand-in (a log line in developer builds).
/// </summary>
public sealed class BombsTapticListner
{
    /// <summary>The cutter's tick: light, and at most one per cooldown however many triangles it cuts.</summary>
    public static readonly VibrationInfo VioletCutVibration = new(VibrationType.ImpactLight, 0.06f);

    private Action<BombEventType, SimpleBomb>? bombEventHandler;
    private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;
    private Action<SimpleBomb, Vector2>? startStickHandler;
    private Action<SimpleBomb, Vector3, float>? violetHandler;
    private Action<SimpleBomb>? spawnedHandler;
    private readonly Subscriptions subscriptions = new();

    public bool IsListening { get; private set; }

    public void StartListening()
    {
        if (IsListening) return;
        IsListening = true;
        subscriptions.Listen(spawnedHandler ??= MiniBombSpawned, static h => SpawnBombBySpeedComponent.OnMiniBombWasSpawned += h,
            static h => SpawnBombBySpeedComponent.OnMiniBombWasSpawned -= h);
        subscriptions.Listen(bombEventHandler ??= BombEvent, static h => SimpleBomb.OnBombEvent += h,
            static h => SimpleBomb.OnBombEvent -= h);
        subscriptions.Listen(enterTriangleHandler ??= EnterTriangle, static h => EnterTriggerBombComponent.OnEnterTriangle += h,
            static h => EnterTriggerBombComponent.OnEnterTriangle -= h);
        subscriptions.Listen(startStickHandler ??= StartStick, static h => BombStickinessComponent.OnBombStartStick += h,
            static h => BombStickinessComponent.OnBombStartStick -= h);
        subscriptions.Listen(violetHandler ??= VioletTriggered, static h => BombVioletSurikenComponent.OnBombTriggered += h,
            static h => BombVioletSurikenComponent.OnBombTriggered -= h);
    }

    public void StopListening()
    {
        if (!IsListening) return;
        IsListening = false;
        subscriptions.Clear();
    }

    private static void BombEvent(BombEventType type, SimpleBomb bomb)
    {
        var manager = VibrationManager.InstanceIfExist;
        if (manager is null || bomb is null) return;
        var settings = manager.BombTapticSettings;
        switch (type)
        {
            case BombEventType.Ricochet:
                manager.PlayVibration(settings.RicochetVibrationInfo(bomb.BombType));
                break;
            case BombEventType.Explosion:
                manager.PlayVibration(settings.ExplosionVibrationInfo(bomb.BombType));
                break;
        }
    }

    internal static void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (bomb is null || bomb.BombType != BombType.Blue) return;
        var manager = VibrationManager.InstanceIfExist;
        manager?.PlayVibration(manager.BombTapticSettings.OverflyMeshVibrationInfo);
    }

    private static void StartStick(SimpleBomb bomb, Vector2 velocity)
    {
        var manager = VibrationManager.InstanceIfExist;
        if (manager is null || bomb is null) return;
        manager.PlayVibration(manager.BombTapticSettings.StickingBombVibrationInfo(bomb.BombType));
    }

    // The pulse of the dropped bomb's type.
    private static void MiniBombSpawned(SimpleBomb spawned)
    {
        var manager = VibrationManager.InstanceIfExist;
        if (manager is null || spawned is null) return;
        manager.PlayVibration(manager.BombTapticSettings.SpawnBombTapVibrationInfo(spawned.BombType));
    }

    internal static void VioletTriggered(SimpleBomb bomb, Vector3 position, float radius) => VibrationManager.InstanceIfExist?.PlayVibration(VioletCutVibration);
}
