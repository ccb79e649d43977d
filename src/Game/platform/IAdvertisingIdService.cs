namespace Prismfall.Platform;

/// <summary>The platform's advertising identifier, asked for asynchronously.</summary>
public interface IAdvertisingIdService
{
    /// <summary>Answers with (identifier or empty, whether tracking is enabled, error text or empty).</summary>
    void RequestAdvertisingIdentifier(ZNAndroidCallback callback);
}
