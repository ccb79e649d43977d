namespace Prismfall.Engine.Audio;

/// <summary>
/// What plays voices: the device backend of the window host, or <see cref="SilentAudioBackend"/> when there is no
/// device. A voice is a handle from <see cref="Start"/>; the audio system never uses a handle after stopping it.
/// Every call must be safe whatever the device does.
/// </summary>
public abstract class AudioBackend
{
    /// <summary>True when nothing reaches a speaker.</summary>
    public abstract bool IsSilent { get; }

    /// <summary>Starts a voice of the clip from its beginning (paused at once when asked).</summary>
    public abstract int Start(AudioClip clip, bool loop, float volume, float pitch, bool paused);

    public abstract void SetVolume(int voice, float volume);
    public abstract void SetPitch(int voice, float pitch);
    public abstract void SetLoop(int voice, bool loop);
    public abstract void Pause(int voice);
    public abstract void Resume(int voice);
    public abstract void Stop(int voice);

    /// <summary>A voice that is not looping and reached its end (it is then stopped by the system).</summary>
    public abstract bool IsFinished(int voice);

    /// <summary>Position in the clip in seconds.</summary>
    public abstract float GetTime(int voice);

    public abstract void Seek(int voice, float seconds);

    /// <summary>Once per frame with the real time since the last frame: streams refill, clocks move on.</summary>
    public abstract void Update(float realDeltaTime);

    /// <summary>The world ends: release every voice and what the backend holds.</summary>
    public abstract void Shutdown();

    /// <summary>Room for this many voices at once (a backend that keeps per-voice tables grows none in play).</summary>
    public virtual void Reserve(int voiceCount) { }
}

/// <summary>
/// The backend without a device (headless hosts, machines without a sound card). It plays nothing but keeps every
/// voice's state and clock exactly, so what played, for how long and how loud can be asserted.
/// </summary>
public sealed class SilentAudioBackend : AudioBackend
{
    private struct Voice
    {
        public AudioClip? Clip;
        public float Length, Time, Volume, Pitch;
        public bool Loop, Paused, Finished, Used;
        public int Loops;
    }

    /// <summary>Clip names in the order their voices started (the last <see cref="HistoryLimit"/>).</summary>
    public const int HistoryLimit = 1024;

    private Voice[] voices = new Voice[32];
    private readonly Stack<int> free = new();
    private int next;
    // Its whole room at once: grown by doubling, it showed in the frames of a run as the game's own bytes.
    private readonly List<string> history = new(HistoryLimit);

    public override bool IsSilent => true;

    public IReadOnlyList<string> History => history;

    public int ActiveVoices { get; private set; }

    /// <summary>How many times a looping voice wrapped around.</summary>
    public int LoopsOf(int voice) => Valid(voice) ? voices[voice].Loops : 0;

    public float VolumeOf(int voice) => Valid(voice) ? voices[voice].Volume : 0f;
    public float PitchOf(int voice) => Valid(voice) ? voices[voice].Pitch : 0f;
    public bool IsPaused(int voice) => Valid(voice) && voices[voice].Paused;

    public void ClearHistory() => history.Clear();

    public override int Start(AudioClip clip, bool loop, float volume, float pitch, bool paused)
    {
        int id;
        if (free.Count > 0) id = free.Pop();
        else
        {
            id = next++;
            if (id >= voices.Length) Array.Resize(ref voices, voices.Length * 2);
        }
        voices[id] = new Voice { Clip = clip, Length = clip.Length, Volume = volume, Pitch = pitch, Loop = loop, Paused = paused, Used = true };
        ActiveVoices++;
        if (history.Count >= HistoryLimit) history.RemoveAt(0);
        history.Add(clip.Name);
        return id;
    }

    public override void Reserve(int voiceCount)
    {
        if (voices.Length < voiceCount) Array.Resize(ref voices, voiceCount);
        free.EnsureCapacity(voiceCount);
    }

    private bool Valid(int v) => v >= 0 && v < next && voices[v].Used;

    public override void SetVolume(int voice, float volume) { if (Valid(voice)) voices[voice].Volume = volume; }
    public override void SetPitch(int voice, float pitch) { if (Valid(voice)) voices[voice].Pitch = pitch; }
    public override void SetLoop(int voice, bool loop) { if (Valid(voice)) voices[voice].Loop = loop; }
    public override void Pause(int voice) { if (Valid(voice)) voices[voice].Paused = true; }
    public override void Resume(int voice) { if (Valid(voice)) voices[voice].Paused = false; }

    public override void Stop(int voice)
    {
        if (!Valid(voice)) return;
        voices[voice] = default;
        free.Push(voice);
        ActiveVoices--;
    }

    public override bool IsFinished(int voice) => !Valid(voice) || voices[voice].Finished;
    public override float GetTime(int voice) => Valid(voice) ? voices[voice].Time : 0f;

    public override void Seek(int voice, float seconds)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        v.Time = Math.Clamp(seconds, 0f, v.Length);
        v.Finished = false;
    }

    public override void Update(float realDeltaTime)
    {
        for (int i = 0; i < next; i++)
        {
            ref var v = ref voices[i];
            if (!v.Used || v.Paused || v.Finished) continue;
            v.Time += realDeltaTime * v.Pitch;
            if (v.Time < v.Length) continue;
            if (v.Loop && v.Length > 0f)
            {
                while (v.Time >= v.Length) { v.Time -= v.Length; v.Loops++; }
            }
            else
            {
                v.Time = v.Length;
                v.Finished = true;
            }
        }
    }

    public override void Shutdown()
    {
        for (int i = 0; i < next; i++) voices[i] = default;
        free.Clear();
        next = 0;
        ActiveVoices = 0;
    }
}
