namespace Prismfall.Platform.Desktop;

/// <summary>The desktop has no advertising identifier: it answers on the next frame with none and tracking off.</summary>
public sealed class DesktopAdvertisingId : IAdvertisingIdService
{
    /// <summary>Off: the request is never answered (a platform that does not answer).</summary>
    public bool Answers { get; set; } = true;

    public string Identifier { get; set; } = string.Empty;

    public bool IsTrackingEnabled { get; set; }

    public void RequestAdvertisingIdentifier(ZNAndroidCallback callback)
    {
        if (!Answers) return;
        ServiceAnswers.Answer(callback, Identifier, IsTrackingEnabled, Identifier.Length == 0 ? "no advertising identifier on the desktop" : string.Empty);
    }
}
