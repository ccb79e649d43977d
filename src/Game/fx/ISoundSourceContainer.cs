namespace Prismfall.Fx;

/// <summary>A pool of audio sources that plays playbacks by Guid and reclaims finished one-shots.</summary>
public interface ISoundSourceContainer
{
    void CustomUpdate(float deltaTime);

    /// <summary>A free source, or null when the watched playbacks reached the limit and the limit is not ignored.</summary>
    IAudioSourceWrapper? PopFreeSource(bool ignoreSourcesLimit);

    void WatchSource(Guid playbackGuid, IAudioSourceWrapper source);
    void SetPlaybackPauseByGuid(Guid guid, bool isPaused);
    void StopSoundByGuid(Guid guid);
    void FadeOutSoundByGuid(Guid guid, float duration, Action<Guid>? callback);
    void StopAllSounds();
    IAudioSourceWrapper? GetSourceByPlaybackGuid(Guid playbackGuid);
    bool IsAnyPlaybackActive();
    void OnReturnToPool();

    /// <summary>One more free source made ahead of play; false once there are enough.</summary>
    bool MakeSourceAhead();
}
