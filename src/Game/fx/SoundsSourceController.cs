/*
 * Starts, adjusts and ends playbacks by Guid on a source container that Awake makes; before that,
 * requests do nothing or return Guid.Empty. A play call pops a free source, sets it up, has the
 * container watch it under a new Guid and starts it. Update lets the container free finished
 * one-shots, while loops stay until stopped.
 */
using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// Plays sound configs on a pool of audio sources under its own object; each playback gets a new Guid. The sound
/// manager has two: one for music, one for everything else.
/// </summary>
public class SoundsSourceController : Behaviour, IPoolCallback
{
    private ISoundSourceContainer? simpleSourceContainer;

    /// <summary>Made at wake; null on a template.</summary>
    public ISoundSourceContainer? Container => simpleSourceContainer;

    public bool IsAnyPlaybackActive => simpleSourceContainer?.IsAnyPlaybackActive() ?? false;

    protected override void Awake()
    {
        // The last argument runs after a playback has left the container's maps, so a stop that
        // comes back here through the manager finds nothing to do.
        simpleSourceContainer = new SoundSourceContainer<UnityAudioSourceWrapper>(
            Transform,
            go => new UnityAudioSourceWrapper(go.AddComponent<AudioSource>()),
            guid => SoundManager.InstanceIfExist?.StopSound(guid));
    }

    protected override void Update() => simpleSourceContainer?.CustomUpdate(Time.DeltaTime);

    public Guid PlaySound(SoundConfig sound, bool isLooping, bool isMuted, bool ignoreSourcesLimit, AudioMixerGroup? mixerGroup)
    {
        var source = simpleSourceContainer?.PopFreeSource(ignoreSourcesLimit);
        // Refused at the limit of watched playbacks unless the caller ignores it; no source was
        // taken, so none has to be given back.
        if (source is null) return Guid.Empty;
        var guid = Guid.NewGuid();
        source.isEnabled = true;
        sound.ApplySelfToSource(source);
        // Must precede WatchSource, which files the playback as looping or single by this flag.
        source.loop = isLooping;
        source.audioMixerGroup = mixerGroup;
        // After the config is applied, so that muting has the last word on volume.
        if (isMuted) source.volume = 0f;
        simpleSourceContainer!.WatchSource(guid, source);
        source.Play();
        return guid;
    }

    public Guid PlayOneShot(SoundConfig sound, float volume, bool ignoreSourcesLimit, AudioMixerGroup? mixerGroup)
    {
        var source = simpleSourceContainer?.PopFreeSource(ignoreSourcesLimit);
        if (source is null) return Guid.Empty;
        var guid = Guid.NewGuid();
        source.isEnabled = true;
        source.loop = false;
        source.audioMixerGroup = mixerGroup;
        sound.ApplySelfToSource(source);
        if (MathUtil.Approximately(volume, 0f)) source.volume = 0f;
        simpleSourceContainer!.WatchSource(guid, source);
        source.PlayOneShot(SoundConfig.ClampVolume(volume));
        return guid;
    }

    public void StopSoundByGuid(Guid guid) => simpleSourceContainer?.StopSoundByGuid(guid);

    /// <summary>One more free source made ahead of play; false once there are enough.</summary>
    public bool MakeSourceAhead() => simpleSourceContainer?.MakeSourceAhead() ?? false;

    /// <summary>True pauses.</summary>
    public void SetPlaybackPauseByGuid(Guid guid, bool isPlay) => simpleSourceContainer?.SetPlaybackPauseByGuid(guid, isPlay);

    /// <summary>
    /// The fade only lowers the volume; the playback stays watched until something, such as the
    /// callback, stops it. For an unwatched Guid the callback is not called.
    /// </summary>
    public void FadeOutSoundByGuid(Guid guid, float duration, Action<Guid>? callback) => simpleSourceContainer?.FadeOutSoundByGuid(guid, duration, callback);

    public void StopAllSounds() => simpleSourceContainer?.StopAllSounds();

    /// <summary>
    /// A fade still running on this playback overwrites the value at its next step.
    /// </summary>
    public void SetPlaybackVolume(Guid playbackGuid, float targetVolume)
    {
        var source = simpleSourceContainer?.GetSourceByPlaybackGuid(playbackGuid);
        if (source is not null) source.volume = SoundConfig.ClampVolume(targetVolume);
    }

    public void MultiplyPlaybackPitch(Guid playbackGuid, float factor)
    {
        var source = simpleSourceContainer?.GetSourceByPlaybackGuid(playbackGuid);
        // Math.Clamp lets NaN through, so it is refused here. Factors compound on the current
        // pitch: 1.5 twice turns 1 into 2.25 before clamping.
        if (source is null || float.IsNaN(factor)) return;
        source.pitch = Math.Clamp(source.pitch * factor, SoundConfig.MinimumPitch, SoundConfig.MaximumPitch);
    }

    public void OnCreateFromPool() { }
    public void OnReturnToPool() => simpleSourceContainer?.OnReturnToPool();
    public void OnPop() { }
    public void OnPush() { }
}
