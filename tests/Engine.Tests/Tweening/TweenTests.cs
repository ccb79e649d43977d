/*
 * Checks single tweens: easing, delays, loops, callbacks, ids and targets, killing and completing,
 * value kinds, shakes, and memory use. Most tests drive the shared field value through the Linear
 * helper, step the host by whole frames and compare the result with a hand-worked figure. The
 * static Tweens calls work on the world that the host sets up, so the host must exist before a
 * tween is made, and queries find nothing once it is disposed. Tween handles are kept to see
 * whether a tween is still active after it has ended.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Tweening;

/// <summary>Frames of 0.1 s so times read plainly.</summary>
public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private float value;
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Replaces the default out-quad ease, so progress equals elapsed time over duration. The start
    /// is read from value when the tween begins, not when this is called.
    /// </summary>
    private Tween Linear(float end, float duration) => Tweens.To(() => value, v => value = v, end, duration).SetEase(Ease.Linear);

    // Tweens made as a level starts first end in play: their cores going back grew the free stack then.
    [Fact]
    public void ManyTweensMadeAtOnceEndWithoutAllocating()
    {
        const int Many = 3000;
        Tweens.To(() => 0f, _ => { }, 1f, 0.05f); // the pass's first ended tween
        host.Step(2);
        // The list gets its full capacity here and the tweens are made before the measurement, so
        // neither growth nor creation is counted. Ten seconds keeps them running until Complete is
        // called.
        var tweens = new List<Tween>(Many);
        for (int i = 0; i < Many; i++) tweens.Add(Tweens.To(() => 0f, _ => { }, 1f, 10f));
        host.Step();

        // Both the Complete calls and the following frame lie inside the measured span, since
        // ended tweens may be cleared away in either. The loop adds nothing itself: a List is
        // enumerated through a struct.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var tween in tweens) tween.Complete();
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void FloatTweenDefaultsToOutQuadAndEndsExactly()
    {
        // No ease is set, so half-way gives 1 - (1 - 0.5)^2 = 0.75 of the distance, which is 7.5
        // out of 10.
        Tweens.To(() => value, v => value = v, 10f, 1f);
        host.Step(5);
        Assert.Equal(7.5f, value, 3); // out-quad at one half
        host.Step(5);
        Assert.Equal(10f, value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ZeroOrNegativeDurationCompletesOnTheNextUpdate(float duration)
    {
        bool done = false;
        Linear(4f, duration).OnComplete(() => done = true);
        // Even with no duration the setter is not called at creation; the value and OnComplete
        // arrive with the next frame.
        Assert.Equal(0f, value);
        host.Step();
        Assert.Equal(4f, value);
        Assert.True(done);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        bool started = false;
        Linear(10f, 1f).SetDelay(0.5f).OnStart(() => started = true);
        host.Step(3);
        value = 5f; // changed during the delay: the tween must start from here
        Assert.False(started);
        host.Step(2); // delay over at 0.5 s, no time left to advance
        Assert.True(started);
        Assert.Equal(5f, value, 3);
        // Half of the one-second tween, now running from 5 to 10 rather than from 0: 5 + 0.5 x 5 =
        // 7.5.
        host.Step(5);
        Assert.Equal(7.5f, value, 3);
    }

    /// <summary>
    /// The first column must match a case in the switch of the test below; an unknown name would
    /// leave the tween running. Rows that only kill expect 2, the value after 0.2 s of a one-second
    /// run to 10; rows that complete expect the end value.
    /// </summary>
    public static TheoryData<string, bool, bool, float> KillModes => new()
    {
        // how, completes, kill callback, value after
        { "kill", false, true, 2f },
        { "kill-complete", true, true, 10f },
        { "complete", true, true, 10f },
        { "kill-by-id", false, true, 2f },
        { "kill-by-id-complete", true, true, 10f },
        { "complete-by-id", true, true, 10f },
    };

    [Theory]
    [MemberData(nameof(KillModes))]
    public void KillVersusComplete(string how, bool completes, bool killed, float valueAfter)
    {
        bool completed = false, killCalled = false;
        var t = Linear(10f, 1f).SetId("fade").OnComplete(() => completed = true).OnKill(() => killCalled = true);
        host.Step(2);
        switch (how)
        {
            case "kill": t.Kill(); break;
            case "kill-complete": t.Kill(true); break;
            case "complete": t.Complete(); break;
            case "kill-by-id": Assert.Equal(1, Tweens.Kill("fade")); break;
            case "kill-by-id-complete": Assert.Equal(1, Tweens.Kill("fade", complete: true)); break;
            case "complete-by-id": Assert.Equal(1, Tweens.Complete("fade")); break;
        }
        Assert.Equal(completes, completed);
        Assert.Equal(killed, killCalled);
        Assert.Equal(valueAfter, value, 3);
        Assert.False(t.IsActive);
        // Two more seconds outlast the tween's whole length, so a tween that was still writing
        // would show here.
        host.Step(20);
        Assert.Equal(valueAfter, value, 3);
    }

    [Fact]
    public void KillingATweenInItsDelayWithCompleteStillStartsAndEndsIt()
    {
        var order = new List<string>();
        value = 1f;
        // No frame is stepped: Kill(true) runs OnStart, writes the end value and runs OnComplete
        // within the call, although 5 s of delay remained.
        Linear(3f, 1f).SetDelay(5f).OnStart(() => order.Add("start")).OnComplete(() => order.Add("complete")).Kill(true);
        Assert.Equal(new[] { "start", "complete" }, order);
        Assert.Equal(3f, value);
    }

    /// <summary>
    /// The middle value is read at 1.5 s. Incremental starts its second loop where the first ended,
    /// hence 1.5 and finally 3. Yoyo ends at the start value after an even number of loops and at
    /// the end value after an odd one.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> LoopCases => new()
    {
        // loop type, loops, value after the first half of the second loop, value at the end
        { LoopType.Restart, 3, 0.5f, 1f },
        { LoopType.Yoyo, 2, 0.5f, 0f },
        { LoopType.Yoyo, 3, 0.5f, 1f },
        { LoopType.Incremental, 3, 1.5f, 3f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void LoopsOfEachKind(LoopType type, int loops, float midSecond, float end)
    {
        int steps = 0, completes = 0;
        Linear(1f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => completes++);
        host.Step(15);
        Assert.Equal(midSecond, value, 3);
        Assert.Equal(1, steps);
        // Together with the first 15 frames this goes past the last loop, so the counts also show
        // that nothing fires again after completion.
        host.Step(loops * 10);
        Assert.Equal(end, value, 3);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void DelayOfASingleLoopingTweenComesOnceBeforeTheFirstLoop()
    {
        // One delay and two loops make 3 s, which is the 30 frames stepped below. Compare a
        // sequence, where the delay is repeated in each cycle.
        Linear(1f, 1f).SetDelay(1f).SetLoops(2, LoopType.Restart);
        host.Step(10);
        Assert.Equal(0f, value, 3);
        host.Step(15); // 0.5 into the second loop; no second delay
        Assert.Equal(0.5f, value, 3);
        host.Step(5);
        Assert.Equal(1f, value, 3);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void InfiniteLoopIgnoresCompleteButKillWithCompleteEndsIt()
    {
        bool completed = false, killed = false;
        var t = Linear(1f, 1f).SetLoops(-1, LoopType.Yoyo).SetId(7).OnComplete(() => completed = true).OnKill(() => killed = true);
        host.Step(13);
        t.Complete();
        // A tween without a last loop has no end to jump to, so it is left running and not
        // counted.
        Assert.Equal(0, Tweens.Complete(7));
        Assert.True(t.IsPlaying);
        host.Step(2);
        Assert.Equal(0.5f, value, 3); // 1.5 s: half-way back
        // Here the kill part still applies: the tween is counted and OnKill runs, but the value
        // stays put and OnComplete is not called.
        Assert.Equal(1, Tweens.Kill(7, complete: true));
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.True(killed);
        host.Step(5);
        Assert.Equal(0.5f, value, 3); // stopped where it was
    }

    [Fact]
    public void UnscaledTweensRunAtTimeScaleZero()
    {
        float scaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Linear(1f, 1f).SetUpdate(TweenTime.Unscaled);
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, value, 3);
        // From here both tweens advance: the scaled one has only these two frames behind it, the
        // unscaled one has seven.
        Time.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(0.2f, scaled, 3);
        Assert.Equal(0.7f, value, 3);
    }

    [Fact]
    public void CallbacksRunInOrder()
    {
        Linear(1f, 0.2f).SetLoops(2)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        host.Step(4);
        // Each loop takes two frames, and on a loop's last frame the update comes before the step.
        // Start, complete and kill come once for the whole tween, with kill last even when it ends
        // normally.
        Assert.Equal(new[] { "start", "update", "update", "step", "update", "update", "step", "complete", "kill" }, log);
    }

    [Fact]
    public void CreatingAndKillingInsideCallbacksIsSafe()
    {
        float other = 0f, chained = 0f;
        // Declared before it is assigned because the lambda captures it. The callback first runs
        // in Step, when self already holds the real handle.
        Tween self = default;
        self = Linear(1f, 1f).OnUpdate(() =>
        {
            Tweens.Kill("victim");
            // The value is 0.1 after the first frame and 0.2 after the second, so the tween kills
            // itself on the second and stays at 0.2.
            if (value > 0.15f) self.Kill();
        });
        var victim = Tweens.To(() => other, v => other = v, 1f, 1f).SetId("victim"); // killed before its first update
        // A chain in time: this ends on frame 2, the chained tween runs on frames 3 and 4, and its
        // OnComplete makes "last", which needs only frame 5.
        Tweens.Value(0f, 1f, 0.2f, v => { }).OnComplete(() =>
            Tweens.To(() => chained, v => chained = v, 1f, 0.2f).SetEase(Ease.Linear)
                .OnComplete(() => Tweens.Value(0f, 1f, 0.1f, _ => { }).SetId("last")));
        host.Step(2);
        Assert.False(victim.IsActive);
        Assert.Equal(0f, other);
        Assert.False(self.IsActive);
        Assert.Equal(0.2f, value, 3);
        Assert.Equal(0f, chained); // made during the phase: runs from the next frame
        host.Step(2);
        Assert.Equal(1f, chained, 3);
        Assert.True(Tweens.IsTweening("last"));
        host.Step(2);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    // The phase drops finished tweens from its list as it goes: what a callback finds meanwhile is every tween once.
    [Fact]
    public void CallbacksDuringThePhaseFindEachTweenOnce()
    {
        var seen = new List<int>();
        var found = new List<Tween>();
        Tweens.Value(0f, 1f, 0f, _ => { }).SetId("k"); // ends in this frame's pass, before the others
        Linear(1f, 1f).SetId("k");
        Linear(1f, 1f).SetId("k");
        // Made last so that its callback runs after the zero-length tween has ended in the same
        // pass. It should find the two running tweens under "k", with no duplicate and without the
        // finished one.
        Tweens.Value(0f, 1f, 1f, _ => { }).OnUpdate(() =>
        {
            seen.Add(Tweens.Count("k"));
            found.Clear();
            seen.Add(Tweens.TweensById("k", found));
            seen.Add(found.Distinct().Count());
        });
        host.Step();
        Assert.Equal(new[] { 2, 2, 2 }, seen);
        // The two tweens under "k" and the observer itself, which carries no id.
        Assert.Equal(3, Tweens.ActiveCount);
        host.Step();
        Assert.Equal(new[] { 2, 2, 2, 2, 2, 2 }, seen);
    }

    [Fact]
    public void TweenOfADestroyedTargetDiesQuietly()
    {
        var go = new GameObject("box");
        bool any = false;
        var t = go.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnComplete(() => any = true).OnKill(() => any = true);
        // Its setter only writes a field of the test, so SetTarget is what ties this tween's life
        // to the object.
        var viaTarget = Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(go).OnKill(() => any = true);
        // A paused tween is not advancing, yet it must also go when its target is destroyed.
        var paused = go.Transform.TweenScale(2f, 1f).Pause();
        host.Step(5);
        Assert.Equal(5f, go.Transform.Position.X, 3);
        EngineObject.Destroy(go);
        host.Step(3);
        Assert.False(t.IsActive);
        Assert.False(viaTarget.IsActive);
        Assert.False(paused.IsActive);
        // Neither OnComplete nor OnKill runs for a destroyed target; code that waits for one of
        // them would not hear of it.
        Assert.False(any);
        Assert.Equal(5f, go.Transform.Position.X, 3);
    }

    [Fact]
    public void FindAndIsPlayingById()
    {
        var guid = Guid.NewGuid();
        Linear(1f, 1f).SetId(guid);
        Linear(1f, 2f).SetId(guid);
        // Separates the two queries: Count includes a paused tween, IsTweening does not until it
        // is played.
        var paused = Linear(1f, 1f).SetId(42).Pause();
        Linear(1f, 1f).SetId("other").SetDelay(3f);

        var found = new List<Tween>();
        Assert.Equal(2, Tweens.TweensById(guid, found));
        Assert.Equal(2, found.Count);
        Assert.True(Tweens.IsTweening(guid));
        Assert.True(Tweens.IsTweening(Guid.Parse(guid.ToString()))); // equality, not identity
        Assert.False(Tweens.IsTweening(42)); // paused
        Assert.Equal(1, Tweens.Count(42));
        Assert.True(Tweens.IsTweening("other")); // waiting out its delay counts
        Assert.False(Tweens.IsTweening(Guid.NewGuid()));

        paused.Play();
        Assert.True(Tweens.IsTweening(42));
        // At 1.1 s the one-second tween has ended and the two-second one has not. The handles in
        // found follow creation order, and the finished one simply reports inactive.
        host.Step(11);
        Assert.Equal(1, Tweens.Count(guid));
        Assert.False(found[0].IsActive);
        Assert.True(found[1].IsActive);
    }

    [Fact]
    public void KillByTargetLeavesOtherTargetsAlone()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.TweenScale(2f, 1f);
        a.TweenMoveX(3f, 1f);
        var kept = b.TweenScale(2f, 1f);
        Assert.Equal(2, Tweens.KillByTarget(a));
        Assert.True(kept.IsActive);
        // Kill also accepts a target as its key: no id was set on this tween. Completing it writes
        // the full scale at once.
        Assert.Equal(1, Tweens.Kill(b, complete: true));
        Assert.Equal(new Vector3(2f), b.LocalScale);
    }

    [Fact]
    public void AStaleHandleCannotTouchTheTweenThatReusedItsObject()
    {
        var first = Linear(1f, 0.1f);
        host.Step(2); // completed and recycled
        Assert.False(first.IsActive);
        // The pool may hand this tween the object that first used, so the old handle has to be
        // told apart from the new one. The calls below must not keep second from reaching 5.
        var second = Linear(5f, 1f);
        first.Kill();
        first.Complete();
        Assert.True(second.IsActive);
        host.Step(10);
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void RelativeAndFromTweens()
    {
        value = 2f;
        // The end is taken as an offset from the start: 2 + 3 = 5.
        Linear(3f, 1f).SetRelative();
        host.Step(10);
        Assert.Equal(5f, value, 3);

        value = 4f;
        Linear(0f, 1f).From(); // from 0 back to 4, shown at once
        Assert.Equal(0f, value);
        host.Step(5);
        Assert.Equal(2f, value, 3);
        host.Step(5);
        Assert.Equal(4f, value, 3);

        // With an explicit start both ends are fixed, whatever value held before: half-way between
        // 6 and 10 is 8.
        Linear(10f, 1f).From(6f);
        Assert.Equal(6f, value);
        host.Step(5);
        Assert.Equal(8f, value, 3);
        // Lets the tween finish, since the next one writes the same field and would otherwise
        // compete with it.
        host.Step(5);

        Linear(10f, 1f).From(0); // a whole number for a float tween
        Assert.Equal(0f, value);
    }

    [Fact]
    public void OtherValueKinds()
    {
        int i = 0;
        Vector2 v2 = Vector2.Zero;
        var c = new Color(1f, 0f, 0f, 1f);
        Tweens.To(() => i, x => i = x, 10, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, x => v2 = x, new Vector2(2f, 4f), 1f).SetEase(Ease.Linear);
        // The alpha tween takes the current colour and replaces only its alpha, so the green
        // written from outside below survives the next frame.
        Tweens.ToAlpha(() => c, x => c = x, 0f, 1f).SetEase(Ease.Linear);
        host.Step(5);
        c.G = 1f; // another writer changes a channel: the alpha tween keeps it
        host.Step(1);
        Assert.Equal(6, i);
        Assert.Equal(1.2f, v2.X, 3);
        Assert.Equal(2.4f, v2.Y, 3);
        Assert.Equal(new Color(1f, 1f, 0f, 0.4f).ToString(), c.ToString());
    }

    [Fact]
    public void RotationMayPass360Degrees()
    {
        float angle = 0f;
        Tweens.ToAngle(() => angle, a => angle = a, 720f, 1f).SetEase(Ease.Linear);
        var tr = new GameObject("spinner").Transform;
        var seen = new List<float>();
        // Half-way to 540 is 270, and the end reads as 540 - 360 = 180. A mode that took the
        // shortest way would show other angles in between.
        tr.TweenRotate(new Vector3(0f, 0f, 540f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(() => seen.Add(tr.EulerAngles.Z));
        var shortWay = new GameObject("short").Transform;
        shortWay.EulerAngles = new Vector3(0f, 0f, 350f);
        // The default mode takes the short way, 20 degrees from 350 up through 360 to 10. Half-way
        // lies at the wrap itself, where rounding may give a reading just above 0 or just below
        // 360, so both are accepted.
        shortWay.TweenRotate(new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(360f, angle, 2);
        Assert.Equal(270f, seen[^1], 1);
        Assert.True(shortWay.EulerAngles.Z < 1f || shortWay.EulerAngles.Z > 359f); // through 0, not back through 180
        host.Step(5);
        Assert.Equal(720f, angle, 2);
        Assert.Equal(180f, tr.EulerAngles.Z, 1);
        Assert.Equal(10f, shortWay.EulerAngles.Z, 1);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndCompletingItRestoresTheRestPosition()
    {
        var tr = new GameObject("cam").Transform;
        tr.LocalPosition = new Vector3(1f, 2f, 3f);
        // The loop covers 1 s of the 2 s, so the shake is still running when it is completed
        // below.
        var shake = tr.TweenShakePosition(2f, 0.5f, vibrato: 10);
        float maxOffset = 0f;
        bool moved = false;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            var off = tr.LocalPosition - new Vector3(1f, 2f, 3f);
            maxOffset = MathF.Max(maxOffset, MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y)));
            moved |= off.LengthSquared() > 1e-6f;
            Assert.Equal(0f, off.Z);
        }
        Assert.True(moved);
        // The bound applies to each axis by itself, not to the length of the offset; the small
        // margin is for float rounding.
        Assert.True(maxOffset <= 0.5f + 1e-4f);
        shake.Complete();
        // Compared without tolerance: completion must put back the exact rest position, or
        // repeated shakes would let the object drift.
        Assert.Equal(new Vector3(1f, 2f, 3f), tr.LocalPosition);
    }

    [Fact]
    public void PunchReturnsToRest()
    {
        var tr = new GameObject("btn").Transform;
        tr.TweenPunchScale(new Vector3(0.2f), 0.5f, vibrato: 4);
        // The punch lasts 0.5 s: this looks at 0.2 s, while it is swinging, and the next steps
        // reach 0.6 s, past its end.
        host.Step(2);
        Assert.NotEqual(Vector3.One, tr.LocalScale);
        host.Step(4);
        Assert.Equal(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void AThrowingSetterDropsOnlyThatTweenAndAThrowingCallbackIsLogged()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // Removed again in the finally block, even when an assertion fails, because the static
        // event would go on calling this handler after the test.
        Log.MessageLogged += OnLog;
        try
        {
            float other = 0f;
            // An exception in a setter ends its tween, so it is logged once. One in OnUpdate is
            // logged on each of the five frames, and that tween carries on.
            var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
            Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear).OnUpdate(() => throw new InvalidOperationException("callback"));
            Linear(1f, 1f).SetUpdate(true).SetUpdate(false);
            host.Step(5);
            Assert.False(bad.IsActive);
            Assert.Equal(0.5f, other, 3);
            Assert.Equal(0.5f, value, 3);
            Assert.Single(errors, e => e.Contains("setter"));
            Assert.Equal(5, errors.Count(e => e.Contains("callback")));
        }
        finally { Log.MessageLogged -= OnLog; }
    }

    [Fact]
    public void ATweenMayCompleteOrKillItselfFromItsOwnCallbacks()
    {
        Tween t = default;
        int updates = 0, completes = 0, kills = 0;
        t = Linear(1f, 1f).OnUpdate(() => { updates++; t.Complete(); }).OnComplete(() => { completes++; t.Kill(); }).OnKill(() => kills++);
        host.Step(2);
        Assert.Equal(1f, value);
        // Complete is called from each update and Kill from inside the completion, yet completion
        // and kill must be reported only once.
        Assert.Equal((2, 1, 1), (updates, completes, kills));
    }

    [Fact]
    public void KillsAndQueriesWithoutAWorldFindNothing()
    {
        // The test class disposes the host again afterwards, so its Dispose must put up with a
        // second call.
        host.Dispose();
        Assert.Equal(0, Tweens.Kill("x", true));
        Assert.False(Tweens.IsTweening(1));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShakeSwingsToTheOtherSideEachSegmentAndFadesOutWhenAsked(bool fadeOut)
    {
        var tr = new GameObject("cam").Transform;
        // Vibrato 10 over 1 s gives one swing per 0.1 s frame, and zero randomness keeps the
        // swings on one line, so length and direction can be predicted.
        tr.TweenShakePosition(1f, new Vector3(1f, 1f, 0f), vibrato: 10, randomness: 0f, fadeOut: fadeOut);
        Vector3 previous = default;
        // Stops before the tenth frame, where the offset is zero and could not be normalized.
        for (int k = 1; k <= 9; k++)
        {
            host.Step();
            var offset = tr.LocalPosition;
            // With fading, the strength falls by a tenth per frame, for example 0.7 at k = 3;
            // without it, the full strength of 1 holds.
            float expected = fadeOut ? (10 - k) / 10f : 1f;
            Assert.Equal(expected, offset.Length(), 3);
            // A dot product of -1 between unit vectors means opposite directions. The first frame
            // has no earlier offset to compare with.
            if (k > 1) Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(offset), Vector3.Normalize(previous)), 3);
            previous = offset;
        }
        host.Step();
        Assert.Equal(Vector3.Zero, tr.LocalPosition);
    }

    [Fact]
    public void WorldMovesOfAChildLandOnTheWorldPoint()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.TweenMove(new Vector3(4f, 6f, 0f), 0.5f);
        // The delay keeps the two moves apart, since both write X: the first ends at 0.5 s, and
        // this one runs from 1 to 2 s.
        child.TweenMoveX(0f, 1f).SetDelay(1f);
        host.Step(5);
        Assert.Equal(4f, child.Position.X, 3);
        Assert.Equal(6f, child.Position.Y, 3);
        host.Step(20);
        Assert.Equal(0f, child.Position.X, 3);
        // World X is 10 + 2 x local X under this parent, so world 0 needs local -5.
        Assert.Equal(-5f, child.LocalPosition.X, 3);
    }

    /// <summary>
    /// Used up before measuring, so that the shared look-up code has already run once. It must be a
    /// different type from FirstOwner.
    /// </summary>
    private sealed class WarmOwner;
    /// <summary>
    /// Must not serve as a key anywhere before the measured look-up, or that would no longer be the
    /// first for its type and the test would prove nothing.
    /// </summary>
    private sealed class FirstOwner;

    // Every kind of owner that kills or completes its tweens did so first in play (a bomb part at its shot, a tutorial
    // step at its end): the first look-up with a new kind of key made that kind's default comparer.
    [Fact]
    public void AKindOfKeysFirstLookUpAllocatesNothing()
    {
        var warm = new WarmOwner();
        Linear(1f, 1f).SetTarget(warm);
        Tweens.Kill(warm);
        var owner = new FirstOwner();
        Linear(1f, 1f).SetId(owner);
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Count and Complete each find the one tween, giving 2. The sum is checked after the bytes
        // are read, so the assertions stay out of the measurement.
        int found = Tweens.Count(owner) + Tweens.Complete(owner);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(2, found);
    }

    // Keys still match by their own Equals, not by reference: an id text made apart finds its tweens.
    [Fact]
    public void AnIdMatchesByItsEquals()
    {
        // Joined at run time from "fade" and the value 0, so this string is a different object
        // from the one looked up below, with the same text. The invariant culture keeps that text
        // the same on any machine.
        Linear(1f, 1f).SetId("fade" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1, Tweens.KillById(string.Concat("fade", "0")));
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
