using System.Numerics;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// A homing bomb of the premium volley: a moment after its launch it takes a free aim zone of the picture and steers
/// at it along a curve, keeping its speed, and reports its rest when it gets there, so the explosion queue sets it off
/// on the zone. Every picture damage makes it choose again.
/// </summary>
[Serializable]
public sealed class PremiumSmallBombComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<float, float>? meshDamagedHandler;
    [NonSerialized] private Action? aimStep, stopStep;
    /// <summary>Degrees under which the bomb counts as pointing at its zone.</summary>
    public const float angleEpsilon = 1f;

    /// <summary>Distance from the zone's centre under which the bomb reports its rest, units.</summary>
    public float distanceToExplode = 40f;
    /// <summary>Seconds after the launch before it takes a zone and steers.</summary>
    public float setTargetDelay = 0.12f;
    /// <summary>Seconds over which the turning curve runs; after it the bomb heads straight at the zone.</summary>
    public float changeRadiusDuration = 0.6f;
    /// <summary>Turning speed in degrees a second over the normalised steering time.</summary>
    public AnimationCurve? changeRatotationVelocityCurve;
    /// <summary>Seconds after the picture is gone before the bomb reports its rest.</summary>
    public float destroyDelayAFterMeshBroke = 0.3f;

    [NonSerialized] private bool isShoted;
    [NonSerialized] private TargetZonesInfo.Zone? actualZone;
    [NonSerialized] private float activatedTime;
    [NonSerialized] private MeshDeformation? meshDeformation;

    public TargetZonesInfo.Zone? ActualZone => actualZone;
    public bool IsShoted => isShoted;

    protected override void MakeHandlersAhead()
    {
        OwnShotAhead();
        Ahead(ref meshDamagedHandler, MeshDamaged);
        aimStep ??= Aim;
        stopStep ??= Stop;
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isShoted = false;
        SetZone(null);
        activatedTime = 0f;
        SubscribeToOwnShot();
        meshDeformation = (Level?.LevelContentHandler as LevelMeshHandler)?.MeshDeformation;
        var mesh = meshDeformation;
        if (mesh.IsAlive()) Listen(mesh!, meshDamagedHandler ??= MeshDamaged, static (m, h) => m.OnMeshDamaged += h, static (m, h) => m.OnMeshDamaged -= h);
    }

    public override void Deinitialize()
    {
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        SetZone(null);
        base.Deinitialize();
    }

    public override void FixedUpdateComponent(float fixedDeltaTime)
    {
        if (!isShoted || actualZone is null || mainBomb.IsNull() || mainRigidbody2D.IsNull()) return;
        var p = mainRigidbody2D!.Position;
        var v = BodyVelocity;
        var c = new Vector2(actualZone.center.X, actualZone.center.Y);
        activatedTime += fixedDeltaTime;
        float n = activatedTime / MathF.Max(changeRadiusDuration, 0.01f);
        float w = changeRatotationVelocityCurve?.Evaluate(n) ?? 360f;
        float s = SignedAngle(v, p - c);
        float g = MathF.Abs(SignedAngle(c - p, v));
        if (n <= 1f && g > angleEpsilon)
        {
            float turn = w * fixedDeltaTime * (s > 0f ? -1f : 1f) * 0.017453292f;
            float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
            v = new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        }
        else
        {
            var to = c - p;
            float d = to.Length();
            v = d > 0f ? to / d * v.Length() : v;
        }
        if (Vector2.Distance(c, p) < distanceToExplode) mainBomb!.BombStopped();
        BodyVelocity = v;
    }

    protected override void OnOwnShot(Vector2 velocity)
        => (Scheduler.InstanceIfExist ?? Scheduler.Instance).CallWithDelay(this, aimStep ??= Aim, setTargetDelay, false);

    private void Aim()
    {
        isShoted = true;
        PickZone();
    }

    private void Stop() => mainBomb?.BombStopped();

    private void PickZone()
    {
        activatedTime = 0f;
        var zones = Level?.Controllers?.zonesInfo;
        if (zones is null) return;
        SetZone(zones.GetFreeZone() ?? Near(zones));
    }

    private TargetZonesInfo.Zone Near(TargetZonesInfo zones) => zones.TakeZoneNear(mainBomb?.ComeInPlacement ?? BombComeInPlacement.Pool);

    // The zone it held goes back for the next rebuilds.
    private void SetZone(TargetZonesInfo.Zone? zone)
    {
        if (actualZone is { } held && held != zone) held.LetGo();
        actualZone = zone;
    }

    private void MeshDamaged(float currentSquare, float allSquare)
    {
        PickZone();
        if (currentSquare > 0f) return;
        var zones = Level?.Controllers?.zonesInfo;
        if (zones is not null) SetZone(Near(zones));
        (Scheduler.InstanceIfExist ?? Scheduler.Instance).CallWithDelay(this, stopStep ??= Stop, destroyDelayAFterMeshBroke, false);
    }

    // The signed angle from a to b in degrees, counter-clockwise positive.
    private static float SignedAngle(Vector2 a, Vector2 b)
    {
        if (a == Vector2.Zero || b == Vector2.Zero) return 0f;
        return MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)) * 57.29578f;
    }
}
