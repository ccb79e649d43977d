namespace Prismfall.Engine.Audio;

/// <summary>
/// Plays a clip where it sits. <see cref="Play"/> (re)starts the main voice; <see cref="PlayOneShot"/> adds a voice of
/// its own that overlaps everything else on this source, as many as asked for. Pause, UnPause and Stop act on every
/// voice of the source. Disabling the source (or its object) stops it.
/// Volume is 0..1; pitch is 0..3 (no reverse playback).
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool loop;
    [SerializeField] private bool mute;
    [SerializeField] private AudioMixerGroup? outputAudioMixerGroup;

    private AudioVoice? main;
    private readonly List<AudioVoice> voices = new(2);

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            // The main voice plays the old clip no more; one-shots carry their own clip and play on.
            if (main is not null) StopVoice(main);
        }
    }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (main is not null) System?.SetVoiceLoop(main, value);
        }
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => outputAudioMixerGroup;
        set => outputAudioMixerGroup = value;
    }

    /// <summary>Some voice of this source is playing and not paused by it (the global pause does not count).</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var v in voices)
                if (!v.UserPaused) return true;
            return false;
        }
    }

    /// <summary>Voices of this source, main and one-shots, playing or paused.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Position of the main voice in its clip, in seconds (0 when it is not playing). Setting it seeks.</summary>
    public float Time
    {
        get => main is null ? 0f : System?.GetVoiceTime(main) ?? 0f;
        set
        {
            if (main is null || clip is null) return;
            System?.SeekVoice(main, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, clip.Length));
        }
    }

    private AudioSystem? system;

    // Kept once found: a source being destroyed still has to stop its voices.
    private AudioSystem? System => system ??= GameObject.IsTemplate ? null : GameObject.World.GetSystem<AudioSystem>();

    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (main is not null) StopVoice(main);
        if (clip is null) return;
        main = Start(clip, oneShot: false, 1f);
    }

    /// <summary>Plays the clip once on a voice of its own, at <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null) { Log.Warning($"PlayOneShot on '{Name}' without a clip"); return; }
        if (!CanPlay("PlayOneShot")) return;
        Start(oneShotClip, oneShot: true, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
    }

    public void Pause()
    {
        var sys = System;
        if (sys is null) return;
        foreach (var v in voices) sys.SetVoicePaused(v, true);
    }

    public void UnPause()
    {
        var sys = System;
        if (sys is null) return;
        foreach (var v in voices) sys.SetVoicePaused(v, false);
    }

    public void Stop()
    {
        var sys = System;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            voices.RemoveAt(i);
            sys?.StopVoice(v);
        }
        main = null;
    }

    protected override void OnDisable() => Stop();

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on '{Name}': the audio source is disabled or inactive");
        return false;
    }

    private AudioVoice? Start(AudioClip c, bool oneShot, float scale)
    {
        var v = System?.StartVoice(this, c, oneShot, scale);
        if (v is not null) voices.Add(v);
        return v;
    }

    private void StopVoice(AudioVoice v)
    {
        ForgetVoice(v);
        System?.StopVoice(v);
    }

    /// <summary>The system released the voice (finished or stopped).</summary>
    internal void ForgetVoice(AudioVoice v)
    {
        voices.Remove(v);
        if (ReferenceEquals(main, v)) main = null;
    }
}
