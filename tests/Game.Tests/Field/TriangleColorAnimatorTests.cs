using System.Numerics;
using Prismfall.Engine;
using Prismfall.Engine.Tweening;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Field;

/// <summary>The triangles' colour animations run outside the tween list but on a tween's clock and rules.</summary>
public sealed class TriangleColorAnimatorTests
{
    private static readonly Color Base = new(0.4f, 0.5f, 0.6f, 1f);

    private static MeshTriangle Make(HeadlessHost host)
    {
        _ = host;
        _ = Scheduler.Instance;
        var t = FieldTemplates.CreateMeshTriangle(null)!;
        t.Initialize(3, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 10, 0), Base, Base, Base);
        return t;
    }

    // A flash that rises and falls back, read over a length that is not one.
    private static AnimationCurve RiseAndFall() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));

    [Theory]
    [InlineData(0.3f, 0f, false)]
    [InlineData(0.25f, 0.025f, true)]
    [InlineData(0.2f, 0.1f, false)]
    [InlineData(0f, 0.05f, false)]
    public void AFadeInMatchesTheSameTweenFrameByFrame(float duration, float delay, bool curved)
    {
        using var host = new HeadlessHost();
        var t = Make(host);
        var curve = curved ? RiseAndFall() : null;
        t.initialFlashDuration = duration;
        t.initialFlashCurve = curve;
        t.InitialFlashing(delay);
        // The same animation as a tween on a plain value, made at the same moment.
        var shadow = t.MeshColor;
        var tween = Tweens.To(() => shadow, v => shadow = v, Base, duration).SetDelay(MathF.Max(delay, 0.01f));
        if (curve is not null) tween.SetEase(curve);
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            Assert.Equal(shadow, t.MeshColor);
        }
        // Nothing is left running once every animation is over.
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, TriangleColorAnimator.Instance.Count);
    }

    [Fact]
    public void ANewFlashEndsTheOldOneAndTheDestroyFadeCallsBackOnce()
    {
        using var host = new HeadlessHost();
        var t = Make(host);
        var only = Make(host);
        t.idleFlashCurve = null;
        t.idleFlashContrast = 3f;
        t.preExplosionCurve = only.preExplosionCurve = null;
        t.IdleFlashing();
        host.Step(3);
        t.PreExplosionFlashing();
        only.PreExplosionFlashing();
        host.Step(60);
        // Nothing of the idle flash is left: the triangle ends where one that only had the second flash does.
        Assert.Equal(only.MeshColor, t.MeshColor);

        int finished = 0;
        t.fadeDestroyDuration = 0.2f;
        t.EffectDamage(_ => finished++, 0f);
        host.StepSeconds(0.5f);
        Assert.Equal(1, finished);
        Assert.Equal(0f, t.MeshColor.A, 5);
    }

    [Fact]
    public void ADisabledTriangleStopsWhereItIsAndNeverFinishes()
    {
        using var host = new HeadlessHost();
        var t = Make(host);
        int finished = 0;
        t.fadeDestroyDuration = 0.3f;
        t.EffectDamage(_ => finished++, 0f);
        host.Step(6);
        t.GameObject.SetActive(false);
        var stopped = t.MeshColor;
        host.StepSeconds(0.5f);
        Assert.Equal(0, finished);
        Assert.Equal(stopped, t.MeshColor);
    }

    [Fact]
    public void KillingEveryTweenEndsTheAnimationsAndTheNextOneStillRuns()
    {
        using var host = new HeadlessHost();
        var t = Make(host);
        t.preExplosionCurve = null;
        t.PreExplosionFlashing();
        host.Step(2);
        Tweens.KillAll();
        var held = t.MeshColor;
        host.Step(30);
        Assert.Equal(held, t.MeshColor);

        t.ChangeAnimatedColor(Color.White, 0.1f, true, null);
        host.Step(30);
        Assert.Equal(Color.White, t.MeshColor);
    }
}
