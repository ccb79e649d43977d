/*
 * Animates one value from a start to an end, with the arithmetic and transform access supplied by
 * a small struct per value type. Create takes a pooled tweener and activates it; its maker then
 * fills in a getter and setter, or a transform and property, before the first update. Startup
 * settles Start and End, and ApplyLoop turns a loop number and a position in that loop into an
 * eased value and writes it out. ResetState clears what one use left behind, so a pooled tweener
 * carries nothing into the next.
 */
using System.Numerics;

namespace Prismfall.Engine.Tweening;

/// <summary>Transform values the shortcuts animate without a getter and setter of their own (no closures per tween).</summary>
internal enum TransformProperty
{
    None,
    /// <summary>
    /// Whole-vector properties are handled by Vector3Ops, the single-axis ones below by FloatOps;
    /// any other pairing throws NotSupportedException at the first read or write.
    /// </summary>
    Position, LocalPosition, LocalScale, EulerAngles, LocalEulerAngles,
    PositionX, PositionY, PositionZ, LocalPositionX, LocalPositionY, LocalPositionZ, LocalScaleX, LocalScaleY,
}

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end angles (never more than 180 degrees per axis).</summary>
    Fast = 0,
    /// <summary>Exactly from the current angles to the given ones, even past 360 degrees (end 720 from 0 is two turns).</summary>
    FastBeyond360 = 1,
}

/// <summary>Arithmetic a tweened value type needs; implemented by small structs so calls are resolved at compile time.</summary>
internal interface ITweenOps<T>
{
    /// <summary>
    /// Implementations leave t unclamped, so a factor above 1 lands beyond b.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    /// <summary>
    /// k is a count of finished loops: incremental looping multiplies the distance of one loop by
    /// it.
    /// </summary>
    static abstract T Scale(T a, int k);
    static virtual T Read(Transform t, TransformProperty p) => throw new NotSupportedException(p.ToString());
    static virtual void Write(Transform t, TransformProperty p, T value) => throw new NotSupportedException(p.ToString());
    /// <summary>For alpha tweens: the current value with only the tweened alpha.</summary>
    static virtual T WithAlphaOf(T current, T value) => value;
    /// <summary>
    /// By default the end stays as it is, so the angle settings change nothing for types that don't
    /// override this.
    /// </summary>
    static virtual T ShortestAngles(T start, T end) => end;
}

internal struct FloatOps : ITweenOps<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Scale(float a, int k) => a * k;
    /// <summary>
    /// The result may lie outside 0 to 360: from 350 to 10 it is 370, so a plain lerp goes 20
    /// degrees forward instead of 340 back.
    /// </summary>
    public static float ShortestAngles(float start, float end) => start + MathUtil.DeltaAngle(start, end);

    // A root's world position is its local one: skip the matrix work a world read or write costs.
    private static Vector3 WorldPosition(Transform t) => t.Parent is null ? t.LocalPosition : t.Position;

    private static void SetWorldPosition(Transform t, Vector3 v)
    {
        if (t.Parent is null) t.LocalPosition = v;
        else t.Position = v;
    }

    public static float Read(Transform t, TransformProperty p) => p switch
    {
        TransformProperty.PositionX => WorldPosition(t).X,
        TransformProperty.PositionY => WorldPosition(t).Y,
        TransformProperty.PositionZ => WorldPosition(t).Z,
        TransformProperty.LocalPositionX => t.LocalPosition.X,
        TransformProperty.LocalPositionY => t.LocalPosition.Y,
        TransformProperty.LocalPositionZ => t.LocalPosition.Z,
        TransformProperty.LocalScaleX => t.LocalScale.X,
        TransformProperty.LocalScaleY => t.LocalScale.Y,
        _ => throw new NotSupportedException(p.ToString()),
    };

    /// <summary>
    /// Reads the vector afresh, replaces one component and stores it again, so tweens on X and Y of
    /// the same transform can run together without undoing each other.
    /// </summary>
    public static void Write(Transform t, TransformProperty p, float v)
    {
        switch (p)
        {
            case TransformProperty.PositionX: { var q = WorldPosition(t); q.X = v; SetWorldPosition(t, q); break; }
            case TransformProperty.PositionY: { var q = WorldPosition(t); q.Y = v; SetWorldPosition(t, q); break; }
            case TransformProperty.PositionZ: { var q = WorldPosition(t); q.Z = v; SetWorldPosition(t, q); break; }
            case TransformProperty.LocalPositionX: { var q = t.LocalPosition; q.X = v; t.LocalPosition = q; break; }
            case TransformProperty.LocalPositionY: { var q = t.LocalPosition; q.Y = v; t.LocalPosition = q; break; }
            case TransformProperty.LocalPositionZ: { var q = t.LocalPosition; q.Z = v; t.LocalPosition = q; break; }
            case TransformProperty.LocalScaleX: { var q = t.LocalScale; q.X = v; t.LocalScale = q; break; }
            case TransformProperty.LocalScaleY: { var q = t.LocalScale; q.Y = v; t.LocalScale = q; break; }
            default: throw new NotSupportedException(p.ToString());
        }
    }
}

internal struct IntOps : ITweenOps<int>
{
    /// <summary>
    /// Rounds to the nearest whole number, with halves going to the even one: from 0 to 5, a factor
    /// of 0.5 gives 2 and 0.7 gives 4.
    /// </summary>
    public static int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
    public static int Add(int a, int b) => a + b;
    public static int Sub(int a, int b) => a - b;
    public static int Scale(int a, int k) => a * k;
}

internal struct Vector2Ops : ITweenOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, int k) => a * k;
}

internal struct Vector3Ops : ITweenOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, int k) => a * k;

    /// <summary>
    /// Each axis takes its own shortest way, independently of the other two.
    /// </summary>
    public static Vector3 ShortestAngles(Vector3 s, Vector3 e)
        => new(s.X + MathUtil.DeltaAngle(s.X, e.X), s.Y + MathUtil.DeltaAngle(s.Y, e.Y), s.Z + MathUtil.DeltaAngle(s.Z, e.Z));

    public static Vector3 Read(Transform t, TransformProperty p) => p switch
    {
        TransformProperty.Position => t.Parent is null ? t.LocalPosition : t.Position,
        TransformProperty.LocalPosition => t.LocalPosition,
        TransformProperty.LocalScale => t.LocalScale,
        TransformProperty.EulerAngles => t.EulerAngles,
        TransformProperty.LocalEulerAngles => t.LocalEulerAngles,
        _ => throw new NotSupportedException(p.ToString()),
    };

    public static void Write(Transform t, TransformProperty p, Vector3 v)
    {
        switch (p)
        {
            case TransformProperty.Position: if (t.Parent is null) t.LocalPosition = v; else t.Position = v; break;
            case TransformProperty.LocalPosition: t.LocalPosition = v; break;
            case TransformProperty.LocalScale: t.LocalScale = v; break;
            // The 2D case (a turn about z only) needs one rotation instead of three.
            case TransformProperty.EulerAngles:
                // The test is for exactly zero; a tween whose x and y both start and end at 0
                // keeps them there at every factor, so it stays on this branch.
                if (v.X == 0f && v.Y == 0f) t.Rotation = MathUtil.ZRotation(v.Z); else t.EulerAngles = v;
                break;
            case TransformProperty.LocalEulerAngles:
                if (v.X == 0f && v.Y == 0f) t.LocalRotation = MathUtil.ZRotation(v.Z); else t.LocalEulerAngles = v;
                break;
            default: throw new NotSupportedException(p.ToString());
        }
    }
}

internal struct ColorOps : ITweenOps<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Add(Color a, Color b) => a + b;
    public static Color Sub(Color a, Color b) => a - b;
    public static Color Scale(Color a, int k) => a * k;
    /// <summary>
    /// Colour channels come from the current value and only the alpha from the tweened one.
    /// </summary>
    public static Color WithAlphaOf(Color current, Color value) => current.WithAlpha(value.A);
}

/// <summary>Capability shared by every value tween of type <typeparamref name="T"/> (used by the typed settings).</summary>
internal interface IValueTweenerFrom
{
    void SetFromCurrent();
}

internal interface IValueTweener<T> : IValueTweenerFrom
{
    void SetStart(T start, bool applyNow);
}

/// <summary>A tween of one value from its start (read when the tween starts, after its delay) to an end value.</summary>
internal sealed class Tweener<T, TOps> : TweenCore, IValueTweener<T> where TOps : struct, ITweenOps<T>
{
    /// <summary>
    /// Getter and Setter are ignored while Transform is set. With neither a getter nor a transform,
    /// reading gives back Start.
    /// </summary>
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal Transform? Transform;
    internal TransformProperty Property;
    /// <summary>
    /// Takes effect only with a getter, since the other channels have to be read from somewhere.
    /// </summary>
    internal bool AlphaOnly;
    internal bool Angles;
    internal RotateMode RotateMode;

    /// <summary>
    /// The end as the caller gave it, which is an offset when the tween is relative; End holds the
    /// resolved value.
    /// </summary>
    internal T EndParam = default!;
    internal T Start = default!;
    internal T End = default!;
    /// <summary>
    /// Keeps Startup from overwriting a start that was set explicitly.
    /// </summary>
    private bool startGiven;
    private bool endResolved;

    public static Tweener<T, TOps> Create(TweenSystem system, T end, float duration)
    {
        var core = CorePool<Tweener<T, TOps>>.Get();
        core.EndParam = end;
        core.Duration = duration;
        core.Activate(system);
        return core;
    }

    private T Read() => Transform is not null ? TOps.Read(Transform, Property) : Getter is not null ? Getter() : Start;

    private void Write(T value)
    {
        if (Transform is not null) { TOps.Write(Transform, Property, value); return; }
        if (Setter is null) return;
        if (AlphaOnly && Getter is not null) value = TOps.WithAlphaOf(Getter(), value);
        Setter(value);
    }

    /// <summary>
    /// Start has to be known first, because a relative end builds on it: with Start 3 and EndParam
    /// 5, End is 8 if relative and 5 if not. An end already resolved is kept.
    /// </summary>
    protected override void Startup()
    {
        if (!startGiven) Start = Read();
        if (endResolved) return;
        End = Relative ? TOps.Add(Start, EndParam) : EndParam;
        // Relative turns are left out, as shortening an offset of 720 would cancel its two turns.
        if (Angles && RotateMode == RotateMode.Fast && !Relative) End = TOps.ShortestAngles(Start, End);
        endResolved = true;
    }

    internal override void ApplyLoop(int loop, float pos)
    {
        // A duration of zero or less counts as finished, which also avoids dividing by zero.
        float t = Duration > 0f ? pos / Duration : 1f;
        if (t > 1f) t = 1f;
        T from = Start, to = End;
        switch (LoopType)
        {
            case LoopType.Yoyo:
                // Odd loops run backwards. Flipping t before easing makes the way back retrace the
                // same curve: a quarter into loop 1 shows the value from three quarters into loop
                // 0.
                if ((loop & 1) == 1) t = 1f - t;
                break;
            case LoopType.Incremental:
                if (loop > 0)
                {
                    // Shifts both ends by the distance already covered: from 0 to 10, loop 2 runs
                    // from 20 to 30. Start and End stay untouched, so each loop is worked out from
                    // its number and no error builds up.
                    var step = TOps.Scale(TOps.Sub(End, Start), loop);
                    from = TOps.Add(Start, step);
                    to = TOps.Add(End, step);
                }
                break;
        }
        Write(TOps.Lerp(from, to, EaseFactor(t)));
    }

    /// <summary>
    /// Without applyNow the target keeps its present value until the tween first writes. The end is
    /// still resolved in Startup, relative to this start if need be.
    /// </summary>
    public void SetStart(T start, bool applyNow)
    {
        Start = start;
        startGiven = true;
        if (applyNow) Write(start);
    }

    /// <summary>From the given end value back to the value there is now (read now, and the end value is shown now).</summary>
    public void SetFromCurrent()
    {
        // Must be read before Write below replaces it. With a current value of 2 and EndParam 5,
        // the tween runs from 5 to 2, or from 7 to 2 when relative, so Relative has to be set
        // before this call.
        var current = Read();
        Start = Relative ? TOps.Add(current, EndParam) : EndParam;
        End = current;
        startGiven = true;
        // Without this flag Startup would work out End from EndParam again and lose the value just
        // read.
        endResolved = true;
        Write(Start);
    }

    protected override void ResetState()
    {
        base.ResetState();
        // Dropping these references keeps an idle pooled tweener from holding closures and
        // transforms in memory.
        Getter = null; Setter = null; Transform = null; Property = TransformProperty.None;
        AlphaOnly = false; Angles = false; RotateMode = RotateMode.Fast;
        EndParam = default!; Start = default!; End = default!;
        startGiven = false; endResolved = false;
    }

    protected override void ReturnToPool() => CorePool<Tweener<T, TOps>>.Return(this);
}
