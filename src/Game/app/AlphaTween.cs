namespace Prismfall.App;

/// <summary>
/// One float fade driven by its owner's frame: scaled or unscaled time, out-quad easing, a completion callback.
/// Killing it with completion jumps to the end and runs the callback; without, it just stops.
/// </summary>
internal sealed class AlphaTween
{
    private float from, to, duration, elapsed;
    private bool unscaled;
    private Action<float>? setter;
    private Action? onComplete;

    public bool IsPlaying { get; private set; }

    public void Play(float fromValue, float toValue, float seconds, bool useUnscaledTime, Action<float> apply, Action? completed)
    {
        from = fromValue;
        to = toValue;
        duration = seconds;
        elapsed = 0f;
        unscaled = useUnscaledTime;
        setter = apply;
        onComplete = completed;
        IsPlaying = true;
        if (duration <= 0f) Finish();
        else setter(from);
    }

    public void Tick(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (!IsPlaying) return;
        elapsed += unscaled ? unscaledDeltaTime : scaledDeltaTime;
        if (elapsed >= duration) { Finish(); return; }
        float t = elapsed / duration;
        t = t * (2f - t);
        setter!(from + (to - from) * t);
    }

    public void Kill(bool complete)
    {
        if (!IsPlaying) return;
        if (complete) Finish();
        else
        {
            IsPlaying = false;
            onComplete = null;
        }
    }

    private void Finish()
    {
        IsPlaying = false;
        setter?.Invoke(to);
        var callback = onComplete;
        onComplete = null;
        callback?.Invoke();
    }
}
