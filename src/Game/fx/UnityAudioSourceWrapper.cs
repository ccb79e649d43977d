/*
 * Adapts one engine audio source to the interface that the container and controller work with. It
 * keeps no playback state besides the non-pausable flag, so reads show what the engine source
 * holds at that moment.
 */
namespace Prismfall.Fx;

/// <summary>The engine's audio source behind <see cref="IAudioSourceWrapper"/>; every member forwards to it.</summary>
public sealed class UnityAudioSourceWrapper : IAudioSourceWrapper
{
    private readonly AudioSource boundSource;

    public UnityAudioSourceWrapper(AudioSource boundSource) => this.boundSource = boundSource;

    public AudioSource BoundSource => boundSource;

    public AudioClip? clip { get => boundSource.Clip; set => boundSource.Clip = value; }
    public bool loop { get => boundSource.Loop; set => boundSource.Loop = value; }
    public bool isPlaying => boundSource.IsPlaying;
    /// <summary>
    /// The container ends a playback by setting this to false, not by calling Stop, and the
    /// controller sets it to true before each play.
    /// </summary>
    public bool isEnabled { get => boundSource.Enabled; set => boundSource.Enabled = value; }
    public float volume { get => boundSource.Volume; set => boundSource.Volume = value; }
    public float pitch { get => boundSource.Pitch; set => boundSource.Pitch = value; }
    // A plain flag: the engine source has no such notion.
    public bool isNonPausable { get; set; }
    public AudioMixerGroup? audioMixerGroup { get => boundSource.OutputAudioMixerGroup; set => boundSource.OutputAudioMixerGroup = value; }

    public void Play() => boundSource.Play();
    /// <summary>
    /// Plays the clip the source holds at the call, so the clip has to be set beforehand.
    /// </summary>
    public void PlayOneShot(float volumeScale) => boundSource.PlayOneShot(boundSource.Clip, volumeScale);
    public void Pause() => boundSource.Pause();
    public void UnPause() => boundSource.UnPause();
    public void Stop() => boundSource.Stop();
    public int GetInstanceID() => boundSource.InstanceId;
}
