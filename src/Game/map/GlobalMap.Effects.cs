using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

// The three star fields: made once, at the centre of the screen, and made anew after a change of constellation
// while the old ones stop emitting, run on at a changing speed and go.
public partial class GlobalMap
{
    [NonSerialized] private readonly List<ParticleSystemHandler> leaving = new();

    /// <summary>Makes each star field that does not exist yet, at the size the level-opening transition starts from.</summary>
    public void ShowEffect()
    {
        var show = DataStorage.Instance.ConstellationTransitionSettings.ShowMeshTransition;
        if (!frontEffect.IsCurrent) frontEffect = MakeField(effectFrontName, frontStarsEffectsRoot, show.frontStarsScale.beginValue, true);
        if (!middleEffect.IsCurrent) middleEffect = MakeField(effectMiddleName, middleStarsEffectsRoot, show.middleStarsScale.beginValue, true);
        if (!frontSmallEffect.IsCurrent) frontSmallEffect = MakeField(effectFrontSmallName, frontSmallStarsEffectsRoot, show.frontSmallStarScale.beginValue, true);
    }

    /// <summary>New star fields at the centre in place of the current ones, the middle one grown by the transitions from nothing.</summary>
    public void RespawnEffects()
    {
        if (!IsBackgroundVfxEnabled) return;
        HideEffect([FrontEffectHandler, FrontSmallEffectHandler, MiddleEffectHandler]);
        frontEffect = MakeField(effectFrontName, frontStarsEffectsRoot, null, false);
        frontSmallEffect = MakeField(effectFrontSmallName, frontSmallStarsEffectsRoot, null, false);
        middleEffect = MakeField(effectMiddleName, middleStarsEffectsRoot, CommonUtility.MINIMAL_SCALE, false);
    }

    /// <summary>The fields stop; their particles run on at a speed going from 1 to the authored end, and then they go.</summary>
    public void HideEffect(ParticleSystemHandler?[] vfxes)
    {
        var change = vfxChangeSettings;
        if (change is null) return;
        var going = new List<ParticleSystemHandler>();
        foreach (var effect in vfxes)
        {
            if (effect is null || effect.IsNull()) continue;
            effect.Stop();
            going.Add(effect);
            leaving.Add(effect);
        }
        if (going.Count == 0) return;
        var tween = Tweens.Value(1f, change.endSimulationMultiplier, change.duration, speed =>
            {
                foreach (var effect in going)
                {
                    if (effect.IsNull()) continue;
                    foreach (var system in effect.ParticleSystems)
                        if (!system.IsNull()) system.Main.SimulationSpeed = speed;
                }
            })
            .SetDelay(change.delay).SetId(this).SetTarget(this)
            .OnComplete(() =>
            {
                foreach (var effect in going)
                {
                    leaving.Remove(effect);
                    if (!effect.IsNull()) Destroy(effect.GameObject);
                }
            });
        if (change.curve is not null) tween.SetEase(change.curve);
        else tween.SetEase(Ease.Linear);
    }

    /// <summary>Stops and clears each star field there is.</summary>
    public void HideEffect()
    {
        foreach (var effect in new[] { FrontEffectHandler, MiddleEffectHandler, FrontSmallEffectHandler })
        {
            if (effect is null) continue;
            effect.Stop();
            effect.Clear();
        }
    }

    // A field is placed at the centre under its root, with an anchor changer so the transitions can zoom it about a
    // star. Fields are never given back to their pool (they go when replaced), so the changed pivot stays theirs.
    private PooledEffect MakeField(string name, Transform? root, Vector3? scale, bool withClear)
    {
        var handler = ParticleSystemManager.Instance.CreateSystem(name, true, CenterPoint, Quaternion.Identity, root ?? Transform, TransformMode.World, true);
        if (handler is null) return default;
        if (scale is { } s) handler.Transform.LocalScale = s;
        var anchor = handler.GetComponent<AnchorChanger>() ?? handler.GameObject.AddComponent<AnchorChanger>();
        anchor.childs.Clear();
        foreach (var child in handler.Transform.Children) anchor.childs.Add(child);
        handler.Play(true, withClear);
        return handler.Lease;
    }
}
