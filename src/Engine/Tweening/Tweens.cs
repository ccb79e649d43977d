using System.Numerics;

namespace Prismfall.Engine.Tweening;

/// <summary>
/// Making and finding tweens of the current world. A tween animates a value from its start (read through the getter
/// when the tween starts, after its delay) to an end value over a duration, eased (out-quad unless told otherwise),
/// delivering every value to the setter. A duration of 0 or less reaches the end on the next update.
/// </summary>
public static class Tweens
{
    public const Ease DefaultEase = Ease.OutQuad;

    private static World? cachedWorld;
    private static TweenSystem? cachedSystem;

    internal static TweenSystem System
    {
        get
        {
            var w = World.Current;
            if (!ReferenceEquals(w, cachedWorld) || cachedSystem is null)
            {
                cachedSystem = w.GetSystem<TweenSystem>();
                cachedWorld = w;
            }
            return cachedSystem;
        }
    }

    private static Tween Make<T, TOps>(Func<T> getter, Action<T> setter, T end, float duration) where TOps : struct, ITweenOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Tweener<T, TOps>.Create(System, end, duration);
        core.Getter = getter;
        core.Setter = setter;
        return new Tween(core);
    }

    private static Tween MakeValue<T, TOps>(T from, T to, float duration, Action<T> setter) where TOps : struct, ITweenOps<T>
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = Tweener<T, TOps>.Create(System, to, duration);
        core.Setter = setter;
        core.SetStart(from, applyNow: false);
        return new Tween(core);
    }

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => Make<float, FloatOps>(getter, setter, end, duration);
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) => Make<int, IntOps>(getter, setter, end, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Make<Vector2, Vector2Ops>(getter, setter, end, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Make<Vector3, Vector3Ops>(getter, setter, end, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Make<Color, ColorOps>(getter, setter, end, duration);

    /// <summary>Only the alpha of a colour; the other channels are read each step so other changes to them stay.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Tweener<Color, ColorOps>.Create(System, new Color(0f, 0f, 0f, endAlpha), duration);
        core.Getter = getter;
        core.Setter = setter;
        core.AlphaOnly = true;
        return new Tween(core);
    }

    /// <summary>Angles in degrees that may pass 360 (end 720 from 0 turns twice); with <see cref="RotateMode.Fast"/>
    /// the shortest way to the end angle instead.</summary>
    public static Tween ToAngle(Func<float> getter, Action<float> setter, float endDegrees, float duration, RotateMode mode = RotateMode.FastBeyond360)
    {
        var t = Make<float, FloatOps>(getter, setter, endDegrees, duration);
        var core = (Tweener<float, FloatOps>)t.Core!;
        core.Angles = true;
        core.RotateMode = mode;
        return t;
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> given to the setter; nothing is read.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter) => MakeValue<float, FloatOps>(from, to, duration, setter);
    public static Tween Value(int from, int to, float duration, Action<int> setter) => MakeValue<int, IntOps>(from, to, duration, setter);
    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) => MakeValue<Vector2, Vector2Ops>(from, to, duration, setter);
    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) => MakeValue<Vector3, Vector3Ops>(from, to, duration, setter);
    public static Tween Value(Color from, Color to, float duration, Action<Color> setter) => MakeValue<Color, ColorOps>(from, to, duration, setter);

    /// <summary>A shake of a 3-vector value around the value it has when the shake starts (see <see cref="ShakeTweener"/>).</summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => ShakeTweener.Create(duration, false, strength, vibrato, randomness, fadeOut, 0f, null, TransformProperty.None, getter, setter);

    /// <summary>A punch of a 3-vector value: it swings towards <paramref name="punch"/> and back, settling at its start.</summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => ShakeTweener.Create(duration, true, punch, vibrato, 0f, false, elasticity, null, TransformProperty.None, getter, setter);

    /// <summary>
    /// Makes ahead what <paramref name="count"/> value tweens and as many delayed calls running at once take (their
    /// pooled objects and room in the running list), so that a moment with that many starting together allocates nothing.
    /// </summary>
    public static void Reserve(int count)
    {
        if (Quiet || count <= 0) return;
        CorePool<Tweener<float, FloatOps>>.Reserve(count);
        CorePool<SequenceCore>.Reserve(count);
        System.Reserve(System.ActiveCount + 2 * count);
    }

    /// <summary>Free vector tweens (a transform's move, scale or turn) for as many at once, like <see cref="Reserve"/>.</summary>
    public static void ReserveVector3(int count) => ReserveCores<Tweener<Vector3, Vector3Ops>>(count);

    /// <summary>Free shakes and punches for as many at once, like <see cref="Reserve"/>.</summary>
    public static void ReserveShakes(int count) => ReserveCores<ShakeTweener>(count);

    /// <summary>Free 2-vector tweens (a bomb braking to rest) for as many at once, like <see cref="Reserve"/>.</summary>
    public static void ReserveVector2(int count) => ReserveCores<Tweener<Vector2, Vector2Ops>>(count);

    private static void ReserveCores<T>(int count) where T : TweenCore, new()
    {
        if (Quiet || count <= 0) return;
        CorePool<T>.Reserve(count);
        System.Reserve(System.ActiveCount + 2 * count);
    }

    /// <summary>A new, empty sequence. It starts on the next update unless paused; fill it before then.</summary>
    public static Sequence Sequence() => new(SequenceCore.Create(System));

    /// <summary>A callback after a delay, as a tween (an empty sequence with one callback), so it can be found and killed.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        var s = Sequence().AppendInterval(delay).AppendCallback(callback);
        return s;
    }

    // ---- control by id or target ----

    /// <summary>Kills the tweens whose id or target equals <paramref name="idOrTarget"/>; with <paramref name="complete"/>
    /// each first completes (infinite loops just end). Returns how many were killed.</summary>
    public static int Kill<TKey>(TKey idOrTarget, bool complete = false) => idOrTarget is null || Quiet ? 0 : System.Kill(idOrTarget, complete, true, true);

    public static int KillById<TKey>(TKey id, bool complete = false) => id is null || Quiet ? 0 : System.Kill(id, complete, true, false);

    public static int KillByTarget<TKey>(TKey target, bool complete = false) where TKey : class => target is null || Quiet ? 0 : System.Kill(target, complete, false, true);

    public static int KillAll(bool complete = false) => Quiet ? 0 : System.KillAll(complete);

    /// <summary>Completes the tweens of that id or target (infinite loops are left running). Returns how many completed.</summary>
    public static int Complete<TKey>(TKey idOrTarget) => idOrTarget is null || Quiet ? 0 : System.Complete(idOrTarget, true, true);

    public static int CompleteById<TKey>(TKey id) => id is null || Quiet ? 0 : System.Complete(id, true, false);

    /// <summary>Whether a tween of that id or target is active and not paused (delays count as playing).</summary>
    public static bool IsTweening<TKey>(TKey idOrTarget) => idOrTarget is not null && !Quiet && System.Find(idOrTarget, true, true, null, true) > 0;

    /// <summary>Adds the active tweens of that id to <paramref name="into"/> (which is not cleared); returns how many.</summary>
    public static int TweensById<TKey>(TKey id, List<Tween> into) => id is null || Quiet ? 0 : System.Find(id, true, false, into, false);

    public static int TweensByTarget<TKey>(TKey target, List<Tween> into) where TKey : class => target is null || Quiet ? 0 : System.Find(target, false, true, into, false);

    /// <summary>How many active tweens have that id or target.</summary>
    public static int Count<TKey>(TKey idOrTarget) => idOrTarget is null || Quiet ? 0 : System.Find(idOrTarget, true, true, null, false);

    public static int ActiveCount => Quiet ? 0 : System.ActiveCount;

    // Kills and queries from teardown code after the world is gone find nothing instead of throwing.
    private static bool Quiet => !World.HasCurrent;
}
