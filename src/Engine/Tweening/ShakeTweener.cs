using System.Numerics;

namespace Prismfall.Engine.Tweening;

/// <summary>
/// Shakes and punches: offsets around the value there was when the tween started; the value is back there at the end,
/// so completing a running shake puts the object back at rest.
///
/// Shake: the duration is cut into max(1, round(vibrato × duration)) segments; each segment moves in a straight line
/// to a new offset of the full strength (shrinking linearly to nothing with fade out) in a direction turned
/// 180 degrees from the last, give or take a random angle up to <c>randomness</c> degrees (in the x-y plane; a z
/// strength alternates sign); the last segment returns to rest. The pattern is fixed per tween, so going back in time
/// (yoyo, sequences) replays it exactly.
///
/// Punch: offset = punch × (1 − t) × sin(t·π·(2·vibrato − 1)) with t the normalised time; the swings to the other side
/// are scaled by <c>elasticity</c> (0..1).
/// Shakes and punches run linearly in time unless an ease is set.
/// </summary>
internal sealed class ShakeTweener : TweenCore
{
    internal bool Punch;
    internal Func<Vector3>? Getter;
    internal Action<Vector3>? Setter;
    internal Transform? Transform;
    internal TransformProperty Property;
    internal Vector3 Strength;
    internal int Vibrato;
    internal float Randomness;
    internal bool FadeOut;
    internal float Elasticity;

    private Vector3 rest;
    private uint seed;
    // Cached segment for forward play.
    private int segment = -1;
    private uint rng;
    private float angle;
    private Vector3 segFrom, segTo;

    /// <summary>Either <paramref name="transform"/> with its property, or a getter and setter.</summary>
    public static Tween Create(float duration, bool punch, Vector3 strength, int vibrato, float randomness, bool fadeOut, float elasticity,
        Transform? transform, TransformProperty property, Func<Vector3>? getter, Action<Vector3>? setter)
    {
        if (transform is null)
        {
            ArgumentNullException.ThrowIfNull(getter);
            ArgumentNullException.ThrowIfNull(setter);
        }
        var system = Tweens.System;
        var core = CorePool<ShakeTweener>.Get();
        core.Duration = duration;
        core.Ease = Ease.Linear;
        core.Punch = punch;
        core.Strength = strength;
        core.Vibrato = vibrato;
        core.Randomness = randomness;
        core.FadeOut = fadeOut;
        core.Elasticity = elasticity;
        core.Transform = transform;
        core.Property = property;
        core.Getter = getter;
        core.Setter = setter;
        if (transform is not null) core.SetTarget(transform);
        core.Activate(system);
        return new Tween(core);
    }

    private Vector3 Read() => Transform is not null ? Vector3Ops.Read(Transform, Property) : Getter?.Invoke() ?? Vector3.Zero;

    private void Write(Vector3 v)
    {
        if (Transform is not null) Vector3Ops.Write(Transform, Property, v);
        else Setter?.Invoke(v);
    }

    protected override void Startup()
    {
        rest = Read();
        seed = (uint)GameRandom.Range(1, int.MaxValue);
        segment = -1;
    }

    internal override void ApplyLoop(int loop, float pos)
    {
        float t = Duration > 0f ? pos / Duration : 1f;
        if (t > 1f) t = 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        t = EaseFactor(t);
        Write(rest + (Punch ? PunchOffset(t) : ShakeOffset(t)));
    }

    private Vector3 PunchOffset(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        int v = Math.Max(1, Vibrato);
        float s = MathF.Sin(t * MathF.PI * (2 * v - 1));
        if (s < 0f) s *= Math.Clamp(Elasticity, 0f, 1f);
        return Strength * ((1f - t) * s);
    }

    private int SegmentCount => Math.Max(1, (int)MathF.Round(Math.Max(0, Vibrato) * Duration));

    private Vector3 ShakeOffset(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        int n = SegmentCount;
        float x = t * n;
        int k = Math.Min(n - 1, (int)x);
        if (k < segment) segment = -1;
        while (segment < k) NextSegment(n);
        float f = x - k;
        return segFrom + (segTo - segFrom) * f;
    }

    private void NextSegment(int n)
    {
        if (segment < 0)
        {
            rng = seed;
            angle = NextFloat() * 360f;
            segTo = Vector3.Zero;
        }
        else angle += 180f + (NextFloat() * 2f - 1f) * Randomness;
        segment++;
        segFrom = segTo;
        if (segment >= n - 1) { segTo = Vector3.Zero; return; }
        float magnitude = FadeOut ? (float)(n - 1 - segment) / n : 1f;
        float a = angle * MathUtil.Deg2Rad;
        float zSign = (segment & 1) == 0 ? 1f : -1f;
        segTo = new Vector3(MathF.Cos(a) * Strength.X, MathF.Sin(a) * Strength.Y, zSign * Strength.Z) * magnitude;
    }

    private float NextFloat()
    {
        // xorshift: deterministic per tween, no allocation.
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    protected override void ResetState()
    {
        base.ResetState();
        Punch = false; Getter = null; Setter = null; Transform = null; Property = TransformProperty.None;
        Strength = default; Vibrato = 0; Randomness = 0f; FadeOut = false; Elasticity = 0f;
        rest = default; seed = 0; segment = -1;
    }

    protected override void ReturnToPool() => CorePool<ShakeTweener>.Return(this);
}
