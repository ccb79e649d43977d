namespace Prismfall.Platform;

/// <summary>Whether the device is in the region where the player must be asked for consent.</summary>
public interface IEeaLocationService
{
    /// <summary>Answers (bool: in the region) within about <paramref name="maxSecondsBeforeResponse"/>.</summary>
    void RequestLocation(string publisherId, float maxSecondsBeforeResponse, ZNAndroidCallback callback);

    bool IsLocationInEEAOrUknown();
    bool IsLocationReceived();
}
