/*
 * Fills a headless world with endless tweens over a shared set of transforms and value holders,
 * then times whole frames while they run. The number of active tweens is read before and after the
 * measurement and a difference throws, so a result comes back only when the load kept its size.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Bench;

public static class TweenBench
{
    /// <summary>
    /// A class, so that a setter lambda writes into the same object the array holds.
    /// </summary>
    private sealed class Holder
    {
        public float F;
        public Color C = Color.White;
        public Vector2 V;
    }

    /// <summary>10,000 endlessly looping tweens of mixed kinds (transform moves, scales and rotations, floats, colours,
    /// 2D vectors, shakes and small sequences) updated per frame.</summary>
    [BenchCase("tweens")]
    private static BenchResult Tweens10K()
    {
        using var host = new HeadlessHost();
        var holders = new Holder[1000];
        for (int i = 0; i < holders.Length; i++) holders[i] = new Holder();
        var objects = new Transform[1000];
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject($"t{i}").Transform;

        int made = 0;
        for (int i = 0; made < 10_000; i++)
        {
            // 8 divides 1,000, so an index meets the same tween kind on each of its eight visits:
            // index 3 gets the float tween at i = 3, 1003 and on to 7003.
            var tr = objects[i % objects.Length];
            var h = holders[i % holders.Length];
            // Runs from 0.5 to 2 in seven steps; 7 and 8 share no factor, so each kind gets every
            // length.
            float d = 0.5f + (i % 7) * 0.25f;
            switch (i % 8)
            {
                case 0: tr.TweenMove(new Vector3(i % 50, 10f, 0f), d).SetLoops(-1, LoopType.Yoyo); made++; break;
                case 1: tr.TweenScale(1.5f, d).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); made++; break;
                case 2: tr.TweenRotate(new Vector3(0f, 0f, 360f), d, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental); made++; break;
                case 3: Tweens.To(() => h.F, v => h.F = v, 100f, d).SetLoops(-1, LoopType.Restart).SetId(i); made++; break;
                case 4: Tweens.To(() => h.C, v => h.C = v, Color.Red, d).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); made++; break;
                case 5: Tweens.To(() => h.V, v => h.V = v, new Vector2(5f, 5f), d).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo); made++; break;
                case 6: tr.TweenShakePosition(d, 0.5f).SetLoops(-1); made++; break;
                case 7:
                    Prismfall.Engine.Tweening.Tweens.Sequence()
                        .Append(tr.TweenLocalMoveX(3f, d * 0.5f))
                        .AppendInterval(0.1f)
                        .Append(tr.TweenLocalMoveX(0f, d * 0.5f))
                        .AppendCallback(() => h.F += 1f)
                        .SetDelay(0.05f)
                        .SetLoops(-1);
                    // A sequence counts as three, so eight passes add ten and the loop ends at
                    // exactly 10,000 after 8,000 passes.
                    made += 3;
                    break;
            }
        }
        host.Step(2);
        int running = Prismfall.Engine.Tweening.Tweens.ActiveCount;
        var r = FrameTimer.Measure(host.Step, warmup: 300);
        if (Prismfall.Engine.Tweening.Tweens.ActiveCount != running)
            throw new InvalidOperationException("tweens did not keep running");
        return r;
    }
}
