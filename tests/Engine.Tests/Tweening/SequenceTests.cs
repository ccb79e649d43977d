/*
 * Checks how sequences lay child tweens, intervals and callbacks on one timeline, and how delays,
 * loops, kills and completion act on it. The helpers A and B make linear tweens that write the
 * fields a and b, so a value read after some frames tells how far along its tween is. Each test
 * composes a sequence, steps the host in 0.1 s frames and compares those fields, or the order of
 * entries in log, with times worked out by hand. Children must be added before the sequence
 * starts.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private float a, b;
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Linear easing makes the value proportional to elapsed time: A(1f, 0.5f) from 0 reads 0.4
    /// after 0.2 s. The getter is called when the tween starts, so a change to the field before
    /// then moves the start value.
    /// </summary>
    private Tween A(float end, float duration) => Tweens.To(() => a, v => a = v, end, duration).SetEase(Ease.Linear);
    private Tween B(float end, float duration) => Tweens.To(() => b, v => b = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertAndIntervalsTiming()
    {
        float c = 0f;
        var s = Tweens.Sequence()
            .Append(A(1f, 1f))                 // 0..1
            .Join(B(1f, 0.5f))                 // 0..0.5
            .AppendInterval(0.5f)              // 1..1.5
            .AppendCallback(() => log.Add("cb@1.5"))
            .Insert(0.2f, Tweens.To(() => c, v => c = v, 1f, 0.4f).SetEase(Ease.Linear)) // 0.2..0.6
            .PrependInterval(0.5f);            // everything 0.5 later
        // The prepended 0.5 s plus the 1 s of A plus the 0.5 s interval; Join and Insert lie
        // within that span and add nothing.
        Assert.Equal(2f, s.AsTween.Duration());
        host.Step(5);
        Assert.Equal(0f, a);
        Assert.Equal(0f, b);
        host.Step(4); // 0.9: A 0.4, B 0.8, C (0.9 - 0.7)/0.4 = 0.5
        Assert.Equal(0.4f, a, 3);
        Assert.Equal(0.8f, b, 3);
        Assert.Equal(0.5f, c, 3);
        // Nineteen frames in total, 1.9 s, one frame short of the callback, which the prepended
        // interval moved from 1.5 to 2.0.
        host.Step(10);
        Assert.Empty(log);
        host.Step(1);
        Assert.Equal(new[] { "cb@1.5" }, log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void JoinedTweensWithTheirOwnDelaysRunSideBySide()
    {
        var s = Tweens.Sequence()
            .Insert(0f, A(1f, 0.5f))
            .Insert(0f, B(1f, 0.5f).SetDelay(0.3f));
        // The child that ends last sets the length: B's 0.3 s delay plus its 0.5 s, against 0.5 s
        // for A.
        Assert.Equal(0.8f, s.AsTween.Duration(), 4);
        b = 9f; // B reads its start when the timeline reaches it, after its delay
        host.Step(2);
        Assert.Equal(0.4f, a, 3);
        Assert.Equal(9f, b);
        host.Step(3); // 0.5: B started at 0.3 from 9, 0.2 of 0.5 in
        Assert.Equal(1f, a, 3);
        Assert.Equal(9f + (1f - 9f) * 0.4f, b, 3);
    }

    [Fact]
    public void DelayOfALoopingSequenceIsPartOfEveryCycle()
    {
        int cycles = 0;
        // A cycle lasts 1 s, half delay and half tween, so three take 3 s. A delay outside the
        // loop would give only 2 s.
        Tweens.Sequence().Append(A(1f, 0.5f)).SetDelay(0.5f).SetLoops(3, LoopType.Restart).OnStepComplete(() => cycles++);
        host.Step(5);
        Assert.Equal(0f, a);
        host.Step(4); // 0.9
        Assert.Equal(0.8f, a, 3);
        host.Step(1); // 1.0: end of cycle 1
        Assert.Equal(1, cycles);
        host.Step(3); // 1.3: in the second cycle's delay: snapped back to the start
        Assert.Equal(0f, a, 3);
        host.Step(4); // 1.7: 0.2 into the second cycle's tween
        Assert.Equal(0.4f, a, 3);
        host.Step(13); // 3.0
        Assert.Equal(1f, a, 3);
        Assert.Equal(3, cycles);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void YoyoSequenceRunsItsTimelineBack()
    {
        var s = Tweens.Sequence().Append(A(1f, 0.5f)).Append(B(1f, 0.5f)).SetLoops(2, LoopType.Yoyo);
        host.Step(10);
        Assert.Equal(1f, a, 3);
        Assert.Equal(1f, b, 3);
        host.Step(3); // back: B first
        // At 1.3 s the timeline has run back to 0.7. B occupies 0.5 to 1.0, so it is 0.2 of 0.5
        // in, and A, which ends at 0.5, has not begun to move back.
        Assert.Equal(1f, a, 3);
        Assert.Equal(0.4f, b, 3);
        host.Step(7);
        Assert.Equal(0f, a, 3);
        Assert.Equal(0f, b, 3);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void CallbacksOfALoopingSequenceRunEveryCycle()
    {
        Tweens.Sequence().AppendCallback(() => log.Add("head")).AppendInterval(0.3f).AppendCallback(() => log.Add("tail"))
            .SetLoops(2).OnComplete(() => log.Add("done"));
        host.Step(8);
        // The second head comes after the first tail, and the sequence's own OnComplete runs once,
        // after the last child callback.
        Assert.Equal(new[] { "head", "tail", "head", "tail", "done" }, log);
    }

    [Fact]
    public void CreatedPausedAndFilledLaterThenPlayed()
    {
        // Pausing keeps the sequence from starting during the next three frames, so it can still
        // take children; once started it would refuse them.
        var s = Tweens.Sequence().Pause();
        host.Step(3);
        s.Append(A(1f, 0.5f)).AppendCallback(() => log.Add("end"));
        host.Step(3);
        Assert.Equal(0f, a);
        s.Play();
        host.Step(5);
        Assert.Equal(1f, a, 3);
        Assert.Equal(new[] { "end" }, log);
    }

    [Fact]
    public void AStartedSequenceRefusesNewChildrenAndTheTweenRunsOnItsOwn()
    {
        var s = Tweens.Sequence().Append(A(1f, 1f));
        host.Step(1);
        var late = B(1f, 0.2f);
        s.Append(late);
        // The length stays at 1 s because the append was refused. The refused tween is not lost:
        // it updates by itself and ends 0.2 s later.
        Assert.Equal(1f, s.AsTween.Duration());
        host.Step(2);
        Assert.Equal(1f, b, 3);
    }

    [Fact]
    public void KillingASequenceStopsItsChildrenAndCompletingRunsThemToTheEnd()
    {
        bool childDone = false;
        var s = Tweens.Sequence().Append(A(1f, 1f)).Append(B(2f, 1f).OnComplete(() => childDone = true)).SetId("seq");
        host.Step(5);
        // Only the sequence carries the id, so one is counted, not its two children. B's turn had
        // not come, which leaves b at 0.
        Assert.Equal(1, Tweens.Kill("seq"));
        host.Step(5);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0f, b);

        // The killed run left a at 0.5; both fields go back to 0 so that the second sequence
        // starts clean.
        a = b = 0f;
        bool seqDone = false;
        Tweens.Sequence().Append(A(1f, 1f)).Append(B(2f, 1f).OnComplete(() => childDone = true)).SetId("seq")
            .OnComplete(() => seqDone = true);
        host.Step(1);
        // Completing at 0.1 s also carries B, which had not started, to its end value and runs its
        // OnComplete.
        Tweens.Complete("seq");
        Assert.Equal(1f, a);
        Assert.Equal(2f, b);
        Assert.True(childDone);
        Assert.True(seqDone);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void RestartingSequenceSnapsPartsBackEachCycle()
    {
        var parts = new[] { new GameObject("p0").Transform, new GameObject("p1").Transform };
        var s = Tweens.Sequence();
        // The staggered delays put p0 at 0 to 0.2 and p1 at 0.2 to 0.4. The sequence's own 0.2 s
        // delay shifts both, giving a cycle of 0.6 s.
        for (int i = 0; i < parts.Length; i++)
            s.Insert(0f, parts[i].TweenLocalMoveX(1f, 0.2f).SetEase(Ease.Linear).SetDelay(i * 0.2f));
        s.SetDelay(0.2f).SetLoops(-1, LoopType.Restart).SetId("violet");
        host.Step(4); // 0.4: p0 done, p1 at its start
        Assert.Equal(1f, parts[0].LocalPosition.X, 3);
        Assert.Equal(0f, parts[1].LocalPosition.X, 3);
        host.Step(1); // 0.5: p1 half-way
        Assert.Equal(0.5f, parts[1].LocalPosition.X, 3);
        host.Step(2); // 0.7: in the next cycle's delay: both back
        Assert.Equal(0f, parts[0].LocalPosition.X, 3);
        Assert.Equal(0f, parts[1].LocalPosition.X, 3);
        // With -1 loops the sequence would not end by itself, so it is stopped by its id.
        Tweens.Kill("violet");
        Assert.False(s.IsActive);
    }

    [Fact]
    public void DelayedCallCanBeKilledById()
    {
        Tweens.DelayedCall(0.3f, () => log.Add("late")).SetId(this);
        Tweens.DelayedCall(0.3f, () => log.Add("kept"));
        Tweens.Kill(this);
        host.Step(5);
        Assert.Equal(new[] { "kept" }, log);
    }

    [Fact]
    public void ManyTweensRecycleThroughThePools()
    {
        var tr = new GameObject("t").Transform;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 100; i++) tr.TweenMove(new Vector3(i, 0f, 0f), 0.1f);
            // The sequence needs 0.2 s, longer than the moves, and three frames cover it. Each
            // round must then be back at zero active tweens before the next one draws on the
            // pools.
            Tweens.Sequence().Append(A(1f, 0.1f)).Append(B(1f, 0.1f));
            host.Step(3);
            Assert.Equal(0, Tweens.ActiveCount);
        }
    }

    [Fact]
    public void NestedSequencesAndLoopingChildrenTakeTheirWholeLength()
    {
        var inner = Tweens.Sequence().Append(A(1f, 0.2f)).AppendInterval(0.1f).SetLoops(2); // 0.6
        var outer = Tweens.Sequence()
            .Append(inner)
            .Append(B(1f, 0.2f).SetLoops(2, LoopType.Yoyo).SetDelay(0.1f)) // 0.6 .. 1.1
            .AppendCallback(() => log.Add("end"));
        // Loops count towards a child's length: the inner sequence takes 2 x 0.3 = 0.6 s, and B
        // adds 0.1 s of delay and 2 x 0.2 s.
        Assert.Equal(1.1f, outer.AsTween.Duration(), 4);
        host.Step(4); // 0.4: inner's second cycle, A restarted and 0.1 in
        Assert.Equal(0.5f, a, 3);
        host.Step(4); // 0.8: B 0.1 into its first loop
        Assert.Equal(0.5f, b, 3);
        host.Step(2); // 1.0: B on the way back
        Assert.Equal(0.5f, b, 3);
        host.Step(1);
        Assert.Equal(0f, b, 3);
        Assert.Equal(new[] { "end" }, log);
        Assert.False(inner.IsActive);
    }
}
