using System.Numerics;

namespace Prismfall.Engine.Core;

/// <summary>The game's random source: integers in [min, max), floats in [min, max], values in 0..1; seedable.</summary>
public static class GameRandom
{
    [ThreadStatic] private static System.Random? rng;
    private static int seed = Environment.TickCount;

    private static System.Random Rng => rng ??= new System.Random(seed);

    public static void InitState(int newSeed)
    {
        seed = newSeed;
        rng = new System.Random(newSeed);
        // The aside source starts over too, or a second seeded run in one process would wake its copies differently.
        aside = null;
    }

    [ThreadStatic] private static System.Random? aside;

    /// <summary>
    /// Until the scope ends, draws come from a second source of their own and the game's sequence stays
    /// where it was: a copy made ahead and parked at once wakes and draws, and a seed must replay a run the same
    /// whether or not that copy was made ahead.
    /// </summary>
    public static AsideScope Aside()
    {
        var was = rng;
        aside ??= new System.Random(0);
        rng = aside;
        return new AsideScope(was);
    }

    public readonly struct AsideScope : IDisposable
    {
        private readonly System.Random? was;
        internal AsideScope(System.Random? was) => this.was = was;
        public void Dispose() => rng = was;
    }

    /// <summary>Integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    /// <summary>Float in [min, max] (either order).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => (float)(Rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector2 OnUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>The only way other threads reach game code: actions run on the main thread at the start of the next frame.</summary>
public static class MainThreadDispatcher
{
    public static void Enqueue(Action action) => World.Current.EnqueueOnMainThread(action);
}
