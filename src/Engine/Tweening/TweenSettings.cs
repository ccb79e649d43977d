namespace Prismfall.Engine.Tweening;

/// <summary>
/// Settings chained onto a new tween or sequence (<c>Tweens.To(...).SetDelay(0.2f).SetEase(Ease.OutBack).SetId(this)</c>).
/// Set them in the frame the tween is made: timing settings of a tween that has started take effect as they can,
/// those of a started sequence are refused with a warning. Each returns the handle it was given.
/// </summary>
public static class TweenSettings
{
    private static TweenCore? Core<T>(T handle) where T : struct, ITweenHandle => handle.AsTween.Live;

    /// <summary>Seconds to wait before the start value is read and the tween begins. A single tween waits once, before its
    /// first loop; a sequence waits at the head of every cycle.</summary>
    public static T SetDelay<T>(this T handle, float seconds) where T : struct, ITweenHandle
    {
        var c = Core(handle);
        if (c is SequenceCore s && !s.CanChange("change the delay of")) return handle;
        if (c is not null) c.Delay = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
        return handle;
    }

    /// <summary><paramref name="loops"/>: the number of loops, -1 for endless. See <see cref="LoopType"/> for what one loop is.</summary>
    public static T SetLoops<T>(this T handle, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        var c = Core(handle);
        if (c is SequenceCore s && !s.CanChange("change the loops of")) return handle;
        if (c is null) return handle;
        c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        c.LoopType = loopType;
        return handle;
    }

    public static T SetEase<T>(this T handle, Ease ease) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) { c.Ease = ease; c.Curve = null; }
        return handle;
    }

    /// <param name="overshoot">back: the overshoot; elastic: the amplitude; flash: the number of flashes.</param>
    /// <param name="period">elastic only.</param>
    public static T SetEase<T>(this T handle, Ease ease, float overshoot, float period = Easing.DefaultPeriod) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) { c.Ease = ease; c.Curve = null; c.Overshoot = overshoot; c.Period = period; }
        return handle;
    }

    /// <summary>Eases by an authored curve over normalised time (a curve whose last key is not at 1 is stretched to
    /// span the tween); values outside 0..1 overshoot. A null curve leaves the ease as it was.</summary>
    public static T SetEase<T>(this T handle, AnimationCurve? curve) where T : struct, ITweenHandle
    {
        if (curve is not null && Core(handle) is { } c) c.Curve = curve;
        return handle;
    }

    /// <summary>Any object or value; found again by equality (a Guid or an int works).</summary>
    public static T SetId<T>(this T handle, object? id) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.Id = id;
        return handle;
    }

    /// <summary>The object the tween works on; when it is an engine object that gets destroyed, the tween dies quietly.</summary>
    public static T SetTarget<T>(this T handle, object? target) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.SetTarget(target);
        return handle;
    }

    public static T SetUpdate<T>(this T handle, TweenTime time) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.SetUnscaled(time == TweenTime.Unscaled);
        return handle;
    }

    /// <summary>True: runs on unscaled (real) time, also at time scale 0.</summary>
    public static T SetUpdate<T>(this T handle, bool unscaled) where T : struct, ITweenHandle
        => handle.SetUpdate(unscaled ? TweenTime.Unscaled : TweenTime.Scaled);

    /// <summary>The end value is an offset from the start value (read when the tween starts).</summary>
    public static T SetRelative<T>(this T handle, bool relative = true) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c and not SequenceCore) c.Relative = relative;
        return handle;
    }

    public static T OnStart<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.OnStart = callback;
        return handle;
    }

    public static T OnUpdate<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.OnUpdate = callback;
        return handle;
    }

    /// <summary>After every loop (and after the last, before OnComplete).</summary>
    public static T OnStepComplete<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.OnStepComplete = callback;
        return handle;
    }

    public static T OnComplete<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.OnComplete = callback;
        return handle;
    }

    /// <summary>When the tween is killed, by a kill or after completing (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (Core(handle) is { } c) c.OnKill = callback;
        return handle;
    }

    /// <summary>Runs from the given value (shown at once) to the value there is now; with <see cref="SetRelative{T}"/>
    /// set before, from now + value to now. Call it right after creating the tween.</summary>
    public static Tween From(this Tween handle)
    {
        switch (handle.Live)
        {
            case IValueTweenerFrom f: f.SetFromCurrent(); break;
            case null: break;
            default: Log.Warning("From: this kind of tween has no start value to swap"); break;
        }
        return handle;
    }

    /// <summary>Starts at <paramref name="start"/> instead of reading the value when the tween starts; with
    /// <paramref name="applyNow"/> the start value is shown at once.</summary>
    public static Tween From<TValue>(this Tween handle, TValue start, bool applyNow = true)
    {
        switch (handle.Live)
        {
            case IValueTweener<TValue> v: v.SetStart(start, applyNow); break;
            // A whole number for a float tween (From(0)) means the float.
            case IValueTweener<float> f when start is int i: f.SetStart(i, applyNow); break;
            case IValueTweener<float> f when start is double d: f.SetStart((float)d, applyNow); break;
            case null: break;
            default: Log.Warning($"From: this tween does not animate a {typeof(TValue).Name}"); break;
        }
        return handle;
    }
}
