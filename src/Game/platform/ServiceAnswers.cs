namespace Prismfall.Platform;

/// <summary>Where a service backend hands in its answers, to be delivered on the main thread at the start of the next frame.</summary>
public static class ServiceAnswers
{
    /// <summary>The running world's queue. Ask for it on the main thread and keep it for answers from other threads.</summary>
    public static AnswerQueue Queue => World.Current.GetSystem<ServiceAnswerSystem>().Queue;

    /// <summary>Queues an answer from the main thread.</summary>
    public static void Post(Action answer) => Queue.Post(answer);

    /// <summary>Queues a wrapped handler's answer; its delay rule applies when it is delivered.</summary>
    public static void Answer(ZNAndroidCallback? callback, params object?[] args)
    {
        if (callback is null) return;
        Queue.Post(() => callback.DynamicInvoke(args));
    }

    /// <summary>Delivers what is waiting now, outside a frame (the game is quitting and no frame will come).</summary>
    public static void DeliverNow() => Queue.Deliver();
}
