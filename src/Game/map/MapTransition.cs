using System.Numerics;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// The zoom between the close view of the current map object (the others spread and scaled by their multipliers)
/// and the whole map. Going out, the map objects scale down and come to their map places; coming in, the same in
/// the other direction. The current object is the map's at the moment each step runs.
/// </summary>
public abstract class MapTransition : TransitionBase
{
    protected TransformFollower? frontStars;
    protected TransformFollower? frontSmallStars;
    protected TransformFollower? middleStars;

    /// <summary>Out to the whole map (otherwise in from it).</summary>
    protected abstract bool IsToMap { get; }

    protected GlobalMap? LiveMap => map is not null && !map.IsNull() ? map : null;

    protected GalaxyObject? Current => LiveMap?.CurrentObject is { } c && !c.IsNull() ? c : null;


    public override void Play()
    {
        var m = LiveMap;
        var record = mapAnimation;
        if (m is null || record is null)
        {
            // Nothing to zoom: the end still comes, once.
            Scheduler.Instance.CallMethodWithDelay(this, End, 0f, false);
            return;
        }
        Scheduler.Instance.CallMethodWithDelay(this, End, record.AnimationDuration, false);
        if (globalBackgroundAnimation is { } global && !global.IsNull())
            PlayTween(record.mapScale, s => global.Transform.LocalScale = s, global.Transform);
        ConstellationsScaleAnimation(false);
        SoundManager.InstanceIfExist?.PlaySound(AudioKeys.InGame.FROM_STAR_MAP_TO_CONSTELLATION5, false, false);
        if (GetType() == typeof(FromMapTransition))
        {
            Hack();
            if (Current is { } current)
                PlayTween(record.constellationsOffset, () => current.Transform.LocalPosition, p => current.Transform.LocalPosition = p, current.InitialPosition, current.Transform);
        }
        else ConstellationsParallax(false);
        if (this is not FromMapResultTransition && Current is { } followed)
        {
            frontStars = Follow(m.FrontEffectHandler, followed, record.vfxParallax.frontStars);
            frontSmallStars = Follow(m.FrontSmallEffectHandler, followed, record.vfxParallax.frontSmallStars);
            middleStars = Follow(m.MiddleEffectHandler, followed, record.vfxParallax.middleStars);
        }
        ScaleField(m.FrontEffectHandler, record.vfxScaling.front);
        ScaleField(m.FrontSmallEffectHandler, record.vfxScaling.frontSmall);
        ScaleField(m.MiddleEffectHandler, record.vfxScaling.middle);
        ChangeGlobalBackAnchor();
    }

    public abstract void ChangeGlobalBackAnchor();

    /// <summary>The followers of the star fields and the warp go; the warp effect goes back to its pool.</summary>
    public virtual void OnTransitionEnd()
    {
        foreach (var follower in new[] { frontStars, frontSmallStars, middleStars })
        {
            if (follower is null || follower.IsNull()) continue;
            follower.Reset();
            EngineObject.Destroy(follower);
        }
        frontStars = frontSmallStars = middleStars = null;
        if (warpParallax is not null && !warpParallax.IsNull()) warpParallax.Reset();
        warpParallax = null;
        if (WarpEffect is { } placed) ObjectPoolHelper.ReturnToPool(placed.GameObject);
        warpEffectHandler = default;
    }

    // A warp the delay placed after the end step is this transition's too: it goes back to its pool once it has played.
    protected override void PlaceWarp(string name, Vector3 vfxPosition, Transform? parallax, float parallaxFactor)
    {
        base.PlaceWarp(name, vfxPosition, IsFinished ? null : parallax, parallaxFactor);
        if (!IsFinished || WarpEffect is not { } late) return;
        var poolable = late.GetComponent<PoolableParticle>() ?? late.GameObject.AddComponent<PoolableParticle>();
        poolable.Arm();
    }

    private void End()
    {
        if (IsFinished) return;
        OnTransitionEnd();
        Finish();
    }

    /// <summary>Every object's scale on the way: the current object from begin to end, the others with their multiplier on the close side.</summary>
    protected void ConstellationsScaleAnimation(bool isImmediately)
    {
        var m = LiveMap;
        var record = mapAnimation;
        if (m is null || record is null) return;
        var r = record.constellationsScale;
        var objects = new List<GalaxyObject>(m.GalaxyObjects);
        var current = Current;
        bool toMap = IsToMap;
        void Apply(Vector3 s)
        {
            float t = InverseLerp(r.beginValue.X, r.endValue.X, s.X);
            foreach (var o in objects)
            {
                if (o.IsNull()) continue;
                var b = r.beginValue;
                var e = r.endValue;
                if (o != current)
                {
                    if (toMap) b *= o.ScaleMultiplier;
                    else e *= o.ScaleMultiplier;
                }
                o.Transform.LocalScale = Vector3.Lerp(b, e, t);
            }
        }
        if (isImmediately) Apply(r.endValue);
        else PlayTween(r, Apply, m);
    }

    /// <summary>The other objects from their place on one side to their place on the other, about the current object's home.</summary>
    protected void ConstellationsParallax(bool isImmediately)
    {
        var m = LiveMap;
        var record = mapAnimation;
        var current = Current;
        if (m is null || record is null || current is null) return;
        var others = new List<GalaxyObject>();
        foreach (var o in m.GalaxyObjects)
        {
            if (o.IsNull() || o == current) continue;
            if (o.BasePositionScaler is { } old) old.ResetPosition();
            else o.Transform.LocalPosition = o.InitialPosition;
            others.Add(o);
        }
        var kind = IsToMap ? ScalePositionHandler.MultipliedFactor.First : ScalePositionHandler.MultipliedFactor.Second;
        var offset = record.constellationsOffset;
        foreach (var o in others)
            o.BasePositionScaler = new ScalePositionHandler(o.Transform, offset.beginValue, offset.endValue, o.OffsetMultiplier, current.InitialPosition, kind);
        void Apply(float f)
        {
            foreach (var o in others)
                if (!o.IsNull()) o.BasePositionScaler?.Scale(f);
        }
        if (isImmediately)
        {
            Apply(1f);
            return;
        }
        Apply(0f);
        float factor = 0f;
        PlayTween(offset, () => factor, f => { factor = f; Apply(f); }, 1f, m);
    }

    /// <summary>Every object (the current one too) to its home spread about the current object's home, by the end multiplier.</summary>
    protected void Hack()
    {
        var m = LiveMap;
        var record = mapAnimation;
        var current = Current;
        if (m is null || record is null || current is null) return;
        var home = current.InitialPosition;
        foreach (var o in m.GalaxyObjects)
        {
            if (o.IsNull()) continue;
            var target = home + (o.InitialPosition - home) * record.constellationsOffset.endValue * o.OffsetMultiplier;
            var t = o.Transform;
            PlayTween(record.constellationsOffset, () => t.LocalPosition, p => t.LocalPosition = p, target, t);
        }
    }

    /// <summary>The map's root moves so the current object's home comes to the screen point (fractions of the screen).</summary>
    protected void MapPositionAnimation(Vector3 relativeEnd)
    {
        var m = LiveMap;
        var root = m?.GlobalMapRoot;
        var current = Current;
        var camera = currentLevel?.GameCamera;
        if (m is null || root is null || current is null || camera is null || mapAnimation is null) return;
        var begin = root.Position;
        var parent = current.Transform.Parent?.Position ?? Vector3.Zero;
        var home = parent + current.InitialPosition;
        var point = camera.ScreenToWorldPoint(new Vector3(relativeEnd.X * Screen.Width, relativeEnd.Y * Screen.Height, 0f));
        // Only across the view: the map keeps its depth.
        var end = begin - new Vector3(home.X - point.X, home.Y - point.Y, 0f);
        PlayTween(mapAnimation.mapPosition, () => root.Position, p => root.Position = p, end, root);
    }

    private TransformFollower? Follow(ParticleSystemHandler? effect, GalaxyObject target, float multiplier)
    {
        if (effect is null || effect.IsNull()) return null;
        var follower = effect.GameObject.AddComponent<TransformFollower>();
        follower.Initialize(target.Transform, multiplier);
        return follower;
    }

    private void ScaleField(ParticleSystemHandler? effect, ScaleAnimation record)
    {
        if (effect is null || effect.IsNull()) return;
        PlayTween(record, s => CommonUtility.ChangeClampedScale(effect, s), effect);
    }

    private static float InverseLerp(float a, float b, float v)
    {
        if (MathF.Abs(b - a) < 1e-6f) return 1f;
        return Math.Clamp((v - a) / (b - a), 0f, 1f);
    }
}
