using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Platform.Http;
using Prismfall.Platform.Networking;

namespace Prismfall.Economy;

/// <summary>
/// A server-validated clock for one feature, named by a key postfix. It keeps one stored value V: after a server
/// answer, the server's Unix time at this run's start; after an entry into the background, the validated time then.
/// The clock reads V moved on by the time since start (R) less the time since start at the last background entry
/// (B), so the device clock plays no part once validated. Offline it moves V on by the device-measured time away,
/// never back, and asks again when the network comes.
/// </summary>
public sealed class TimeValidation : ITimeValidatable, IDisposable
{
    public const string TimeValidationUri = TimeServer.TimePath;
    public const string ParsingFormat = TimeServer.TimeFormat;
    public const string KeyPrefix = "validate_timestamp_";

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    private readonly Subscriptions subscriptions = new();
    // The network's return, heard once while a check waits for it.
    private readonly Subscriptions networkWait = new();
    private readonly string currentPostfix;
    private Action? cachedCallback;
    private ServiceWebRequest? timeRequest;
    private bool isWaitingForNetwork;
    private double backgroundSecondsOffset;

    public TimeValidation(string postfix) : this(postfix, RequestTimeout) { }

    /// <summary>A clock whose requests wait <paramref name="timeout"/> for the server (5 s for the game's own).</summary>
    public TimeValidation(string postfix, TimeSpan timeout)
    {
        currentPostfix = postfix;
        Key = KeyPrefix + postfix;
        Timeout = timeout;
        Validate(null);
        subscriptions.Listen<Action<bool, TimeSpan>>(OnSuspend, h => ApplicationManager.OnApplicationSuspend += h, h => ApplicationManager.OnApplicationSuspend -= h);
    }

    public TimeSpan Timeout { get; }

    /// <summary>Made once: the clock is read every frame of a level.</summary>
    public string Key { get; }

    public bool IsAlreadyValidated => CustomPlayerPrefs.HasKey(Key);

    public bool IsRequestInFlight => timeRequest is not null;

    private double V
    {
        get => CustomPlayerPrefs.GetDouble(Key, 0.0);
        set => CustomPlayerPrefs.SetDouble(Key, value, false);
    }

    private static double R => DeviceClock.RealtimeSinceStartup;

    public DateTime ValidationTime
        => IsAlreadyValidated ? TimeServer.ConvertFromUnixTimestamp(V + R - backgroundSecondsOffset) : DeviceClock.UtcNow;

    public void Validate(Action? onTimeValidateCallback)
    {
        cachedCallback = onTimeValidateCallback;
        if (timeRequest is not null) return;
        if (!ReachabilityHandler.Instance.IsReachable)
        {
            MoveOnOffline();
            WaitForNetwork();
            return;
        }
        timeRequest = ServiceWebRequest.Get(TimeServer.Address(), Timeout, OnAnswer);
    }

    // Offline: the time away as the device measured it since the last background entry, never moved back. With
    // nothing validated yet there is nothing to move on: the clock stays the device's.
    private void MoveOnOffline()
    {
        if (!IsAlreadyValidated) return;
        var lastBackground = StatisticsManager.InstanceIfExist?.LastBackgroundEnterDateTime ?? DeviceClock.UtcNow;
        double away = TimeServer.ConvertToUnixTimestamp(DeviceClock.UtcNow) - TimeServer.ConvertToUnixTimestamp(lastBackground) - R + backgroundSecondsOffset;
        if (away >= 0) V += away;
    }

    private void WaitForNetwork()
    {
        if (isWaitingForNetwork) return;
        isWaitingForNetwork = true;
        networkWait.Add(ReachabilityHandler.Instance, r => r.NetworkReachabilityStatusChanged += OnNetworkChanged,
            r => r.NetworkReachabilityStatusChanged -= OnNetworkChanged);
    }

    private void OnNetworkChanged(NetworkStatus status)
    {
        networkWait.Clear();
        isWaitingForNetwork = false;
        Validate(null);
    }

    private void OnAnswer(ServiceWebRequest request)
    {
        if (!ReferenceEquals(request, timeRequest)) return;
        timeRequest = null;
        // A failed request (not configured, unreachable, timed out, a bad status) keeps V, with no retry.
        if (!request.IsSuccess)
        {
            CustomDebug.Log("Time validation '" + currentPostfix + "': no answer (" + request.Error + ")");
            return;
        }
        if (!TimeServer.TryParse(request.Text.Replace("\"", string.Empty, StringComparison.Ordinal).Trim(), out var server))
        {
            CustomDebug.LogWarning("Time validation '" + currentPostfix + "': the server's answer is not a time; the clock is kept");
            return;
        }
        V = TimeServer.ConvertToUnixTimestamp(server) - R;
        cachedCallback?.Invoke();
    }

    private void OnSuspend(bool isEnteredBackground, TimeSpan _)
    {
        if (!isEnteredBackground) return;
        V = TimeServer.ConvertToUnixTimestamp(ValidationTime);
        backgroundSecondsOffset = R;
    }

    public void Dispose()
    {
        subscriptions.Clear();
        networkWait.Clear();
        isWaitingForNetwork = false;
    }
}
