using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// A portal pair: a bomb that flies into one portal against its front leaves the other, its flight turned by the two
/// portals' angles and its offset from the entered portal carried over to the exit.
/// </summary>
public class PortalRoot : Behaviour
{
    /// <summary>A bomb was moved through a pair (its trail clears itself on it).</summary>
    public static event Action<SimpleBomb>? OnBombTeleported { add => teleportedHandlers.Add(value); remove => teleportedHandlers.Remove(value); }
    // Every flying bomb's trail joins and leaves it in each life of its bomb: a list, not a multicast.
    private static readonly EventList<Action<SimpleBomb>> teleportedHandlers = new();

    public bool isDebug;
    public PortalsSettings? debugSettings;
    public Portal? firstPortal;
    public Portal? secondPortal;
    /// <summary>How far beyond the exit portal the bomb is put, along the exit's front, world units.</summary>
    public float exitOffset = 40f;
    /// <summary>The sound played on every pass.</summary>
    public string teleportSound = string.Empty;
    /// <summary>The field's hum while portals are on it, looped; the level's first pair plays it for all.</summary>
    public string idleSound = string.Empty;
    public PortalPairVisualSettings[] portalsVisualSettings = [];

    public PortalsSettings? CurrentSettings { get; set; }
    public Portal? FirstPortal => firstPortal;
    public Portal? SecondPortal => secondPortal;

    private readonly Subscriptions portalEvents = new();
    private bool isShown;
    private Guid idleSoundGuid;

    protected override void OnEnable()
    {
        if (isShown) StartHum();
        if (firstPortal.IsAlive())
            portalEvents.Add(firstPortal!, p => p.OnShouldTeleportBomb += TeleportBomb,
                p => p.OnShouldTeleportBomb -= TeleportBomb);
        if (secondPortal.IsAlive())
            portalEvents.Add(secondPortal!, p => p.OnShouldTeleportBomb += TeleportBomb,
                p => p.OnShouldTeleportBomb -= TeleportBomb);
    }

    protected override void OnDisable()
    {
        portalEvents.Clear();
        StopHum(0f);
    }

    // One hum however many pairs: the same loop twice would only be louder.
    private void StartHum()
    {
        if (idleSoundGuid != Guid.Empty || string.IsNullOrEmpty(idleSound) || CurrentSettings is not { portalOrder: 0 }) return;
        idleSoundGuid = SoundManager.InstanceIfExist?.PlaySound(idleSound, true, false) ?? Guid.Empty;
    }

    // Faded with the pair's scale-out; at once when the pair goes.
    private void StopHum(float fade)
    {
        if (idleSoundGuid == Guid.Empty) return;
        var sounds = SoundManager.InstanceIfExist;
        if (sounds is not null)
        {
            if (fade > 0f) sounds.FadeOutSoundByGuid(idleSoundGuid, fade, StopAfterFade);
            else sounds.StopSound(idleSoundGuid);
        }
        idleSoundGuid = Guid.Empty;
    }

    private static readonly Action<Guid> StopAfterFade = guid => SoundManager.InstanceIfExist?.StopSound(guid);

    public void TeleportBomb(SimpleBomb bomb, Portal enteredPortal)
    {
        if (bomb.IsNull() || !bomb.AllowToTeleport) return;
        var v = bomb.VelocityBeforeCurrentFrame;
        if (!IsTakenBy(enteredPortal.Transform, v)) return;
        var exit = enteredPortal == firstPortal ? secondPortal : firstPortal;
        if (exit.IsNull()) return;

        bomb.SetAngle(ExitAngle(v, LocalAngle(enteredPortal.Transform), LocalAngle(exit!.Transform)));
        bomb.Transform.Position = ExitPosition(bomb.Transform.Position, enteredPortal.Transform, exit.Transform, exitOffset);

        PlayTeleportEffects();
        bomb.MarkTeleported();
        teleportedHandlers.Raise(bomb);
    }

    /// <summary>A bomb is taken only flying against the portal's front (or exactly along its face).</summary>
    public static bool IsTakenBy(Transform portal, Vector2 velocity)
    {
        var u = portal.Up;
        var v = new Vector3(velocity, 0f);
        return Vector3.Cross(v, -u).Z >= 0f;
    }

    /// <summary>The portal's angle about the view axis, in [0, 360) however it was set.</summary>
    public static float LocalAngle(Transform portal) => CommonUtility.NormalizeAngle(portal.LocalEulerAngles.Z);

    /// <summary>The direction the bomb leaves in: 180 − its entry direction + both portals' angles, in [0, 360).</summary>
    public static float ExitAngle(Vector2 velocity, float enteredAngle, float exitAngle)
        => CommonUtility.NormalizeAngle(180f - CommonUtility.PositiveAngleDegree(velocity) + enteredAngle + exitAngle);

    /// <summary>
    /// Where the bomb leaves: its offset from the entered portal, turned by the difference of the two angles and then
    /// by a half turn, applied at the exit portal and pushed <paramref name="offset"/> along the exit's front.
    /// </summary>
    public static Vector3 ExitPosition(Vector3 bombPosition, Transform entered, Transform exit, float offset)
    {
        var e = new Vector2(entered.Position.X, entered.Position.Y);
        var q = CommonUtility.Rotate(new Vector2(bombPosition.X, bombPosition.Y), e, LocalAngle(exit) - LocalAngle(entered));
        var d = e - q;
        var p = exit.Position + exit.Right * offset;
        return new Vector3(d.X + p.X, d.Y + p.Y, bombPosition.Z + exit.Position.Z);
    }

    private void PlayTeleportEffects()
    {
        foreach (var portal in new[] { firstPortal, secondPortal })
        {
            if (portal.IsNull()) continue;
            FieldEffects.PlayOnce(ParticleSystemKeys.FX_PORTAL_ENTER, Vector3.Zero, portal!.EffectRoot ?? portal.Transform, false);
        }
        if (!string.IsNullOrEmpty(teleportSound)) SoundManager.InstanceIfExist?.PlaySound(teleportSound, false, false);
    }
    /// <summary>The level whose field the pair is on; it is placed from the level's picture.</summary>
    public Level? Level { get; set; }


    public void UpdateSettings(PortalsSettings settings)
    {
        CurrentSettings = settings;
        var meshPosition = Level?.MeshPosition ?? Vector3.Zero;
        Place(firstPortal, settings.firstPortalOffset + meshPosition, settings.firstPortalRotationAngle);
        Place(secondPortal, settings.secondPortalOffset + meshPosition, settings.secondPortalRotationAngle);
        var look = CommonUtility.Find(portalsVisualSettings, v => v is not null && v.pairOrder == settings.portalOrder);
        if (look is null)
        {
            Log.Info(string.Format("Cannot find visual settings for [{0}] portal pair", settings.portalOrder));
            return;
        }
        foreach (var portal in new[] { firstPortal, secondPortal })
        {
            if (portal.IsNull()) continue;
            portal!.effectName = look.effectName;
            // The pair's colour over each part's own shade, so both ends read as one pair.
            foreach (var renderer in portal.GetComponentsInChildren<SpriteRenderer>(true))
                renderer.Color = renderer.Color * look.color;
        }
    }

    private static void Place(Portal? portal, Vector3 position, float angle)
    {
        if (portal.IsNull()) return;
        portal!.Transform.Position = new Vector3(position.X, position.Y, 0f);
        portal.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
    }

    public void Show(float showDelay, float appearDuration, AnimationCurve? appearCurve, Action<Portal, Portal>? onShow)
    {
        StopAnimations();
        isShown = true;
        if (GameObject.ActiveInHierarchy) StartHum();
        foreach (var portal in Portals) portal.SetCollidersEnabled(true);
        Scheduler.Instance.CallMethodWithDelay(this, () => { if (onShow is not null && firstPortal is not null && secondPortal is not null) onShow(firstPortal, secondPortal); }, appearDuration, false);
        foreach (var portal in Portals)
        {
            var root = portal.VisualRoot ?? portal.Transform;
            var end = root.LocalScale;
            root.LocalScale = CommonUtility.MINIMAL_SCALE;
            var scaled = root;
            Scheduler.Instance.CallMethodWithDelay(this, () =>
            {
                if (scaled.IsNull()) return;
                var tween = scaled.TweenScale(end, MathF.Max(appearDuration, 0.01f)).SetId(this);
                if (appearCurve is not null) tween.SetEase(appearCurve);
            }, showDelay, false);
            portal.ShowEffect();
        }
    }

    public void Hide(float hideDuration, AnimationCurve? hideCurve, float delay, Action<Portal, Portal>? onHided)
    {
        StopAnimations();
        isShown = false;
        StopHum(MathF.Max(hideDuration + delay, 0.05f));
        foreach (var portal in Portals) portal.SetCollidersEnabled(false);
        foreach (var portal in Portals)
        {
            var root = portal.VisualRoot ?? portal.Transform;
            var hidden = portal;
            var tween = root.TweenScale(CommonUtility.MINIMAL_SCALE, MathF.Max(hideDuration, 0.01f)).SetDelay(delay).SetId(this)
                .OnComplete(() => { if (hidden.IsAlive()) hidden.HideEffect(); });
            if (hideCurve is not null) tween.SetEase(hideCurve);
        }
        Scheduler.Instance.CallMethodWithDelay(this, () => { if (onHided is not null && firstPortal is not null && secondPortal is not null) onHided(firstPortal, secondPortal); }, hideDuration + delay, false);
    }

    /// <summary>Destroys the pair's object at once, when it still exists.</summary>
    public void DestroyPortalRoot()
    {
        if (GameObject.IsNull()) return;
        var content = ContentManager.InstanceIfExist;
        if (content is not null) content.DestroyObject(GameObject, 0f);
        else Destroy(GameObject);
    }

    /// <summary>Scales the pair out, then destroys it.</summary>
    public void DestroyPortalRoot(float duration, AnimationCurve? curve, float delay) => Hide(duration, curve, delay, (_, _) => DestroyPortalRoot());

    private IEnumerable<Portal> Portals
    {
        get
        {
            if (firstPortal.IsAlive()) yield return firstPortal!;
            if (secondPortal.IsAlive()) yield return secondPortal!;
        }
    }

    private void StopAnimations()
    {
        Tweens.Kill(this, false);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
    }

    protected override void OnDestroy()
    {
        StopAnimations();
        StopHum(0f);
    }
}
