using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Prismfall.Engine.Raylib.Audio;

/// <summary>
/// Opens the sound device once for the window host. When it cannot open (no sound card), the world keeps the silent
/// backend and the game plays on without sound.
/// </summary>
public static class RaylibAudioDevice
{
    private static bool open;

    public static bool IsOpen => open;

    /// <summary>Tries the device and, when it is ready, gives the world's audio system the device backend.</summary>
    public static void Open(World world)
    {
        if (!open)
        {
            try
            {
                Rl.InitAudioDevice();
                open = Rl.IsAudioDeviceReady();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                open = false;
            }
            if (!open)
            {
                Log.Warning("No sound device could be opened: sound stays silent");
                return;
            }
        }
        world.GetSystem<AudioSystem>().UseBackend(new RaylibAudioBackend());
    }

    internal static void Close()
    {
        if (!open) return;
        open = false;
        Rl.CloseAudioDevice();
    }
}

/// <summary>
/// Voices on the device. One-shots and short sounds play as aliases of one decoded sound per clip (any number overlap
/// without copying samples). Loops and long clips stream: the stream refills its buffers from the start of the clip
/// inside the same buffer, so a loop has no gap and no click at the seam. Aliases and streams are pooled per clip.
/// </summary>
internal sealed class RaylibAudioBackend : AudioBackend
{
    /// <summary>Clips longer than this stream instead of decoding whole.</summary>
    private const float StreamAbove = 10f;

    private sealed class ClipData
    {
        public required string FileType;
        public required byte[] Pinned; // on the pinned heap: streams read it for as long as they live
        public Sound Base;
        public bool BaseLoaded, BaseFailed;
        public readonly Stack<Sound> Aliases = new();
        public readonly Stack<Music> Streams = new();
    }

    private struct Voice
    {
        public ClipData? Data;
        public Sound Alias;
        public Music Stream;
        public bool IsStream, Loop, Paused, Finished, Used;
        public float Time, Length, Pitch, Volume;
    }

    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    private Voice[] voices = new Voice[32];
    private readonly Stack<int> free = new();
    private int next;
    private bool shut;

    /// <summary>Frames per stream sub-buffer: two of them (about 0.34 s at 48 kHz) carry a loop over a long frame.</summary>
    private const int StreamBufferFrames = 8192;

    public RaylibAudioBackend()
    {
        // Streams are refilled once a frame; with the device's own small buffers a hitch of a few frames (a level
        // loading, a busy machine) ran them dry and the loop dropped out for as long (measured). Bigger buffers ride it out.
        Rl.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    public override bool IsSilent => false;

    private ClipData Data(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var d)) return d;
        var pinned = GC.AllocateUninitializedArray<byte>(clip.Data.Length, pinned: true);
        clip.Data.CopyTo(pinned, 0);
        d = new ClipData { FileType = clip.Format == AudioFileFormat.Ogg ? ".ogg" : ".wav", Pinned = pinned };
        clips[clip] = d;
        return d;
    }

    private static bool EnsureBase(ClipData d, string name)
    {
        if (d.BaseLoaded) return true;
        if (d.BaseFailed) return false;
        var wave = Rl.LoadWaveFromMemory(d.FileType, d.Pinned);
        if (!Rl.IsWaveValid(wave)) { d.BaseFailed = true; Log.Error($"Sound '{name}' could not be decoded"); return false; }
        d.Base = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        d.BaseLoaded = Rl.IsSoundValid(d.Base);
        d.BaseFailed = !d.BaseLoaded;
        return d.BaseLoaded;
    }

    private static bool TakeStream(ClipData d, string name, out Music m)
    {
        if (d.Streams.Count > 0) { m = d.Streams.Pop(); return true; }
        m = Rl.LoadMusicStreamFromMemory(d.FileType, d.Pinned);
        if (Rl.IsMusicValid(m)) return true;
        Log.Error($"Sound '{name}' could not be streamed");
        return false;
    }

    public override int Start(AudioClip clip, bool loop, float volume, float pitch, bool paused)
    {
        if (shut) return -1;
        var d = Data(clip);
        var v = new Voice { Data = d, Loop = loop, Paused = paused, Used = true, Length = clip.Length, Pitch = pitch, Volume = volume };
        bool stream = loop || clip.Length > StreamAbove;
        if (stream && TakeStream(d, clip.Name, out var m))
        {
            v.IsStream = true;
            m.Looping = loop;
            v.Stream = m;
            Rl.SetMusicVolume(m, volume);
            Rl.SetMusicPitch(m, Math.Max(pitch, 0.01f));
            Rl.PlayMusicStream(m);
            if (paused) Rl.PauseMusicStream(m);
        }
        else if (EnsureBase(d, clip.Name))
        {
            var s = d.Aliases.Count > 0 ? d.Aliases.Pop() : Rl.LoadSoundAlias(d.Base);
            v.Alias = s;
            Rl.SetSoundVolume(s, volume);
            Rl.SetSoundPitch(s, Math.Max(pitch, 0.01f));
            Rl.PlaySound(s);
            if (paused) Rl.PauseSound(s);
        }
        else v.Finished = true; // undecodable: the voice ends on the next frame

        int id;
        if (free.Count > 0) id = free.Pop();
        else
        {
            id = next++;
            if (id >= voices.Length) Array.Resize(ref voices, voices.Length * 2);
        }
        voices[id] = v;
        return id;
    }

    private bool Valid(int id) => id >= 0 && id < next && voices[id].Used;

    public override void SetVolume(int voice, float volume)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        v.Volume = volume;
        if (v.IsStream) Rl.SetMusicVolume(v.Stream, volume);
        else if (v.Data is not null && v.Data.BaseLoaded) Rl.SetSoundVolume(v.Alias, volume);
    }

    public override void SetPitch(int voice, float pitch)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        v.Pitch = pitch;
        float p = Math.Max(pitch, 0.01f);
        if (v.IsStream) Rl.SetMusicPitch(v.Stream, p);
        else if (v.Data is not null && v.Data.BaseLoaded) Rl.SetSoundPitch(v.Alias, p);
    }

    public override void SetLoop(int voice, bool loop)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        v.Loop = loop;
        if (v.IsStream) v.Stream.Looping = loop;
        // A decoded sound restarted by hand would leave a frame of silence at each seam: loops stream.
        else if (loop && !v.Finished && ToStream(ref v)) Rl.SeekMusicStream(v.Stream, Math.Clamp(v.Time, 0f, Math.Max(0f, v.Length - 0.001f)));
    }

    /// <summary>Moves a decoded-sound voice onto a stream of its clip (which can loop without a gap and seek).</summary>
    private static bool ToStream(ref Voice v)
    {
        var d = v.Data;
        if (d is null || !TakeStream(d, "stream", out var m)) return false;
        if (d.BaseLoaded) { Rl.StopSound(v.Alias); d.Aliases.Push(v.Alias); }
        v.IsStream = true;
        m.Looping = v.Loop;
        v.Stream = m;
        Rl.SetMusicVolume(m, v.Volume);
        Rl.SetMusicPitch(m, Math.Max(v.Pitch, 0.01f));
        Rl.PlayMusicStream(m);
        if (v.Paused) Rl.PauseMusicStream(m);
        return true;
    }

    public override void Pause(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        v.Paused = true;
        if (v.IsStream) Rl.PauseMusicStream(v.Stream);
        else if (v.Data is not null && v.Data.BaseLoaded) Rl.PauseSound(v.Alias);
    }

    public override void Resume(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        v.Paused = false;
        if (v.IsStream) Rl.ResumeMusicStream(v.Stream);
        else if (v.Data is not null && v.Data.BaseLoaded) Rl.ResumeSound(v.Alias);
    }

    public override void Stop(int voice)
    {
        if (!Valid(voice)) return;
        Release(ref voices[voice]);
        voices[voice] = default;
        free.Push(voice);
    }

    private static void Release(ref Voice v)
    {
        var d = v.Data;
        if (d is null) return;
        if (v.IsStream)
        {
            Rl.StopMusicStream(v.Stream);
            d.Streams.Push(v.Stream);
        }
        else if (d.BaseLoaded)
        {
            Rl.StopSound(v.Alias);
            d.Aliases.Push(v.Alias);
        }
    }

    public override bool IsFinished(int voice) => !Valid(voice) || voices[voice].Finished;

    public override float GetTime(int voice)
    {
        if (!Valid(voice)) return 0f;
        ref var v = ref voices[voice];
        return v.IsStream && !v.Finished ? Rl.GetMusicTimePlayed(v.Stream) : v.Time;
    }

    public override void Seek(int voice, float seconds)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        var d = v.Data;
        if (d is null) return;
        // A decoded sound cannot start mid-way: the voice moves to a stream, which can.
        if (!v.IsStream && !ToStream(ref v)) return;
        Rl.SeekMusicStream(v.Stream, Math.Clamp(seconds, 0f, Math.Max(0f, v.Length - 0.001f)));
        v.Time = seconds;
        v.Finished = false;
    }

    public override void Update(float realDeltaTime)
    {
        for (int i = 0; i < next; i++)
        {
            ref var v = ref voices[i];
            if (!v.Used || v.Finished || v.Data is null) continue;
            if (v.IsStream)
            {
                if (v.Paused) continue;
                Rl.UpdateMusicStream(v.Stream);
                if (!v.Loop && !Rl.IsMusicStreamPlaying(v.Stream)) { v.Finished = true; v.Time = v.Length; }
                continue;
            }
            if (v.Paused) continue;
            v.Time += realDeltaTime * v.Pitch;
            if (Rl.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) { Rl.PlaySound(v.Alias); v.Time = 0f; } // only when no stream could be had
            else { v.Finished = true; v.Time = v.Length; }
        }
    }

    public override void Shutdown()
    {
        if (shut) return;
        shut = true;
        for (int i = 0; i < next; i++)
            if (voices[i].Used) Release(ref voices[i]);
        next = 0;
        free.Clear();
        foreach (var d in clips.Values)
        {
            while (d.Streams.Count > 0) Rl.UnloadMusicStream(d.Streams.Pop());
            while (d.Aliases.Count > 0) Rl.UnloadSoundAlias(d.Aliases.Pop());
            if (d.BaseLoaded) Rl.UnloadSound(d.Base);
        }
        clips.Clear();
        RaylibAudioDevice.Close();
    }
}
