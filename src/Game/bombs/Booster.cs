using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// A bubble on the field with a bomb (or a gem) and a count inside. It rises in with its appear clip, then floats in
/// its idle loop; a bomb's touch or an explosion in reach bursts it, and the level grants what it holds.
/// </summary>
public sealed class Booster : Behaviour
{
    public BoosterType boosterType;
    /// <summary>Radius of the bubble for an explosion's reach, units.</summary>
    public float boosterRadius = 50f;
    public string blueBombIdleEffectSortingLayerName = SortingLayerKeys.Default;
    public ClipPlayer? bubbleSkeletonAnimation;
    public string bubbleIdleAnimationName = "idle";
    public string bubbleAppearAnimationName = "appear";
    /// <summary>Optional: played on the art while a cleared bubble scales out.</summary>
    public string bubbleBurstAnimationName = "burst";
    /// <summary>The holder the picture follows while the bubble appears.</summary>
    public Transform? appearAnimationTransform;
    /// <summary>The holder the picture follows while the bubble floats; the appear effect plays here.</summary>
    public Transform? idleAnimationTransform;
    /// <summary>The bomb's (or gem's) picture inside the bubble.</summary>
    public Transform? bombTransform;
    public WorldText? countText;
    public Transform? countRoot;
    public float countRootScaleDuration = 0.5f;
    public float countRootScaleDelay = 0.5f;
    public AnimationCurve? countRootScaleCurve;

    private ParticleSystemHandler? idleEffect;
    // The effects under the bubble's art go back to their pools when it goes, instead of being destroyed with it.
    private PooledEffect idleLease, appearingLease;
    private Vector3 boosterCachedScale = Vector3.One;
    private Vector3 boosterCountDefaultScale = Vector3.One;
    private readonly Subscriptions clipSubscriptions = new();

    public BoosterType BoosterType => boosterType;
    public float BoosterRadius => boosterRadius;
    public int AddedCount { get; set; }
    public ParticleSystemHandler? IdleEffect => idleEffect;

    public static BombType BombTypeByBoosterType(BoosterType boosterType) => boosterType switch
    {
        BoosterType.RedBomb => BombType.Red,
        BoosterType.GreenBomb => BombType.Green,
        BoosterType.BlueBomb => BombType.Blue,
        BoosterType.VioletBomb => BombType.Violet,
        BoosterType.PremiumBomb => BombType.Premium,
        _ => BombType.None,
    };

    /// <summary>The level whose field the bubble is on (its burst plays under it); none for a bubble made alone.</summary>
    public Level? Level { get; set; }

    /// <summary>Shows the count, hides the bubble at the least scale and starts its appearance after the delay.</summary>
    public void Initialize(BoosterInfo boosterInfo, float appearDelay)
    {
        AddedCount = boosterInfo.bombsCount;
        if (countText.IsAlive()) countText!.Text = AddedCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        AttachPicture(appearAnimationTransform);
        boosterCachedScale = Transform.LocalScale;
        if (countRoot.IsAlive())
        {
            boosterCountDefaultScale = countRoot!.LocalScale;
            countRoot.LocalScale = new Vector3(0f, 0f, boosterCountDefaultScale.Z);
        }
        Transform.LocalScale = CommonUtility.MINIMAL_SCALE;

        if (boosterType == BoosterType.BlueBomb && bombTransform.IsAlive())
        {
            idleEffect = ParticleSystemManager.InstanceIfExist?.CreateSystem(ParticleSystemKeys.FX_BLUE_BOMB_IDLE_BUBBLE, true, Vector3.Zero,
                Quaternion.Identity, bombTransform, TransformMode.Local, true);
            if (idleEffect is not null)
            {
                idleEffect.Transform.LocalScale = Vector3.One;
                idleEffect.ChangeSortingLayer(blueBombIdleEffectSortingLayerName);
                idleEffect.Play(true, true);
                idleLease = idleEffect.Lease;
            }
        }

        if (countRoot.IsAlive())
        {
            var count = countRoot!.TweenScale(boosterCountDefaultScale, countRootScaleDuration).SetDelay(countRootScaleDelay).SetId(this);
            if (countRootScaleCurve is { Length: > 0 } curve) count.SetEase(curve);
        }
        Tweens.Sequence().AppendInterval(MathF.Max(appearDelay, 0.01f)).AppendCallback(Appear).AppendInterval(0.01f).SetId(this);
    }

    /// <summary>Bursts the bubble where it is: the burst effect, the object's destruction at the end of the frame, the sound.</summary>
    public void DestroyBooster()
    {
        var sound = SoundsSettingsContainer.Instance?.BoosterExplosionSoundByBoosterType(boosterType);
        var level = Level;
        ParticleSystemManager.InstanceIfExist?.PlaySystemOnce(ParticleSystemKeys.FX_BOOSTER_EXPLOSION, Transform.Position, Quaternion.Identity,
            level.IsAlive() ? level!.Transform : null, TransformMode.World);
        DestroyObject(0f);
        if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, false);
    }

    /// <summary>Scales the bubble to nothing over the duration after the delay, then destroys it.</summary>
    public void Disappear(float duration, AnimationCurve? curve, float delay)
    {
        var tween = Transform.TweenScale(Vector3.Zero, duration).SetDelay(delay).SetId(this).OnStart(PlayBurst).OnComplete(() => DestroyObject(0f));
        if (curve is { Length: > 0 }) tween.SetEase(curve);
    }

    /// <summary>Shows or hides the art and the picture; the collider stays.</summary>
    public void SetVisualEnable(bool shouldEnable)
    {
        if (bubbleSkeletonAnimation.IsAlive()) bubbleSkeletonAnimation!.GameObject.SetActive(shouldEnable);
        if (bombTransform.IsAlive()) bombTransform!.GameObject.SetActive(shouldEnable);
    }

    protected override void OnEnable()
    {
        if (clipSubscriptions.Count > 0 || bubbleSkeletonAnimation.IsNull()) return;
        clipSubscriptions.Listen<ClipPlayer, Action<string>>(bubbleSkeletonAnimation!, ClipStarted, static (s, h) => s.OnClipStart += h,
            static (s, h) => s.OnClipStart -= h);
        clipSubscriptions.Listen<ClipPlayer, Action<string>>(bubbleSkeletonAnimation!, ClipCompleted, static (s, h) => s.OnClipComplete += h,
            static (s, h) => s.OnClipComplete -= h);
    }

    protected override void OnDisable()
    {
        clipSubscriptions.Clear();
        Tweens.Kill(this);
    }

    private void Appear()
    {
        if (idleAnimationTransform.IsAlive())
        {
            var effect = ParticleSystemManager.InstanceIfExist?.CreateSystem(ParticleSystemKeys.FX_BUBBLE_APPEARING, false, Vector3.Zero,
                Quaternion.Identity, idleAnimationTransform, TransformMode.Local, true);
            if (effect is not null)
            {
                effect.Transform.LocalScale = Vector3.One;
                effect.Play(true, true);
                appearingLease = effect.Lease;
            }
        }
        if (bubbleSkeletonAnimation.IsAlive())
        {
            bubbleSkeletonAnimation!.Play(bubbleAppearAnimationName, false);
            bubbleSkeletonAnimation.Advance(0f);
        }
        else Transform.LocalScale = boosterCachedScale;
        var sound = SoundsSettingsContainer.Instance?.BoosterAppearSoundByBoosterType(boosterType);
        if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, false);
    }

    private void ClipStarted(string name)
    {
        if (name == bubbleAppearAnimationName) Transform.LocalScale = boosterCachedScale;
    }

    private void ClipCompleted(string name)
    {
        if (name != bubbleAppearAnimationName) return;
        AttachPicture(idleAnimationTransform);
        bubbleSkeletonAnimation?.Play(bubbleIdleAnimationName, true);
    }

    private void PlayBurst()
    {
        if (bubbleSkeletonAnimation.IsAlive() && bubbleSkeletonAnimation!.HasClip(bubbleBurstAnimationName))
            bubbleSkeletonAnimation.Play(bubbleBurstAnimationName, false);
    }

    private void AttachPicture(Transform? holder)
    {
        if (bombTransform.IsNull() || holder.IsNull()) return;
        bombTransform!.SetParent(holder, false);
        bombTransform.LocalPosition = Vector3.Zero;
    }

    private void DestroyObject(float delay)
    {
        appearingLease.ReturnToPool();
        idleLease.ReturnToPool();
        appearingLease = idleLease = default;
        idleEffect = null;
        var content = ContentManager.InstanceIfExist;
        if (content is not null) content.DestroyObject(GameObject, delay);
        else Destroy(GameObject, delay);
    }
}
