using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// The visual of one chain: a line between the two bombs, a glow along it that fades in after the line, and a spark of
/// fire running back and forth on it.
/// </summary>
public sealed class ChainRenderer
{
    public const string BeginAlphaFactor = "_BeginAlphaFactor";
    public const string EndAlphaFactor = "_EndAlphaFactor";

    private readonly LineRenderer? lineRenderer;
    private readonly ParticleSystemHandler? lineEffect;
    // The tweens carry the effect as their identifier, as the effect's owner kills them; a chain without fire uses itself.
    private readonly object tweenId;

    // Where the line's object goes when the chain is taken away; destroyed when none is given.
    private readonly Action<GameObject>? giveBack;

    public ChainRenderer(LineRenderer lineRenderer, Material lineMaterial, Material glowMaterial, ChainsSettings settings, Action<GameObject>? giveBack = null)
    {
        this.lineRenderer = lineRenderer;
        this.giveBack = giveBack;
        var begin = lineRenderer.GetPosition(0);
        var end = lineRenderer.GetPosition(1);
        int startIndex = GameRandom.Range(0, 2);
        var start = startIndex == 0 ? begin : end;
        var finish = startIndex == 0 ? end : begin;
        float runTime = Vector3.Distance(begin, end) / MathF.Max(settings.LineEffectSpeed, 0.0001f);

        lineEffect = ParticleSystemManager.InstanceIfExist?.CreateSystem(ParticleSystemKeys.FX_JOINT_RUNNING_FIRE, true, start,
            Quaternion.Identity, lineRenderer.Transform, TransformMode.World, true);
        if (lineEffect is not null)
        {
            lineEffect.Clear();
            lineEffect.Play(true, true);
        }
        tweenId = (object?)lineEffect ?? this;
        float wait = GameRandom.Range(settings.MinTimeForStartEffect, settings.MaxTimeForStartEffect);

        lineMaterial.Color = lineMaterial.Color.WithAlpha(0f);
        float beginTarget = glowMaterial.GetFloat(BeginAlphaFactor);
        float endTarget = glowMaterial.GetFloat(EndAlphaFactor);
        glowMaterial.SetFloat(BeginAlphaFactor, 0f);
        glowMaterial.SetFloat(EndAlphaFactor, 0f);

        float blurDelay = settings.ShowBlurLineDelay, blurDuration = settings.ShowBlurLineDuration;
        lineMaterial.TweenFade(1f, settings.ShowLineDuration).SetDelay(settings.ShowLineDelay).SetId(tweenId).OnComplete(() =>
            Tweens.Value(0f, 1f, blurDuration, factor =>
            {
                glowMaterial.SetFloat(BeginAlphaFactor, beginTarget * factor);
                glowMaterial.SetFloat(EndAlphaFactor, endTarget * factor);
            }).SetDelay(blurDelay).SetId(tweenId));

        var effect = lineEffect;
        var sequence = Tweens.Sequence().AppendInterval(wait).SetId(tweenId);
        if (effect is not null)
            sequence.AppendCallback(() =>
            {
                if (effect.IsAlive()) effect.Transform.TweenMove(finish, runTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetId(tweenId);
            });
    }

    public LineRenderer? LineRenderer => lineRenderer;
    public ParticleSystemHandler? LineEffect => lineEffect;
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Takes the chain away: the fire goes back to its pool at once, then the line's object is handed back for the next
    /// chain, or destroyed at the end of the frame (so the effect is never destroyed with it).
    /// </summary>
    public void DestroyChain()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        // The fire first: a destroy marks the line's whole subtree at once, the fire with it.
        Tweens.Kill(tweenId);
        if (lineEffect.IsAlive()) ObjectPoolHelper.ReturnToPool(lineEffect!.GameObject);
        if (!lineRenderer.IsAlive()) return;
        if (giveBack is not null)
        {
            giveBack(lineRenderer!.GameObject);
            return;
        }
        var content = ContentManager.InstanceIfExist;
        if (content is not null) content.DestroyObject(lineRenderer!.GameObject, 0f);
    }
}
