/*
 * Covers the tween records that hold a begin value, an end value, a duration and a delay, together
 * with the colour fader and the wiggle settings used by effects. A record's Play feeds values to a
 * setter as the host is stepped, and the object passed with it is the handle by which Tweens.Kill
 * can stop it. The other tests need no stepping: they compare computed values directly or read the
 * authored assets.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Fx;

public sealed class TweenRecordTests : IDisposable
{
    private readonly FxWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void ARecordsTimeIsItsDurationAndDelay()
    {
        // The tolerance absorbs float rounding in 0.4 + 0.1.
        Assert.Equal(0.5f, new CommonAnimation { duration = 0.4f, delay = 0.1f }.Time, 0.0001f);
        Assert.Equal(0.5f, new FactorAnimation { duration = 0.4f, delay = 0.1f }.Time, 0.0001f);
        Assert.Equal(0.5f, new ScaleAnimation { duration = 0.4f, delay = 0.1f }.Time, 0.0001f);
        Assert.Equal(0.5f, new AlphaAnimation { duration = 0.4f, delay = 0.1f }.Time, 0.0001f);
        Assert.Equal(0.5f, new VfxChangeSettings.VfxChange { duration = 0.4f, delay = 0.1f }.Time, 0.0001f);
    }

    [Fact]
    public void APlayJumpsToTheBeginValueWhenItsDelayEndsAndCallsBackAtTheEnd()
    {
        var owner = new GameObject("Star");
        // 7 is neither the begin nor the end value, so a setter called during the delay would show
        // at once.
        owner.Transform.LocalScale = new Vector3(7f);
        var record = new ScaleAnimation { beginValue = Vector3.One, endValue = Vector3.Zero, duration = 0.5f, delay = 0.25f };
        int done = 0;
        record.Play(v => owner.Transform.LocalScale = v, owner, () => done++);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(new Vector3(7f), owner.Transform.LocalScale);
        // Now 0.3 s in, which is 0.05 s past the 0.25 s delay. A linear tween would be a tenth of
        // the way, at 0.9; the range leaves room for frame steps.
        w.Host.StepSeconds(0.1f);
        Assert.InRange(owner.Transform.LocalScale.X, 0.85f, 1f);
        // 0.9 s in total passes the end at 0.75 s, and the exact count shows that the extra time
        // does not call back again.
        w.Host.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, owner.Transform.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void KillingByTheHandlerStopsThePlayBeforeItsCallback()
    {
        var handler = new object();
        float alpha = 1f;
        int done = 0;
        new AlphaAnimation { beginValue = 1f, endValue = 0f, duration = 0.5f }.Play(a => alpha = a, handler, () => done++);
        w.Host.StepSeconds(0.2f);
        Tweens.Kill(handler);
        w.Host.StepSeconds(1f);
        Assert.Equal(0, done);
        // Killed 0.2 s into 0.5 s, the value stays partway, about 0.6 if linear. Neither the end
        // value nor the callback is delivered afterwards.
        Assert.InRange(alpha, 0.01f, 0.99f);
    }

    /// <summary>
    /// The factor is clamped to 0..1 before it multiplies each alpha: 0.5 turns 0.8 into 0.4 and
    /// 0.4 into 0.2, while 3 leaves both as they were. Red, green and blue do not change.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, 0f)]
    public void AColourFaderScalesEachInitialAlphaByTheClampedFactor(float factor, float share)
    {
        var material = new Material(Shader.Unlit);
        material.SetColor("_GlowBeginColor", new Color(1f, 0f, 0f, 0.8f));
        material.SetColor("_GlowEndColor", new Color(0f, 0f, 1f, 0.4f));
        var fader = new ColorAnimateHandler(material, "_GlowBeginColor", "_GlowEndColor");
        fader.Animate(factor);
        Assert.Equal(new Color(1f, 0f, 0f, 0.8f * share), material.GetColor("_GlowBeginColor"));
        Assert.Equal(new Color(0f, 0f, 1f, 0.4f * share), material.GetColor("_GlowEndColor"));
    }

    [Fact]
    public void AWiggleSequenceRepeatsASettingForEveryJumpOfItsKindAndSkipsKindsWithout()
    {
        var simple = new WiggleSettings.StepSettings { yAmplitude = 10f, duration = 0.2f };
        var left = new WiggleSettings.StepSettings { xAmplitude = -5f, duration = 0.1f };
        var settings = new WiggleSettings
        {
            notificationSequence = [WiggleSettings.JumpType.Simple, WiggleSettings.JumpType.Left, WiggleSettings.JumpType.Rigth, WiggleSettings.JumpType.Simple],
            jumpTypeSettings = [new() { jumpType = WiggleSettings.JumpType.Simple, jumpSettings = simple }, new() { jumpType = WiggleSettings.JumpType.Left, jumpSettings = left },
                new() { jumpType = WiggleSettings.JumpType.Left, jumpSettings = new() }],
        };
        // Simple appears twice in the sequence and yields its setting twice, Rigth has no setting
        // and is dropped, and the second entry for Left is ignored because the first match wins.
        Assert.Equal([simple, left, simple], settings.NotificationSequence);
    }

    [Fact]
    public void TheAuthoredSlowDownAndWiggleLoad()
    {
        var change = VfxChangeSettings.Instance.ChangingSettings;
        Assert.True(change.duration > 0f);
        Assert.InRange(change.endSimulationMultiplier, 0f, 1f);
        Assert.NotNull(change.curve);
        // Jumps without a setting are skipped, so a count of 4 means that four authored jumps
        // found theirs.
        Assert.Equal(4, WiggleSettings.Instance!.NotificationSequence.Count);
    }
}
