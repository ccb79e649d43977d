using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// A one-shot zoom between a level's picture, its map object and the whole map. The camera never moves: the map's
/// objects, the picture, the two background layers and the star fields move, scale and fade. A transition is made
/// for one use: initialised with its finish callback, played once, finished once, dropped. Its tweens carry it as
/// their id and its delayed steps have it as their owner.
/// </summary>
public abstract partial class TransitionBase : IInitializable, IDeinitializable
{
    /// <summary>Which warp effect a transition places.</summary>
    public enum TransitionType
    {
        None = 0,
        In = 1,
        Out = 2,
        InMap = 3,
        OutMap = 4,
    }

    /// <summary>The depth of every place <see cref="WarpVfxPosition"/> gives.</summary>
    public const float VfxWarpZOffset = 200f;

    protected Level? currentLevel;
    protected Action? currentCallback;
    protected BackgroundAnimation? globalBackgroundAnimation;
    protected BackgroundAnimation? ingameBackgroundAnimation;
    protected Constellation? currentConstellation;
    protected MeshDeformation? currentMeshDeformation;
    protected GalaxyObject? currentObject;
    protected ConstellationTransitionSettings.MeshTransition? currentSettings;
    protected MapTransitionSettings.MapTransition? mapAnimation;
    protected GlobalMap? map;
    protected PooledEffect warpEffectHandler;
    protected TransformFollower? warpParallax;

    private bool finished;
    private bool touchesHeld;

    public GlobalMap? Map => map;
    public ParticleSystemHandler? WarpEffect => warpEffectHandler.IsCurrent ? warpEffectHandler.Handler : null;

    /// <summary>Whether the finish step has run (or the transition was stopped).</summary>
    public bool IsFinished => finished;

    /// <summary>The warp effect's name by kind; none for <see cref="TransitionType.None"/> or an unknown kind.</summary>
    public static string? WarpEffectName(TransitionType type) => type switch
    {
        TransitionType.In => ParticleSystemKeys.FX_WARP_OUT,
        TransitionType.Out => ParticleSystemKeys.FX_WARP,
        TransitionType.InMap => ParticleSystemKeys.FX_WARP_IN_MAP,
        TransitionType.OutMap => ParticleSystemKeys.FX_WARP_OUT_MAP,
        _ => null,
    };

    public virtual void Initialize() { }

    public virtual void Deinitialize() { }

    /// <summary>Takes the active level, its map and the map's current object as they are now, and the callback.</summary>
    public virtual void Initialize(Action? finishCallback)
    {
        currentLevel = LevelsManager.InstanceIfExist?.ActiveLevel;
        map = currentLevel?.GlobalMap;
        if (map is not null && map.IsNull()) map = null;
        currentMeshDeformation = currentLevel?.LevelContentHandler is LevelMeshHandler { MeshDeformation: { } mesh } && !mesh.IsNull() ? mesh : null;
        currentObject = map?.CurrentObject;
        currentConstellation = currentObject as Constellation;
        currentCallback = finishCallback;
        globalBackgroundAnimation = map?.CurrentGlobalBackground;
        ingameBackgroundAnimation = map?.CurrentIngameBackground;
    }

    public abstract void Play();

    public virtual void Play(bool isImmediately) { }

    /// <summary>
    /// The transition's objects are going (the level is taken away, the game quits): everything stops where it is,
    /// nothing stays scheduled, touches come back, and the callback never runs.
    /// </summary>
    public void Stop()
    {
        if (finished) return;
        finished = true;
        currentCallback = null;
        Tweens.Kill(this);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        TouchesOn();
    }

    /// <summary>The finish: once, whatever path leads here; touches back, then the callback.</summary>
    protected void Finish()
    {
        if (finished) return;
        finished = true;
        TouchesOn();
        var callback = currentCallback;
        currentCallback = null;
        callback?.Invoke();
    }

    /// <summary>Touch input held off for a mesh-side play; the finish and <see cref="Stop"/> let it go.</summary>
    protected void TouchesOff()
    {
        touchesHeld = true;
        CameraManager.InstanceIfExist?.HoldTouches(this);
    }

    protected void TouchesOn()
    {
        if (!touchesHeld) return;
        touchesHeld = false;
        CameraManager.InstanceIfExist?.ReleaseTouches(this);
    }

    // ---- tweens ----

    protected Tween PlayTween(ScaleAnimation? record, Action<Vector3>? setter, object? target = null)
    {
        if (record is null || setter is null) return default;
        return Timed(Tweens.Value(record.beginValue, record.endValue, record.duration, setter), record.delay, record.curve, target);
    }

    protected Tween PlayTween(AlphaAnimation? record, Action<float>? setter, object? target = null)
    {
        if (record is null || setter is null) return default;
        return Timed(Tweens.Value(record.beginValue, record.endValue, record.duration, setter), record.delay, record.curve, target);
    }

    protected Tween PlayTween(FactorAnimation? record, Action<float>? setter, object? target = null)
    {
        if (record is null || setter is null) return default;
        return Timed(Tweens.Value(record.beginValue, record.endValue, record.duration, setter), record.delay, record.curve, target);
    }

    /// <summary>From what the getter gives when the tween starts (after its delay) to the end.</summary>
    protected Tween PlayTween(CommonAnimation? record, Func<float>? getter, Action<float>? setter, float end, object? target = null)
    {
        if (record is null || getter is null || setter is null) return default;
        return Timed(Tweens.To(getter, setter, end, record.duration), record.delay, record.curve, target);
    }

    protected Tween PlayTween(CommonAnimation? record, Func<Vector3>? getter, Action<Vector3>? setter, Vector3 end, object? target = null)
    {
        if (record is null || getter is null || setter is null) return default;
        return Timed(Tweens.To(getter, setter, end, record.duration), record.delay, record.curve, target);
    }

    // A record without a curve keeps the tweening library's own easing.
    private Tween Timed(Tween tween, float delay, AnimationCurve? curve, object? target)
    {
        tween.SetDelay(delay).SetId(this);
        if (target is not null) tween.SetTarget(target);
        if (curve is not null) tween.SetEase(curve);
        return tween;
    }

    // ---- shared helpers ----

    /// <summary>The star fields' scales (each axis at least 0.001) and the front field's alpha.</summary>
    protected void RunVfxAnimation(ScaleAnimation? fronStarsScale, ScaleAnimation? middleStarsScale, ScaleAnimation? fronSmallStarsScale, AlphaAnimation? frontStarsAlpha)
    {
        var front = map?.FrontEffectHandler;
        var middle = map?.MiddleEffectHandler;
        var small = map?.FrontSmallEffectHandler;
        if (front is not null) PlayTween(fronStarsScale, s => CommonUtility.ChangeClampedScale(front, s), front);
        if (middle is not null) PlayTween(middleStarsScale, s => CommonUtility.ChangeClampedScale(middle, s), middle);
        if (small is not null) PlayTween(fronSmallStarsScale, s => CommonUtility.ChangeClampedScale(small, s), small);
        if (front is not null) PlayTween(frontStarsAlpha, a => EffectAlpha.Set(front, a), front);
    }

    /// <summary>The global background runs 0 to 1 (or back); going forward the in-game one runs 0 to 1 too.</summary>
    protected void RunBackgroundAnimation(bool forward, CommonAnimation? globalBack, CommonAnimation? localBack)
    {
        float from = forward ? 0f : 1f, to = forward ? 1f : 0f;
        var global = globalBackgroundAnimation;
        if (global is not null && !global.IsNull() && globalBack is not null)
            Timed(Tweens.Value(from, to, globalBack.duration, global.Animate), globalBack.delay, globalBack.curve, global);
        var local = ingameBackgroundAnimation;
        if (forward && local is not null && !local.IsNull() && localBack is not null)
            Timed(Tweens.Value(from, to, localBack.duration, local.Animate), localBack.delay, localBack.curve, local);
    }

    /// <summary>For <see cref="TransitionType.In"/> the current object's focus point (a constellation's current star), otherwise the map's centre; at the warp's depth.</summary>
    protected Vector3 WarpVfxPosition(TransitionType type)
    {
        var p = type == TransitionType.In && map?.CurrentObject is { } current && !current.IsNull() ? current.FocusPoint : map?.CenterPoint ?? Vector3.Zero;
        return new Vector3(p.X, p.Y, VfxWarpZOffset);
    }

    /// <summary>After the delay, the kind's warp effect at the place, following the target when there is one.</summary>
    protected void PlayWarpVfx(TransitionType type, float delay, Vector3 vfxPosition, Transform? parallax, float parallaxFactor)
    {
        var name = WarpEffectName(type);
        if (name is null) return;
        Scheduler.Instance.CallMethodWithDelay(this, () => PlaceWarp(name, vfxPosition, parallax, parallaxFactor), delay, false);
    }

    protected virtual void PlaceWarp(string name, Vector3 vfxPosition, Transform? parallax, float parallaxFactor)
    {
        var effect = ParticleSystemManager.InstanceIfExist?.CreateSystem(name, false, vfxPosition, Quaternion.Identity, null, TransformMode.World, true);
        if (effect is null)
        {
            warpEffectHandler = default;
            return;
        }
        warpEffectHandler = effect.Lease;
        effect.Transform.LocalScale = Vector3.One;
        effect.Play(true, true);
        if (parallax is null || parallax.GameObject.IsNull()) return;
        warpParallax = TransformFollower.On(effect.GameObject);
        warpParallax.Initialize(parallax, parallaxFactor);
    }

    /// <summary>The three star fields scale about the point from now on.</summary>
    protected void ChangeStarsVfxAnchors(Vector3 anchorPoint)
    {
        AnchorChanger.ChangeAnchor(map?.FrontEffectHandler, anchorPoint);
        AnchorChanger.ChangeAnchor(map?.FrontSmallEffectHandler, anchorPoint);
        AnchorChanger.ChangeAnchor(map?.MiddleEffectHandler, anchorPoint);
    }
}
