namespace Prismfall.Platform.Desktop;

/// <summary>
/// The desktop cannot tell where it is. It answers on the next frame: inside the consent region unless the services
/// configuration says "consent_region": "outside" (or <see cref="DefaultIsInEea"/> was turned off for runs with
/// nobody to answer a dialog). Tests set <see cref="IsInEea"/> and <see cref="Answers"/>.
/// </summary>
public sealed class DesktopEeaLocation : IEeaLocationService
{
    private bool? received;

    /// <summary>Where a desktop without configuration is; the tests and the headless runs put it outside.</summary>
    public static bool DefaultIsInEea { get; set; } = true;

    public bool IsInEea { get; set; } = ServicesConfig.Current.Get(ServicesConfig.ConsentRegion) switch
    {
        "outside" => false,
        "eea" => true,
        _ => DefaultIsInEea,
    };

    /// <summary>Off: the request is never answered (a platform that does not answer).</summary>
    public bool Answers { get; set; } = true;

    public void RequestLocation(string publisherId, float maxSecondsBeforeResponse, ZNAndroidCallback callback)
    {
        if (!Answers) return;
        received = IsInEea;
        ServiceAnswers.Answer(callback, IsInEea);
    }

    public bool IsLocationInEEAOrUknown() => received ?? true;

    public bool IsLocationReceived() => received.HasValue;
}
