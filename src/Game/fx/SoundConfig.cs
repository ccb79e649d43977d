namespace Prismfall.Fx;

/// <summary>
/// The component of a sound asset's template: its clip and how it plays. The template's name is the sound's key.
/// </summary>
public class SoundConfig : Behaviour
{
    /// <summary>The engine cannot play backwards, and a pitch of 0 would hold a one-shot's source for ever.</summary>
    public const float MinimumPitch = 0.05f;
    public const float MaximumPitch = 3f;

    public AudioClip? audioClip;

    /// <summary>Source volume, 0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed and pitch, 1 as recorded.</summary>
    public float pitch = 1f;

    /// <summary>Seconds that must pass (strictly more) before the same key plays again.</summary>
    public float minSecondsBetweenSimilarPlay;

    /// <summary>Plays even when the pool already watches its limit of playbacks (never for one-shots).</summary>
    public bool shouldIgnoreSourcesLimit;

    public AudioClip? Clip => audioClip;
    public float Volume => volume;
    public float MinSecondsBetweenSimilarPlay => minSecondsBetweenSimilarPlay;
    public bool ShouldIgnoreSourcesLimit => shouldIgnoreSourcesLimit;

    public void Init(AudioClip? clip, float volume)
    {
        audioClip = clip;
        this.volume = volume;
    }

    public void ApplySelfToSource(IAudioSourceWrapper source)
    {
        source.clip = audioClip;
        source.volume = ClampVolume(volume);
        source.pitch = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinimumPitch, MaximumPitch);
        source.isNonPausable = false;
    }

    /// <summary>0..1; NaN is silence.</summary>
    public static float ClampVolume(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
