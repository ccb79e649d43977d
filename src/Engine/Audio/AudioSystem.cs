namespace Prismfall.Engine.Audio;

/// <summary>One playing sound: the main voice of a source or one of its one-shots.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public int Handle = -1;
    public bool OneShot;
    public bool UserPaused;
    public float Scale = 1f;
    public float SentVolume = -1f;
    public float SentPitch = -1f;
}

/// <summary>What one voice is doing, for tools and tests.</summary>
public readonly record struct AudioVoiceInfo(AudioSource? Source, AudioClip Clip, bool OneShot, bool Loop, bool Paused, float Volume, float Pitch, float Time);

/// <summary>
/// Plays the sources of a world through one backend: the device when the window host opened one, else the silent
/// backend. Voices are pooled; each frame (at the start, with the real time since the previous frame) clocks move on,
/// finished voices are released and volume and pitch follow their source, group and the listener.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioVoice> voices = new();
    private readonly Stack<AudioVoice> pool = new();
    private bool paused;
    private float listenerVolume = 1f;

    public AudioMixer Mixer { get; } = new();

    public AudioBackend Backend { get; private set; } = new SilentAudioBackend();

    public bool IsSilent => Backend.IsSilent;

    /// <summary>Runs early in the input phase so a frame starts with the time that passed since the last one.</summary>
    public override int Order => -1000;

    public int VoiceCount => voices.Count;

    /// <summary>Puts a device backend in place of the silent one (before anything plays; playing voices stop).</summary>
    public void UseBackend(AudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend)) return;
        StopAll();
        try { Backend.Shutdown(); }
        catch (Exception ex) { Log.Exception(ex); }
        Backend = backend;
    }

    /// <summary>The global pause: every voice holds still (sources keep their state) until resumed.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var v in voices)
            {
                if (v.UserPaused) continue;
                Safe(value ? VoiceOp.Pause : VoiceOp.Resume, v.Handle);
            }
        }
    }

    /// <summary>Master volume of everything (the listener's), 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public void GetVoices(List<AudioVoiceInfo> results)
    {
        foreach (var v in voices)
        {
            if (v.Clip is null) continue;
            bool loop = !v.OneShot && v.Source is not null && v.Source.Loop;
            results.Add(new AudioVoiceInfo(v.Source, v.Clip, v.OneShot, loop, v.UserPaused || paused, VolumeOf(v), PitchOf(v), Backend.GetTime(v.Handle)));
        }
    }

    /// <summary>
    /// Room for this many voices at once, their objects made now: a busy moment's sounds start and end without
    /// allocating.
    /// </summary>
    public void ReserveVoices(int count)
    {
        voices.EnsureCapacity(count);
        pool.EnsureCapacity(count);
        for (int made = voices.Count + pool.Count; made < count; made++) pool.Push(new AudioVoice());
        Backend.Reserve(count);
    }

    // ---- voices (for AudioSource) ----

    internal AudioVoice? StartVoice(AudioSource source, AudioClip clip, bool oneShot, float scale)
    {
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.Scale = scale;
        v.UserPaused = false;
        float vol = VolumeOf(v), pitch = PitchOf(v);
        try { v.Handle = Backend.Start(clip, !oneShot && source.Loop, vol, pitch, paused); }
        catch (Exception ex)
        {
            Log.Error($"Sound '{clip.Name}' could not start: {ex.Message}");
            Recycle(v);
            return null;
        }
        v.SentVolume = vol;
        v.SentPitch = pitch;
        voices.Add(v);
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        int i = voices.IndexOf(v);
        if (i < 0) return;
        voices.RemoveAt(i);
        Safe(VoiceOp.Stop, v.Handle);
        Recycle(v);
    }

    internal void SetVoicePaused(AudioVoice v, bool value)
    {
        if (v.UserPaused == value) return;
        v.UserPaused = value;
        if (paused) return; // the global pause holds it either way
        Safe(value ? VoiceOp.Pause : VoiceOp.Resume, v.Handle);
    }

    internal void SetVoiceLoop(AudioVoice v, bool loop)
    {
        try { Backend.SetLoop(v.Handle, loop); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    internal float GetVoiceTime(AudioVoice v)
    {
        try { return Backend.GetTime(v.Handle); }
        catch (Exception ex) { Log.Exception(ex); return 0f; }
    }

    internal void SeekVoice(AudioVoice v, float seconds)
    {
        try { Backend.Seek(v.Handle, seconds); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    public void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            v.Source?.ForgetVoice(v);
            StopVoice(v);
        }
    }

    private void Recycle(AudioVoice v)
    {
        v.Source = null;
        v.Clip = null;
        v.Handle = -1;
        pool.Push(v);
    }

    private float VolumeOf(AudioVoice v)
    {
        var s = v.Source;
        if (s is null || s.Mute) return 0f;
        float group = s.OutputAudioMixerGroup?.EffectiveVolume ?? Mixer.Master.EffectiveVolume;
        return s.Volume * v.Scale * group * listenerVolume;
    }

    private static float PitchOf(AudioVoice v) => v.Source?.Pitch ?? 1f;

    // ---- the frame ----

    protected internal override void Input()
    {
        try { Backend.Update(World.Time.UnscaledDeltaTime); }
        catch (Exception ex) { Log.Exception(ex); }
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            bool finished;
            try { finished = Backend.IsFinished(v.Handle); }
            catch (Exception ex) { Log.Exception(ex); finished = true; }
            if (finished)
            {
                v.Source?.ForgetVoice(v);
                voices.RemoveAt(i);
                Safe(VoiceOp.Stop, v.Handle);
                Recycle(v);
                continue;
            }
            float vol = VolumeOf(v), pitch = PitchOf(v);
            if (vol != v.SentVolume) { v.SentVolume = vol; Safe(VoiceOp.Volume, v.Handle, vol); }
            if (pitch != v.SentPitch) { v.SentPitch = pitch; Safe(VoiceOp.Pitch, v.Handle, pitch); }
        }
    }

    protected internal override void Shutdown()
    {
        StopAll();
        try { Backend.Shutdown(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private enum VoiceOp { Pause, Resume, Stop, Volume, Pitch }

    private void Safe(VoiceOp op, int handle, float value = 0f)
    {
        try
        {
            switch (op)
            {
                case VoiceOp.Pause: Backend.Pause(handle); break;
                case VoiceOp.Resume: Backend.Resume(handle); break;
                case VoiceOp.Stop: Backend.Stop(handle); break;
                case VoiceOp.Volume: Backend.SetVolume(handle, value); break;
                case VoiceOp.Pitch: Backend.SetPitch(handle, value); break;
            }
        }
        catch (Exception ex) { Log.Exception(ex); }
    }
}

/// <summary>The ears of the world: the global pause and master volume of all audio output.</summary>
public static class AudioListener
{
    private static AudioSystem Sys => World.Current.GetSystem<AudioSystem>();

    /// <summary>Pauses (true) or resumes every voice at once; sources keep their own play and pause state.</summary>
    public static bool Pause
    {
        get => Sys.Paused;
        set => Sys.Paused = value;
    }

    public static float Volume
    {
        get => Sys.ListenerVolume;
        set => Sys.ListenerVolume = value;
    }
}
