namespace Prismfall.Fx;

/// <summary>What the source pool needs of an audio source, so that the pool's rules do not depend on the engine type.</summary>
public interface IAudioSourceWrapper
{
    AudioClip? clip { get; set; }
    bool loop { get; set; }
    bool isPlaying { get; }
    bool isEnabled { get; set; }
    float volume { get; set; }
    float pitch { get; set; }

    /// <summary>A source that keeps playing when asked to pause.</summary>
    bool isNonPausable { get; set; }

    AudioMixerGroup? audioMixerGroup { get; set; }

    void Play();

    /// <summary>Plays the current clip once at <paramref name="volumeScale"/> times the source volume.</summary>
    void PlayOneShot(float volumeScale);

    void Pause();
    void UnPause();
    void Stop();
    int GetInstanceID();
}
