namespace Prismfall.Field;

/// <summary>
/// Runs the picture triangles' colour animations (flashes, the first fade-in, the destroy fade) from one flat list
/// instead of a tween object each: a stuck bomb lights some forty triangles at once, and with twenty bombs in play the
/// per-tween walk was most of the tween phase. The animations keep a tween's rules: they run in the tween phase on
/// scaled time (driven by one tween that lives while any animation does), the start colour is read when the delay is
/// over, the default ease is out-quad, a curve is read over its whole length, and one made during the tween phase first
/// moves in the next frame. A triangle ends its animations by bumping its own epoch (see <see cref="MeshTriangle"/>).
/// </summary>
internal sealed class TriangleColorAnimator
{
    private const float Epsilon = 1e-5f;

    private struct Entry
    {
        public MeshTriangle Triangle;
        public int Epoch;
        public Color Start;
        public Color End;
        public float Delay;
        public float DelayElapsed;
        public float Duration;
        public float Position;
        public AnimationCurve? Curve;
        public bool Started;
        public bool FinishesTriangle;
        public long HeldUntilAfterFrame;
    }

    [ThreadStatic] private static TriangleColorAnimator? current;

    private readonly World world;
    private Entry[] entries = new Entry[256];
    private int count;
    private Tween driver;
    private bool stoppingDriver;
    private readonly Action step;
    private readonly Action driverKilled;

    private TriangleColorAnimator(World world)
    {
        this.world = world;
        step = Step;
        driverKilled = DriverKilled;
    }

    /// <summary>The current world's animator.</summary>
    public static TriangleColorAnimator Instance
    {
        get
        {
            var w = World.Current;
            var a = current;
            if (a is null || !ReferenceEquals(a.world, w)) current = a = new TriangleColorAnimator(w);
            return a;
        }
    }

    /// <summary>Animations waiting or running (a killed one counts until the next step passes it).</summary>
    public int Count => count;

    /// <summary>
    /// Room for <paramref name="count"/> fades at once, in the sizes the room grows by (doubling from its first), so
    /// that a later growth makes no more than it would have without the reserve.
    /// </summary>
    public void Reserve(int count)
    {
        int size = entries.Length;
        while (size < count) size *= 2;
        if (size > entries.Length) Array.Resize(ref entries, size);
    }

    /// <summary>Animates <paramref name="triangle"/>'s colour to <paramref name="end"/>, as long as its epoch stays <paramref name="epoch"/>.</summary>
    public void Add(MeshTriangle triangle, int epoch, Color end, float duration, float delay, AnimationCurve? curve, bool finishesTriangle)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        entries[count++] = new Entry
        {
            Triangle = triangle,
            Epoch = epoch,
            End = end,
            Duration = duration,
            Delay = delay,
            Curve = curve,
            FinishesTriangle = finishesTriangle,
            // A tween made during the tween phase first moves in the next frame, wherever the driver sits in it.
            HeldUntilAfterFrame = world.Phase == FramePhase.Animate ? world.Time.FrameCount : -1,
        };
        if (!driver.IsActive)
        {
            driver = Tweens.To(static () => 0f, static _ => { }, 1f, 1f)
                .SetEase(Ease.Linear)
                .SetLoops(-1)
                .OnUpdate(step)
                .OnKill(driverKilled);
        }
    }

    // Killed from outside (all tweens killed): the triangles' animations go with it, as their tweens would have.
    private void DriverKilled()
    {
        driver = default;
        if (stoppingDriver) return;
        Array.Clear(entries, 0, count);
        count = 0;
    }

    private void Step()
    {
        float dt = world.Time.FrameDeltaTime;
        long frame = world.Time.FrameCount;
        int n = count, w = 0;
        for (int r = 0; r < n; r++)
        {
            ref var e = ref entries[r];
            var triangle = e.Triangle;
            if (triangle.colorEpoch != e.Epoch) continue;
            if (e.HeldUntilAfterFrame != frame && Advance(ref e, triangle, dt))
            {
                if (!e.FinishesTriangle) continue;
                // The callback may add animations (past n, so they wait for the next frame) or end others; the array
                // may grow under it, so nothing of it is held across the call.
                try { triangle.FinishColorAnimation(); }
                catch (Exception ex) { Log.Exception(ex); }
                continue;
            }
            if (w != r) entries[w] = entries[r];
            w++;
        }
        int added = count - n;
        if (added > 0) Array.Copy(entries, n, entries, w, added);
        int live = w + added;
        Array.Clear(entries, live, count - live);
        count = live;
        if (count == 0 && driver.IsActive)
        {
            stoppingDriver = true;
            driver.Kill();
            stoppingDriver = false;
        }
    }

    /// <summary>One frame of one animation; true when it is over (its end colour written).</summary>
    private static bool Advance(ref Entry e, MeshTriangle triangle, float dt)
    {
        float d = dt;
        if (!e.Started)
        {
            if (e.Delay > 0f)
            {
                e.DelayElapsed += dt;
                if (e.DelayElapsed + Epsilon < e.Delay) return false;
                d = MathF.Max(0f, e.DelayElapsed - e.Delay);
            }
            e.Started = true;
            e.Start = triangle.MeshColor;
        }
        bool done;
        float t;
        if (e.Duration <= 0f)
        {
            done = true;
            t = 1f;
        }
        else
        {
            e.Position += d;
            done = e.Position + Epsilon >= e.Duration;
            if (done) e.Position = e.Duration;
            t = MathF.Min(1f, e.Position / e.Duration);
        }
        triangle.MeshColor = Color.LerpUnclamped(e.Start, e.End, EaseFactor(e.Curve, t));
        return done;
    }

    private static float EaseFactor(AnimationCurve? curve, float t)
    {
        if (curve is null) return Easing.Evaluate(Tweens.DefaultEase, t);
        float end = curve.EndTime;
        return curve.Evaluate(end > 0f ? t * end : t);
    }
}
