using Prismfall.Framework;

namespace Prismfall.Platform;

/// <summary>
/// One wrapped answer handler. A negative delay (or NaN) runs the handler as soon as the answer is delivered; a delay
/// of zero or more hands it to the <see cref="Scheduler"/>, in unscaled time, so it still comes while the game is paused.
/// </summary>
public sealed class ZNAndroidCallback
{
    private Delegate? proxyCallback;
    private float time;

    public ZNAndroidCallback(Delegate? callback, float t) => Setup(callback, t);

    public Delegate? ProxyCallback => proxyCallback;

    public float Time => time;

    public void Setup(Delegate? callback, float t)
    {
        proxyCallback = callback;
        time = t;
    }

    /// <summary>Runs the handler with the answer's values, now or through the scheduler by the delay.</summary>
    public void DynamicInvoke(params object?[] args)
    {
        var handler = proxyCallback;
        if (handler is null) return;
        if (!(time >= 0f))
        {
            Invoke(handler, args);
            return;
        }
        Scheduler.Instance.CallMethodWithDelay(ZNAndroidJavaCallback.DummyObject, () => Invoke(handler, args), time, true);
    }

    private static void Invoke(Delegate handler, object?[] args)
    {
        try { handler.DynamicInvoke(args); }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
        {
            CustomDebug.LogError("A service answer's handler failed: " + ex.InnerException);
        }
        catch (Exception ex) when (ex is ArgumentException or System.Reflection.TargetParameterCountException)
        {
            // An answer whose shape does not fit its handler is a backend fault; the game goes on without it.
            CustomDebug.LogError("A service answer did not fit its handler (" + handler.Method.Name + "): " + ex.Message);
        }
    }
}
