using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.Map;

namespace Prismfall.Field;

// The finale of a won picture. Every step starts in the one call; their own delays decide when each shows. Steps
// that run later check what they touch: the picture, its grid and its effects may be gone by then. The finale starts
// in the middle of play (the won picture's last blast): its steps and their delayed calls are made with the
// controller, and what a step needs of the finale under way is kept in fields, set as the finale starts.
public sealed partial class MeshVisualAfterLevelController
{
    private readonly Action playBrokeEffect, pushEffectsOut, playWarp, playStarOnPicture, playStarOnMap;
    private readonly Action<Vector3> scaleBlurLines, scaleFrontStars, scaleMiddleStars, scaleSmallStars;
    private readonly Action<float> wideGlow, fadeGrid, fadeFrontStars, fadeBackground;
    // One call a star effect over the picture, and where it goes (made with the level's picture, grown if a finale
    // has more points).
    private Action[] effectOnMeshSteps = Array.Empty<Action>();
    private Vector3[] effectOnMeshPlaces = Array.Empty<Vector3>();
    private Vector3 finalePicture;
    private Transform? finaleSpawn;
    private GlobalMap? finaleMap;
    private string? finaleStarKey;
    private Transform? finaleFocus;
    private float finaleSecondStarScale;
    private ParticleSystemHandler? finaleFront, finaleMiddle, finaleSmall;
    private BackgroundAnimation? finaleBackground;

    public MeshVisualAfterLevelController()
    {
        playBrokeEffect = PlayBrokeEffect;
        pushEffectsOut = PushEffectsOut;
        playWarp = PlayWarpVfx;
        playStarOnPicture = PlayStarOnPicture;
        playStarOnMap = PlayStarOnMap;
        scaleBlurLines = ScaleBlurLines;
        scaleFrontStars = v => CommonUtility.ChangeClampedScale(finaleFront, v);
        scaleMiddleStars = v => CommonUtility.ChangeClampedScale(finaleMiddle, v);
        scaleSmallStars = v => CommonUtility.ChangeClampedScale(finaleSmall, v);
        wideGlow = WideGlow;
        fadeGrid = FadeGrid;
        fadeFrontStars = a => EffectAlpha.Set(finaleFront, a);
        fadeBackground = FadeBackground;
    }

    /// <summary>Makes the finale's calls for <paramref name="count"/> star effects over the picture ahead of the win.</summary>
    public void MakeEffectStepsAhead(int count)
    {
        if (effectOnMeshSteps.Length >= count) return;
        int from = effectOnMeshSteps.Length;
        Array.Resize(ref effectOnMeshSteps, count);
        Array.Resize(ref effectOnMeshPlaces, count);
        for (int i = from; i < count; i++)
        {
            int index = i;
            effectOnMeshSteps[i] = () => PlayEffectOnMesh(index);
        }
        effectsOnMesh.EnsureCapacity(count);
    }

    /// <summary>An authored broke effect template's copy goes after this long; the effect file's goes back to its pool.</summary>
    public const float BrokeEffectLifetime = 5f;

    /// <summary>Where the finale's star effects go (offsets from the picture's place); the level's own when not set.</summary>
    public IReadOnlyList<Vector3>? EffectPositions { get; set; }

    private IReadOnlyList<Vector3>? FinalePositions
        => EffectPositions ?? (LevelsManager.InstanceIfExist?.ActiveLevel?.levelSettings as LevelSettings)?.effectsOnTriagnlePointsPositions;

    /// <summary>
    /// The finale; <paramref name="onFinished"/> runs when the picture has shrunk away. With the level's map, the map
    /// takes part: its star fields settle back, a warp shows at the map object, the won star lights and the level's
    /// background shrinks into it.
    /// </summary>
    public void PlayMeshBrokeEffect(Action? onFinished, GlobalMap? map = null)
    {
        var s = afterMeshCompletelyBrokeSettings;
        var scheduler = Scheduler.Instance;

        scheduler.CallWithDelay(this, playBrokeEffect, s.meshBrokeEffectDelay, false);
        SoundManager.InstanceIfExist?.PlaySound(CompleteSound, false, false);

        // Glow lines stretch.
        var blur = Tweens.Value(Vector3.One, s.blurEndScale, s.blurScaleDuration, scaleBlurLines).SetDelay(s.blurScaleDelay).SetId(this).SetTarget(this);
        if (s.blurScaleCurve is { Length: > 0 }) blur.SetEase(s.blurScaleCurve);

        // The grid flares to the finale colours; the fade made after it wins where both run in one frame.
        var glow = Tweens.Value(0f, 1f, s.gridChangeColorDuration, wideGlow).SetId(this).SetTarget(this);
        if (s.gridChangeColorCurve is { Length: > 0 }) glow.SetEase(s.gridChangeColorCurve);
        Tweens.Value(0f, 1f, s.fadeDuration, fadeGrid).SetDelay(s.fadeDelay).SetEase(Ease.Linear).SetId(this).SetTarget(this);

        var root = meshDeformation?.RootTransform ?? Transform;
        var shrink = root.TweenScale(Vector3.Zero, s.meshScaleDuration).SetDelay(s.meshScaleDelay).SetId(this);
        if (onFinished is not null) shrink.OnComplete(onFinished);

        PlayEffectsOnMesh();
        if (map is not null && !map.IsNull()) PlayMapSteps(map);
    }

    private void PlayMapSteps(GlobalMap map)
    {
        var s = afterMeshCompletelyBrokeSettings;
        var hide = DataStorage.Instance.ConstellationTransitionSettings.HideMeshTransition;
        var starKey = DataStorage.Instance.ConstellationVisualSettings.CurrentStarAppearAfterMeshBrokeEffect;
        var current = map.CurrentObject;
        var focus = current is null || current.IsNull() ? null : current.ScaledTransform;
        var scheduler = Scheduler.Instance;
        finaleMap = map;
        finaleStarKey = starKey;
        finaleFocus = focus;
        finaleSecondStarScale = s.secondStarScaleMultiplier;

        PlayVfxStarsAnimation(map, hide);
        scheduler.CallWithDelay(this, playWarp, hide.vfxWarpDelay, false);
        scheduler.CallWithDelay(this, playStarOnPicture, s.starAppearDelay, false);
        // Owned by the star it lights, as the star outlives this picture.
        if (current is { ObjectType: GalaxyObjectType.Constellation } && focus is not null)
            scheduler.CallWithDelay(focus, playStarOnMap, s.secondStarAppearDelay, false);
        IngameBackgroundScaleAnimation(map, hide);
    }

    private void PlayStarOnPicture()
    {
        var mesh = meshDeformation;
        if (string.IsNullOrEmpty(finaleStarKey) || mesh.IsNull()) return;
        var first = PictureEffects.PlayOnce(finaleStarKey, mesh!.Transform.Position, mesh.UnscaledRootTransform);
        if (first is not null) first.Transform.LocalScale = Vector3.One;
    }

    private void PlayStarOnMap()
    {
        var focus = finaleFocus;
        if (focus is null || focus.GameObject.IsNull()) return;
        var lit = PictureEffects.PlayOnce(finaleStarKey, focus.Position, focus);
        if (lit is not null) lit.Transform.LocalScale *= finaleSecondStarScale;
        SoundManager.InstanceIfExist?.PlaySound(AudioKeys.InGame.STAR_ACTIVE, false, false);
    }

    // The star fields settle from their in-level size back to the map's.
    private void PlayVfxStarsAnimation(GlobalMap map, ConstellationTransitionSettings.MeshTransition hide)
    {
        // The setters read these: each was the map's when the finale started.
        finaleFront = map.FrontEffectHandler;
        finaleMiddle = map.MiddleEffectHandler;
        finaleSmall = map.FrontSmallEffectHandler;
        if (finaleFront is { } front)
        {
            PlayTween(hide.frontStarsScale, scaleFrontStars, front);
            PlayTween(hide.frontStarsAlpha, fadeFrontStars, front);
        }
        if (finaleMiddle is { } middle) PlayTween(hide.middleStarsScale, scaleMiddleStars, middle);
        if (finaleSmall is { } small) PlayTween(hide.frontSmallStarScale, scaleSmallStars, small);
    }

    private void PlayTween(ScaleAnimation? record, Action<Vector3>? setter, EngineObject target)
    {
        if (record is null || setter is null) return;
        var tween = Tweens.Value(record.beginValue, record.endValue, record.duration, setter).SetDelay(record.delay).SetId(this).SetTarget(target);
        if (record.curve is not null) tween.SetEase(record.curve);
    }

    private void PlayTween(AlphaAnimation? record, Action<float>? setter, EngineObject target)
    {
        if (record is null || setter is null) return;
        var tween = Tweens.Value(record.beginValue, record.endValue, record.duration, setter).SetDelay(record.delay).SetId(this).SetTarget(target);
        if (record.curve is not null) tween.SetEase(record.curve);
    }

    private void PlayWarpVfx()
    {
        var map = finaleMap;
        var current = map is null || map.IsNull() ? null : map.CurrentObject;
        if (current is null || current.IsNull()) return;
        var centre = new Vector3(map!.CenterPoint.X, map.CenterPoint.Y, TransitionBase.VfxWarpZOffset);
        var warp = ParticleSystemManager.Instance.CreateSystem(ParticleSystemKeys.FX_WARP, false, centre, Quaternion.Identity, null, TransformMode.World, true);
        if (warp is null) return;
        warp.Transform.Position = current.FocusPoint;
        warp.Transform.LocalScale = Vector3.One;
        warp.Play(true, true);
        TransformFollower.On(warp.GameObject).Initialize(current.Transform, 1f);
    }

    // The level's background shrinks into the map object, moving there as it fades.
    private void IngameBackgroundScaleAnimation(GlobalMap map, ConstellationTransitionSettings.MeshTransition hide)
    {
        var background = map.CurrentIngameBackground;
        var current = map.CurrentObject;
        if (background is null || background.IsNull()) return;
        var t = background.Transform;
        var scale = t.TweenScale(CommonUtility.MINIMAL_SCALE, hide.ingameScale.duration).SetDelay(hide.ingameScale.delay).SetId(this);
        if (hide.ingameScale.curve is not null) scale.SetEase(hide.ingameScale.curve);
        if (current is not null && !current.IsNull())
        {
            var move = t.TweenMove(current.FocusPoint, hide.ingamePosition.duration).SetDelay(hide.ingamePosition.delay).SetId(this);
            if (hide.ingamePosition.curve is not null) move.SetEase(hide.ingamePosition.curve);
        }
        finaleBackground = background;
        var fade = Tweens.Value(1f, 0f, hide.ingameAlpha.duration, fadeBackground).SetDelay(hide.ingameAlpha.delay).SetTarget(background);
        if (hide.ingameAlpha.curve is not null) fade.SetEase(hide.ingameAlpha.curve);
    }

    private void FadeBackground(float a)
    {
        // By index: a foreach over the read-only list boxes its enumerator every frame.
        var elements = finaleBackground!.Objects;
        for (int i = 0; i < elements.Count; i++)
            if (!elements[i].IsNull()) elements[i].Color = elements[i].Color.WithAlpha(a);
    }

    private void PlayBrokeEffect()
    {
        var mesh = meshDeformation;
        if (mesh.IsNull()) return;
        var root = mesh!.RootTransform;
        MeshBrokeEffect? effect;
        if (afterMeshCompletelyBrokeSettings.meshBrokeEffectPrefab is { } template && !template.IsNull())
        {
            effect = Instantiate(template, root);
            Destroy(effect.GameObject, BrokeEffectLifetime);
        }
        else
        {
            var handler = PictureEffects.Create(MeshBrokeEffect.DefaultEffectName, false, root.Position, root);
            if (handler is null) return;
            effect = handler.GetComponent<MeshBrokeEffect>() ?? MeshBrokeEffect.Attach(handler.GameObject);
            brokeEffect = handler.Lease;
        }
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.SetCurrentMeshShape(mesh);
        effect.Play();
    }

    private void ScaleBlurLines(Vector3 scale)
    {
        var grid = gridRenderer;
        if (grid.IsNull()) return;
        var lines = grid!.CurrentBlurLines;
        for (int i = 0; i < lines.Count; i++)
            lines[i].SetLocalScale(scale);
    }

    private void WideGlow(float x)
    {
        var rows = gridRenderer.IsNull() ? null : gridRenderer!.ColoredGridAlphaData;
        if (rows is null) return;
        var s = afterMeshCompletelyBrokeSettings;
        foreach (var row in rows.chances)
        {
            if (row.material is { } line)
            {
                var c = Color.LerpUnclamped(row.startColor, s.gridChangeColor, x);
                line.SetColor(MeshGridRenderer.LINE_BEGIN_COLOR_NAME, c);
                line.SetColor(MeshGridRenderer.LINE_END_COLOR_NAME, c);
            }
            if (row.glowMaterial is { } glow)
            {
                glow.SetColor(MeshGridRenderer.GLOW_BEGIN_COLOR_NAME, Color.LerpUnclamped(row.glowStartColor, s.gridGlowChangeBeginColor, x));
                glow.SetColor(MeshGridRenderer.GLOW_END_COLOR_NAME, Color.LerpUnclamped(row.glowEndColor, s.gridGlowChangeEndColor, x));
                glow.SetFloat(MeshGridRenderer.GLOW_LINE_BEGIN_ALPHA_NAME, row.beginGlowAlpha + (s.finishBeginGlowAlpha - row.beginGlowAlpha) * x);
                glow.SetFloat(MeshGridRenderer.GLOW_LINE_END_ALPHA_NAME, row.endGlowAlpha + (s.finishEndGlowAlpha - row.endGlowAlpha) * x);
            }
        }
    }

    private void FadeGrid(float x)
    {
        var s = afterMeshCompletelyBrokeSettings;
        var rows = gridRenderer.IsNull() ? null : gridRenderer!.ColoredGridAlphaData;
        if (rows is not null)
        {
            var lineEnd = s.gridChangeColor.WithAlpha(0f);
            var glowEnd = s.gridGlowChangeBeginColor.WithAlpha(0f);
            foreach (var row in rows.chances)
            {
                if (row.material is { } line)
                {
                    var c = Color.LerpUnclamped(s.gridChangeColor, lineEnd, x);
                    line.SetColor(MeshGridRenderer.LINE_BEGIN_COLOR_NAME, c);
                    line.SetColor(MeshGridRenderer.LINE_END_COLOR_NAME, c);
                }
                row.glowMaterial?.SetColor(MeshGridRenderer.GLOW_BEGIN_COLOR_NAME, Color.LerpUnclamped(s.gridGlowChangeBeginColor, glowEnd, x));
            }
        }
        // Never quite 0: a zero scale would leave the stars' transforms without an inverse.
        NodeStarsScale = MathF.Max(1f - x, CommonUtility.MINIMAL_SCALE_MULTIPLIER);
        if (nodeStarsHandler is null) return;
        foreach (var star in nodeStarsHandler.VfxHandlers)
            if (!star.IsNull()) star.Transform.LocalScale = new Vector3(NodeStarsScale);
    }

    /// <summary>The node stars' scale the grid's fade set last (1 before it).</summary>
    public float NodeStarsScale { get; private set; } = 1f;

    private void PlayEffectsOnMesh()
    {
        var positions = FinalePositions;
        effectsOnMesh.Clear();
        var mesh = meshDeformation;
        if (positions is null || positions.Count == 0 || mesh.IsNull()) return;
        var s = afterMeshCompletelyBrokeSettings;
        var picture = LevelsManager.InstanceIfExist?.ActiveLevel?.MeshPosition ?? mesh!.Transform.Position;
        var spawn = mesh!.StarEffectsSpawnTransform;
        var scheduler = Scheduler.Instance;
        finalePicture = picture;
        finaleSpawn = spawn;

        scheduler.CallWithDelay(this, pushEffectsOut, s.effectsOffsetDelay, false);

        var spin = spawn.TweenRotate(new Vector3(0f, 0f, 360f), s.effectsRoundRotateDuration, RotateMode.FastBeyond360)
            .SetLoops(-1, LoopType.Incremental).SetDelay(s.effectsRotateDelay).SetId(this);
        if (s.effectsRotateCurve is { Length: > 0 }) spin.SetEase(s.effectsRotateCurve);

        MakeEffectStepsAhead(positions.Count);
        for (int i = 0; i < positions.Count; i++)
        {
            effectOnMeshPlaces[i] = positions[i] + picture;
            scheduler.CallWithDelay(this, effectOnMeshSteps[i], s.delayEffectsOnMesh + i * s.delayBetweenEffectsOnMesh, false);
        }
    }

    private void PlayEffectOnMesh(int index)
    {
        var spawn = finaleSpawn;
        if (spawn.IsNull()) return;
        var effect = PictureEffects.PlayOnce(afterMeshCompletelyBrokeSettings.RandomStarsEffectKey, effectOnMeshPlaces[index], spawn);
        if (effect is not null) effectsOnMesh.Add(effect.Lease);
    }

    // Only the effects made so far go out; later ones stay where they are made and turn with the spin.
    private void PushEffectsOut()
    {
        var picture = finalePicture;
        var s = afterMeshCompletelyBrokeSettings;
        foreach (var lease in effectsOnMesh)
        {
            // Played out and handed to someone else meanwhile: not this finale's to move.
            if (!lease.IsCurrent) continue;
            var effect = lease.Handler!;
            var p = effect.Transform.Position;
            var direction = new Vector3(p.X - picture.X, p.Y - picture.Y, 0f);
            direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitY;
            var target = picture + direction * GameRandom.Range(s.minEffectsOffset, s.maxEffectsOffset);
            target.Z = p.Z;
            var move = effect.Transform.TweenMove(target, s.effectsOffsetDuration).SetId(this);
            if (s.effectsOffsetCurve is { Length: > 0 }) move.SetEase(s.effectsOffsetCurve);
        }
    }
}
