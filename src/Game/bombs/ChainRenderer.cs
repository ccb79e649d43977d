using System.Numerics;
using Prismfall.App;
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
    private readonly Material lineMaterial;
    private readonly Material glowMaterial;
    private ParticleSystemHandler? lineEffect;
    // The tweens carry the effect as their identifier, as the effect's owner kills them; a chain without fire uses itself.
    private object tweenId;

    // Where the line's object goes when the chain is taken away; destroyed when none is given.
    private readonly Action<ChainRenderer>? giveBack;

    // This chain's fade-in and run, read by the steps below: made once, a handed-back chain object shows the next chain.
    private float beginTarget, endTarget, blurDelay, blurDuration, runTime;
    private Vector3 finish;
    private readonly Action<float> setLineAlpha, setGlow;
    private readonly Action startGlow, startRun;

    public ChainRenderer(LineRenderer lineRenderer, Material lineMaterial, Material glowMaterial, ChainsSettings settings, Action<ChainRenderer>? giveBack = null)
        : this(lineRenderer, lineMaterial, glowMaterial, giveBack) => Show(settings);

    /// <summary>One made ahead of its first chain: it waits taken away, until a chain shows it.</summary>
    internal ChainRenderer(LineRenderer lineRenderer, Material lineMaterial, Material glowMaterial, Action<ChainRenderer>? giveBack)
    {
        IsDestroyed = true;
        this.lineRenderer = lineRenderer;
        this.lineMaterial = lineMaterial;
        this.glowMaterial = glowMaterial;
        this.giveBack = giveBack;
        tweenId = this;
        setLineAlpha = SetLineAlpha;
        setGlow = SetGlow;
        startGlow = StartGlow;
        startRun = StartRun;
    }

    /// <summary>Shows the chain the line now spans: the line fades in, the glow after it, the fire starts running.</summary>
    internal void Show(ChainsSettings settings)
    {
        IsDestroyed = false;
        var line = lineRenderer!;
        var begin = line.GetPosition(0);
        var end = line.GetPosition(1);
        int startIndex = GameRandom.Range(0, 2);
        var start = startIndex == 0 ? begin : end;
        finish = startIndex == 0 ? end : begin;
        runTime = Vector3.Distance(begin, end) / MathF.Max(settings.LineEffectSpeed, 0.0001f);

        lineEffect = ParticleSystemManager.InstanceIfExist?.CreateSystem(ParticleSystemKeys.FX_JOINT_RUNNING_FIRE, true, start,
            Quaternion.Identity, line.Transform, TransformMode.World, true);
        if (lineEffect is not null)
        {
            lineEffect.Clear();
            lineEffect.Play(true, true);
        }
        tweenId = (object?)lineEffect ?? this;
        float wait = GameRandom.Range(settings.MinTimeForStartEffect, settings.MaxTimeForStartEffect);

        lineMaterial.Color = lineMaterial.Color.WithAlpha(0f);
        beginTarget = glowMaterial.GetFloat(BeginAlphaFactor);
        endTarget = glowMaterial.GetFloat(EndAlphaFactor);
        glowMaterial.SetFloat(BeginAlphaFactor, 0f);
        glowMaterial.SetFloat(EndAlphaFactor, 0f);

        blurDelay = settings.ShowBlurLineDelay;
        blurDuration = settings.ShowBlurLineDuration;
        Tweens.Value(0f, 1f, settings.ShowLineDuration, setLineAlpha).SetTarget(lineMaterial).SetDelay(settings.ShowLineDelay)
            .SetId(tweenId).OnComplete(startGlow);

        var sequence = Tweens.Sequence().AppendInterval(wait).SetId(tweenId);
        if (lineEffect is not null) sequence.AppendCallback(startRun);
    }

    private void SetLineAlpha(float alpha) => lineMaterial.Color = lineMaterial.Color.WithAlpha(alpha);

    private void StartGlow() => Tweens.Value(0f, 1f, blurDuration, setGlow).SetDelay(blurDelay).SetId(tweenId);

    private void SetGlow(float factor)
    {
        glowMaterial.SetFloat(BeginAlphaFactor, beginTarget * factor);
        glowMaterial.SetFloat(EndAlphaFactor, endTarget * factor);
    }

    private void StartRun()
    {
        var effect = lineEffect;
        if (effect.IsAlive()) effect!.Transform.TweenMove(finish, runTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetId(tweenId);
    }

    public LineRenderer? LineRenderer => lineRenderer;
    public ParticleSystemHandler? LineEffect => lineEffect;
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Takes the chain away: the fire goes back to its pool at once, then the line's object (with this renderer) is
    /// handed back for the next chain, or destroyed at the end of the frame (so the effect is never destroyed with it).
    /// </summary>
    public void DestroyChain()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        // The fire first: a destroy marks the line's whole subtree at once, the fire with it.
        Tweens.Kill(tweenId);
        if (lineEffect.IsAlive()) ObjectPoolHelper.ReturnToPool(lineEffect!.GameObject);
        lineEffect = null;
        if (!lineRenderer.IsAlive()) return;
        if (giveBack is not null)
        {
            giveBack(this);
            return;
        }
        var content = ContentManager.InstanceIfExist;
        if (content is not null) content.DestroyObject(lineRenderer!.GameObject, 0f);
    }
}
