using System.Numerics;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Controls;

/// <summary>The small image of one bomb type flying to the HUD, with a particle trail that outlives its picture.</summary>
public class BoosterBombView : Behaviour
{
    public BombType bombType;
    /// <summary>The picture part; hidden on arrival while the trail fades.</summary>
    public Transform? imagesParentTransform;
    public Transform? trailEffectTransform;

    [NonSerialized] private ParticleSystemHandler? trailEffectHandler;

    public BombType BombType => bombType;
    public ParticleSystemHandler? TrailEffectHandler => trailEffectHandler;
    public bool IsViewEnabled => imagesParentTransform.IsAlive() && imagesParentTransform!.GameObject.ActiveSelf;

    public virtual void Initialize()
    {
        if (trailEffectHandler.IsAlive()) return;
        trailEffectHandler = ParticleSystemManager.InstanceIfExist?.CreateSystem(ParticleSystemKeys.FX_BOOSTER_TRAIL, true, Vector3.Zero,
            Quaternion.Identity, Transform, TransformMode.Local, true);
        trailEffectHandler?.Play(true, true);
    }

    /// <summary>Shows or hides the picture; the trail keeps running.</summary>
    public virtual void SetEnabled(bool isEnabled)
    {
        if (imagesParentTransform.IsAlive()) CommonUtility.SetObjectActive(imagesParentTransform!.GameObject, isEnabled);
    }

    public virtual void Deinitialize()
    {
        if (trailEffectHandler.IsAlive()) ObjectPoolHelper.ReturnToPool(trailEffectHandler!.GameObject);
        trailEffectHandler = null;
    }
}
