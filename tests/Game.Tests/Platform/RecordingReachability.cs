using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

/// <summary>A reachability service whose status the test sets and whose changes it answers.</summary>
internal sealed class RecordingReachability : RecordingService, IReachabilityService
{
    public int Status = 2;
    public ZNAndroidCallback? OnChanged;

    public static RecordingReachability Install(int status = 2)
    {
        var fake = new RecordingReachability { Status = status };
        PlatformServices.Reachability = fake;
        return fake;
    }

    public void Init(ZNAndroidCallback? onChanged)
    {
        OnChanged = onChanged;
        Record(nameof(Init));
    }

    public int GetNetworkStatus() => Status;

    /// <summary>The status changes and the service answers, delivered with the next frame.</summary>
    public void Change(int status)
    {
        Status = status;
        ServiceAnswers.Answer(OnChanged, status);
    }
}
