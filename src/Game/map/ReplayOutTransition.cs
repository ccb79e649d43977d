using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// Before a level is played again, its picture pulls back into the constellation's current star: it fades and
/// shrinks riding the star home, the level's background shrinks and fades into it, a warp and a star effect play.
/// With the black hole current (the endless stage) the picture fades into the hole, which takes its look again.
/// </summary>
public class ReplayOutTransition : TransitionBase
{
    public override void Initialize(Action? finishCallback)
    {
        base.Initialize(finishCallback);
        currentSettings = DataStorage.Instance.ReplayOutTransitionSettings.MeshOutTransitionData;
    }

    /// <summary>Every tween jumps to its end; the finish still comes at its time.</summary>
    public override void Deinitialize() => Tweens.Complete(this);

    public override void Play()
    {
        if (currentSettings is not ReplayOutTransitionSettings.MeshOutTransition record || map is null || map.IsNull())
        {
            Finish();
            return;
        }
        var constellation = currentConstellation is { } c && !c.IsNull() ? c : null;
        var mesh = currentMeshDeformation is { } m && !m.IsNull() ? m : null;
        constellation?.Show();
        globalBackgroundAnimation?.Show();
        TakePictureOutOfPlay(mesh);
        var hole = constellation is null && currentObject is BlackHole h && !h.IsNull() ? h : null;
        if (constellation is not null && mesh is not null) RideMeshOn(mesh, constellation.CurrentStar?.Transform ?? constellation.Transform);
        else if (hole is not null && mesh is not null) RideMeshOn(mesh, hole.ScaledTransform);
        Scheduler.Instance.CallMethodWithDelay(this, FinishStep, record.AnimationDuration, false);
        if (mesh is not null)
        {
            mesh.PlayAlphaAnimation(record.meshAlphaAnimation, false);
            var meshT = mesh.Transform;
            PlayTween(record.meshScale, s => meshT.LocalScale = s, meshT);
        }
        if (constellation is not null)
        {
            var ct = constellation.Transform;
            PlayTween(record.meshPosition, () => ct.LocalPosition, p => ct.LocalPosition = p, constellation.InitialPosition, ct);
            PlayConstellationLook(constellation, record, false);
        }
        if (hole is not null)
        {
            // The endless stage's hole comes back as after a win: the result screen shows it again, not an empty sky.
            var ht = hole.Transform;
            PlayTween(record.meshPosition, () => ht.LocalPosition, p => ht.LocalPosition = p, hole.InitialPosition, ht);
            FadeBlackHoleIn(hole);
            PlayBlackHoleLook(DataStorage.Instance.BlackHoleTransitionSettings.HideBlackHole);
        }
        var current = map.CurrentObject;
        if (current is not null && !current.IsNull())
        {
            var p = current.FocusPoint;
            PlayWarpVfx(TransitionType.Out, record.vfxWarpDelay, p, current.Transform, 1f);
        }
        PlayLeavingSurroundings(record);
        IngameBackgroundScaleAnimation(record);
        PlayVfx(record.afterMeshVfxDelay);
        RunVfxAnimation(record.frontStarsScale, record.middleStarsScale, record.frontSmallStarScale, record.frontStarsAlpha);
    }

    // The level's background shrinks into the current object and fades as it goes there.
    private void IngameBackgroundScaleAnimation(ConstellationTransitionSettings.MeshTransition record)
    {
        var background = ingameBackgroundAnimation;
        var current = map?.CurrentObject;
        if (background is null || background.IsNull()) return;
        var t = background.Transform;
        var shrink = t.TweenScale(CommonUtility.MINIMAL_SCALE, record.ingameScale.duration).SetDelay(record.ingameScale.delay).SetId(this);
        if (record.ingameScale.curve is not null) shrink.SetEase(record.ingameScale.curve);
        if (current is not null && !current.IsNull())
        {
            var target = current.FocusPoint;
            PlayTween(record.ingamePosition, () => t.Position, p => t.Position = p, target, t);
        }
        // Not the transition's: a cut-short play leaves this fade to run out.
        var fade = Tweens.Value(1f, 0f, record.ingameAlpha.duration, a =>
            {
                // By index: a foreach over the read-only list boxes its enumerator every frame.
                var elements = background.Objects;
                for (int i = 0; i < elements.Count; i++)
                    if (!elements[i].IsNull()) elements[i].Color = elements[i].Color.WithAlpha(a);
            })
            .SetDelay(record.ingameAlpha.delay).SetTarget(background);
        if (record.ingameAlpha.curve is not null) fade.SetEase(record.ingameAlpha.curve);
    }

    // After the delay, a star effect where the picture is then, under its unscaled root.
    private void PlayVfx(float delay)
    {
        var mesh = currentLevel?.LevelContentHandler is Field.LevelMeshHandler { MeshDeformation: { } m } && !m.IsNull() ? m : null;
        if (mesh is null) return;
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            if (mesh.IsNull()) return;
            var star = ParticleSystemManager.InstanceIfExist?.PlaySystemOnce(ParticleSystemKeys.FX_TRANSFORM_STAR_IN_MESH, mesh.Transform.Position, Quaternion.Identity, mesh.UnscaledRootTransform, TransformMode.World);
            // The replay takes the picture away while the star still plays on it.
            if (star is not null) mesh.HoldEffect(star.Lease);
        }, delay, false);
    }

    private void FinishStep() => FinishLeaving();
}
