/*
 * Checks the audio system, its sources, mixer groups and listener against a silent backend, then
 * how clips get their length from WAV and Ogg bytes. Playback tests start voices through an
 * AudioSource, move time with host.Step, and read the result back from the source or, through
 * GetVoices, from the system. A step is 1/60 s, so expected times are step counts over 60. Clip
 * tests write their own bytes or use one embedded Ogg file, and compare the length, the refusal or
 * the loop seam that comes out.
 */
using System.Buffers.Binary;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Samples per second of the generated clips: one sample is a millisecond, so 0.5 s is 500
    /// samples.
    /// </summary>
    private const int Rate = 1000;
    private readonly HeadlessHost host = new();
    private readonly AudioSystem audio;
    private readonly SilentAudioBackend silent;

    public AudioTests()
    {
        Log.WriteToConsole = false;
        audio = host.World.GetSystem<AudioSystem>();
        // IsType wants the exact type and hands back the cast object, so a host with another
        // backend fails the tests here at construction.
        silent = Assert.IsType<SilentAudioBackend>(audio.Backend);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The samples are silence; only their count matters, as the length is read back from the
    /// encoded WAV bytes. The cast drops a fraction of a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds)
        => AudioClip.FromBytes(name, AudioClip.EncodeWav(new float[(int)(seconds * Rate)], 1, Rate))!;

    private static AudioSource Source(string name = "src")
    {
        var go = new GameObject(name);
        return go.AddComponent<AudioSource>();
    }

    private List<AudioVoiceInfo> Voices()
    {
        var list = new List<AudioVoiceInfo>();
        audio.GetVoices(list);
        return list;
    }

    [Fact]
    public void HeadlessWorldsPlayThroughTheSilentBackend() => Assert.True(audio.IsSilent);

    [Fact]
    public void APlayedClipKeepsTimeAndEndsAfterItsLength()
    {
        var s = Source();
        s.Clip = Clip("beep", 0.5f);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        host.Step(15); // a quarter of a second
        Assert.InRange(s.Time, 0.24f, 0.26f);
        host.Step(20);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);
        Assert.Equal(new[] { "beep" }, silent.History);
    }

    /// <summary>
    /// Each source first plays once alone, so that anything set up on first use is paid for before
    /// the measured run. That run needs 40 voices at once where the warm-up needed one, which is
    /// what ReserveVoices(40) provides for; all 40 then start and stop with 0 bytes allocated.
    /// </summary>
    [Fact]
    public void ReservedVoicesStartAndEndTogetherWithoutAllocating()
    {
        var clip = Clip("spark", 0.5f);
        var sources = Enumerable.Range(0, 40).Select(i => Source("s" + i)).ToList();
        foreach (var s in sources)
        {
            s.Clip = clip;
            PlayAndStop([s]);
        }
        audio.ReserveVoices(40);
        Assert.Equal(0, PlayAndStop(sources));
        Assert.Equal(0, audio.VoiceCount);
    }

    // Every source plays at once, then all stop: the bytes that took.
    private long PlayAndStop(List<AudioSource> sources)
    {
        // The counter covers this thread only. The voice count is kept in a local and asserted
        // after the second reading, so that the assertion's own allocations stay out of the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in sources) s.Play();
        int playing = audio.VoiceCount;
        foreach (var s in sources) s.Stop();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(sources.Count, playing);
        return made;
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainVoice()
    {
        var s = Source();
        var shot = Clip("shot", 0.2f);
        s.Clip = Clip("music", 2f);
        s.Play();
        s.PlayOneShot(shot);
        // 0.05 s puts the first shot ahead of the next two, so that it ends alone further down.
        host.Step(3);
        s.PlayOneShot(shot, 0.5f);
        s.PlayOneShot(shot, 0.25f);
        Assert.Equal(4, s.VoiceCount);
        var shots = Voices().FindAll(v => v.OneShot);
        Assert.Equal(3, shots.Count);
        // The three volumes also fix the order: the one-shots are listed in the order they were
        // started.
        Assert.Equal(new[] { 1f, 0.5f, 0.25f }, shots.ConvertAll(v => v.Volume));

        // Play restarts the main voice only; the one-shots carry on.
        s.Play();
        Assert.Equal(4, s.VoiceCount);
        Assert.Equal(0f, s.Time);

        host.Step(10); // the first shot (0.2 s) has ended, the later two not yet
        Assert.Equal(3, s.VoiceCount);
        host.Step(10);
        Assert.Equal(1, s.VoiceCount);
        Assert.True(s.IsPlaying);

        s.PlayOneShot(shot);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void ALoopWrapsWithoutLosingTime()
    {
        var s = Source();
        s.Clip = Clip("hum", 0.25f);
        s.Loop = true;
        s.Play();
        host.Step(70); // 70/60 s = 4 loops and 1/6 s
        Assert.True(s.IsPlaying);
        Assert.Equal(70f / 60f % 0.25f, s.Time, 3);
        Assert.Equal(1, audio.VoiceCount);

        // Turning the loop off lets the current pass finish and end.
        s.Loop = false;
        // 0.0833 s, or 5 steps, remain of the current pass, so 10 steps go past its end.
        host.Step(10);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PauseHoldsEveryVoiceOfTheSourceAndUnPauseGoesOn()
    {
        var s = Source();
        s.Clip = Clip("a", 1f);
        s.Play();
        s.PlayOneShot(Clip("b", 0.1f));
        host.Step(3);
        s.Pause();
        float t = s.Time;
        Assert.False(s.IsPlaying);
        host.Step(60); // a paused one-shot does not end while paused
        Assert.Equal(2, s.VoiceCount);
        Assert.Equal(t, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // The one-shot had 0.05 of its 0.1 s left, so 6 steps end it, while the main voice moves
        // on by the full 0.1 s.
        host.Step(6);
        Assert.Equal(1, s.VoiceCount);
        Assert.InRange(s.Time, t + 0.09f, t + 0.11f);
    }

    /// <summary>
    /// Two pauses are kept apart: a voice runs only when neither its source nor the listener is
    /// paused. Source b is paused by itself first, so lifting the global pause leaves it held,
    /// while a and c go on.
    /// </summary>
    [Fact]
    public void TheGlobalPauseHoldsAllVoicesAndKeepsEachSourcesOwnPause()
    {
        var a = Source("a");
        var b = Source("b");
        a.Clip = b.Clip = Clip("tone", 1f);
        a.Play();
        b.Play();
        host.Step(6);
        b.Pause();
        AudioListener.Pause = true;
        Assert.True(a.IsPlaying); // the source still counts as playing under the global pause
        var c = Source("c");
        c.Clip = Clip("late", 1f);
        c.Play(); // started while everything is paused: it waits too
        float ta = a.Time;
        host.Step(30);
        Assert.Equal(ta, a.Time);
        Assert.Equal(0f, c.Time);
        Assert.All(Voices(), v => Assert.True(v.Paused));

        AudioListener.Pause = false;
        host.Step(6);
        Assert.InRange(a.Time, ta + 0.09f, ta + 0.11f);
        Assert.InRange(c.Time, 0.09f, 0.11f);
        Assert.False(b.IsPlaying); // paused by its source before: stays paused
        b.UnPause();
        Assert.True(b.IsPlaying);
    }

    /// <summary>
    /// Rows give group, master, listener, group mute and the expected product with the source's own
    /// 0.5. Third row: 0.5 × 0.5 × 0.5 × 1 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, 1f, false, 0.25f)]
    [InlineData(0.5f, 0.5f, 1f, false, 0.125f)]
    [InlineData(1f, 1f, 0.5f, false, 0.25f)]
    [InlineData(1f, 1f, 1f, true, 0f)]
    public void VolumeIsSourceTimesGroupTimesMasterTimesListener(float group, float master, float listener, bool groupMuted, float expected)
    {
        var mixer = audio.Mixer;
        var s = Source();
        s.Clip = Clip("x", 1f);
        s.Volume = 0.5f;
        s.OutputAudioMixerGroup = mixer.InGame;
        s.Play();
        // The levels are set after Play, so they have to reach a voice that is already running;
        // they are read after one step.
        mixer.InGame.Volume = group;
        mixer.InGame.Mute = groupMuted;
        mixer.Master.Volume = master;
        AudioListener.Volume = listener;
        host.Step();
        var v = Assert.Single(Voices());
        Assert.Equal(expected, v.Volume, 4);
        Assert.Equal(expected, silent.VolumeOf(0), 4); // the backend got it too
    }

    [Fact]
    public void GroupsAreIndependentAndMuteOnlySilences()
    {
        var mixer = audio.Mixer;
        var ui = Source("ui");
        var music = Source("music");
        ui.OutputAudioMixerGroup = mixer.UI;
        music.OutputAudioMixerGroup = mixer.Music;
        ui.Clip = music.Clip = Clip("x", 1f);
        ui.Play();
        music.Play();
        mixer.UI.Volume = 0f;
        // This mute is the source's own, unlike the group mute in the theory above. The voice
        // keeps playing at volume 0 and comes back at 1, untouched by the UI group's volume of 0.
        music.Mute = true;
        host.Step();
        var voices = Voices();
        Assert.Equal(0f, voices.Find(v => v.Source == ui).Volume);
        Assert.Equal(0f, voices.Find(v => v.Source == music).Volume);
        Assert.True(music.IsPlaying);
        music.Mute = false;
        host.Step();
        Assert.Equal(1f, Voices().Find(v => v.Source == music).Volume);
        Assert.Same(mixer.Music, mixer.FindGroup("Music"));
    }

    [Fact]
    public void DisablingDeactivatingOrDestroyingAStopsItsVoices()
    {
        var s = Source();
        s.Clip = Clip("x", 1f);
        s.Play();
        // Disabling and deactivating take effect at once, before any step; the destroyed object is
        // checked only after one.
        s.Enabled = false;
        Assert.Equal(0, audio.VoiceCount);
        s.Play(); // refused while disabled
        Assert.Equal(0, audio.VoiceCount);

        s.Enabled = true;
        s.Play();
        s.GameObject.SetActive(false);
        Assert.Equal(0, audio.VoiceCount);

        s.GameObject.SetActive(true);
        s.PlayOneShot(s.Clip);
        EngineObject.Destroy(s.GameObject);
        host.Step();
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void SettingTimeSeeksTheMainVoiceAndClipChangesStopIt()
    {
        var s = Source();
        s.Clip = Clip("x", 1f);
        s.Play();
        s.Time = 0.9f;
        Assert.Equal(0.9f, s.Time);
        // 0.9 + 7/60 = 1.017 s, just past the end of the 1 s clip.
        host.Step(7);
        Assert.False(s.IsPlaying);

        s.Play();
        s.Clip = Clip("y", 1f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void WavAndOggHeadersGiveTheLength()
    {
        // The array interleaves both channels: 44100 samples are 22050 frames, which last 1 s at
        // 22050 Hz. Counting samples instead of frames would give 2 s.
        var wav = AudioClip.FromBytes("w", AudioClip.EncodeWav(new float[2 * 22050], 2, 22050))!;
        Assert.Equal(AudioFileFormat.Wav, wav.Format);
        Assert.Equal(2, wav.Channels);
        Assert.Equal(1f, wav.Length, 4);

        // An Ogg length is the granule position of the last page over the rate: 66150 / 44100 =
        // 1.5.
        var ogg = AudioClip.FromBytes("o", FakeOgg(channels: 1, rate: 44100, lastGranule: 66150))!;
        Assert.Equal(AudioFileFormat.Ogg, ogg.Format);
        Assert.Equal(1.5f, ogg.Length, 4);
    }

    [Fact]
    public void ARealOggFileGivesItsLengthFromTheLastPage()
    {
        var clip = AudioClip.FromBytes("tone", Convert.FromBase64String(SmallOgg))!;
        Assert.Equal(AudioFileFormat.Ogg, clip.Format);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(0.25f, clip.Length, 3);
    }

    /// <summary>A quarter second of a 500 Hz tone at 8 kHz, encoded as Ogg Vorbis.</summary>
    private const string SmallOgg =
        "T2dnUwACAAAAAAAAAAAH9hB/AAAAACIpqNMBHgF2b3JiaXMAAAAAAUAfAAAAAAAAsDYAAAAAAACZAU9nZ1MAAAAAAAAAAAAAB/YQfwEAAABzBPdzC0T/////" +
        "//////+1A3ZvcmJpczQAAABYaXBoLk9yZyBsaWJWb3JiaXMgSSAyMDIwMDcwNCAoUmVkdWNpbmcgRW52aXJvbm1lbnQpAAAAAAEFdm9yYmlzEkJDVgEAAAEA" +
        "DFIUISUZU0pjCJVSUikFHWNQW0cdY9Q5RiFkEFOISRmle08qlVhKyBFSWClFHVNMU0mVUpYpRR1jFFNIIVPWMWWhcxRLhkkJJWxNrnQWS+iZY5YxRh1jzlpK" +
        "nWPWMUUdY1JSSaFzGDpmJWQUOkbF6GJ8MDqVokIovsfeUukthYpbir3XGlPrLYQYS2nBCGFz7bXV3EpqxRhjjDHGxeJTKILQkFUAAAEAAEAEAUJDVgEACgAA" +
        "wlAMRVGA0JBVAEAGAIAAFEVxFMdxHEeSJMsCQkNWAQBAAAACAAAojuEokiNJkmRZlmVZlqZ5lqi5qi/7ri7rru3qug6EhqwEAMgAABiGIYfeScyQU5BJJilV" +
        "zDkIofUOOeUUZNJSxphijFHOkFMMMQUxhtAphRDUTjmlDCIIQ0idZM4gSz3o4GLnOBAasiIAiAIAAIxBjCHGkHMMSgYhco5JyCBEzjkpnZRMSiittJZJCS2V" +
        "1iLnnJROSialtBZSy6SU1kIrBQAABDgAAARYCIWGrAgAogAAEIOQUkgpxJRiTjGHlFKOKceQUsw5xZhyjDHoIFTMMcgchEgpxRhzTjnmIGQMKuYchAwyAQAA" +
        "AQ4AAAEWQqEhKwKAOAEAgyRpmqVpomhpmih6pqiqoiiqquV5pumZpqp6oqmqpqq6rqmqrmx5nml6pqiqnimqqqmqrmuqquuKqmrLpqvatumqtuzKsm67sqzb" +
        "nqrKtqm6sm6qrm27smzrrizbuuR5quqZput6pum6quvasuq6su2ZpuuKqivbpuvKsuvKtq3Ksq5rpum6oqvarqm6su3Krm27sqz7puvqturKuq7Ksu7btq77" +
        "sq0Lu+i6tq7Krq6rsqzrsi3rtmzbQsnzVNUzTdf1TNN1Vde1bdV1bVszTdc1XVeWRdV1ZdWVdV11ZVv3TNN1TVeVZdNVZVmVZd12ZVeXRde1bVWWfV11ZV+X" +
        "bd33ZVnXfdN1dVuVZdtXZVn3ZV33hVm3fd1TVVs3XVfXTdfVfVvXfWG2bd8XXVfXVdnWhVWWdd/WfWWYdZ0wuq6uq7bs66os676u68Yw67owrLpt/K6tC8Or" +
        "68ax676u3L6Patu+8Oq2Mby6bhy7sBu/7fvGsamqbZuuq+umK+u6bOu+b+u6cYyuq+uqLPu66sq+b+u68Ou+Lwyj6+q6Ksu6sNqyr8u6Lgy7rhvDatvC7tq6" +
        "cMyyLgy37yvHrwtD1baF4dV1o6vbxm8Lw9I3dr4AAIABBwCAABPKQKEhKwKAOAEABiEIFWMQKsYghBBSCiGkVDEGIWMOSsYclBBKSSGU0irGIGSOScgckxBK" +
        "aKmU0EoopaVQSkuhlNZSai2m1FoMobQUSmmtlNJaaim21FJsFWMQMuekZI5JKKW0VkppKXNMSsagpA5CKqWk0kpJrWXOScmgo9I5SKmk0lJJqbVQSmuhlNZK" +
        "SrGl0kptrcUaSmktpNJaSam11FJtrbVaI8YgZIxByZyTUkpJqZTSWuaclA46KpmDkkopqZWSUqyYk9JBKCWDjEpJpbWSSiuhlNZKSrGFUlprrdWYUks1lJJa" +
        "SanFUEprrbUaUys1hVBSC6W0FkpprbVWa2ottlBCa6GkFksqMbUWY22txRhKaa2kElspqcUWW42ttVhTSzWWkmJsrdXYSi051lprSi3W0lKMrbWYW0y5xVhr" +
        "DSW0FkpprZTSWkqtxdZaraGU1koqsZWSWmyt1dhajDWU0mIpKbWQSmyttVhbbDWmlmJssdVYUosxxlhzS7XVlFqLrbVYSys1xhhrbjXlUgAAwIADAECACWWg" +
        "0JCVAEAUAABgDGOMQWgUcsw5KY1SzjknJXMOQggpZc5BCCGlzjkIpbTUOQehlJRCKSmlFFsoJaXWWiwAAKDAAQAgwAZNicUBCg1ZCQBEAQAgxijFGITGIKUY" +
        "g9AYoxRjECqlGHMOQqUUY85ByBhzzkEpGWPOQSclhBBCKaWEEEIopZQCAAAKHAAAAmzQlFgcoNCQFQFAFAAAYAxiDDGGIHRSOikRhExKJ6WREloLKWWWSool" +
        "xsxaia3E2EgJrYXWMmslxtJiRq3EWGIqAADswAEA7MBCKDRkJQCQBwBAGKMUY845ZxBizDkIITQIMeYchBAqxpxzDkIIFWPOOQchhM455yCEEELnnHMQQgih" +
        "gxBCCKWU0kEIIYRSSukghBBCKaV0EEIIoZRSCgAAKnAAAAiwUWRzgpGgQkNWAgB5AACAMUo5JyWlRinGIKQUW6MUYxBSaq1iDEJKrcVYMQYhpdZi7CCk1FqM" +
        "tXYQUmotxlpDSq3FWGvOIaXWYqw119RajLXm3HtqLcZac865AADcBQcAsAMbRTYnGAkqNGQlAJAHAEAgpBRjjDmHlGKMMeecQ0oxxphzzinGGHPOOecUY4w5" +
        "55xzjDHnnHPOOcaYc84555xzzjnnoIOQOeecc9BB6JxzzjkIIXTOOecchBAKAAAqcAAACLBRZHOCkaBCQ1YCAOEAAIAxlFJKKaWUUkqoo5RSSimllFICIaWU" +
        "UkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWU" +
        "UkoppZRSSimllFJKKZVSSimllFJKKaWUUkoppQAg3woHAP8HG2dYSTorHA0uNGQlABAOAAAYwxiEjDknJaWGMQildE5KSSU1jEEopXMSUkopg9BaaqWk0lJK" +
        "GYSUYgshlZRaCqW0VmspqbWUUigpxRpLSqml1jLnJKSSWkuttpg5B6Wk1lpqrcUQQkqxtdZSa7F1UlJJrbXWWm0tpJRaay3G1mJsJaWWWmupxdZaTKm1FltL" +
        "LcbWYkutxdhiizHGGgsA4G5wAIBIsHGGlaSzwtHgQkNWAgAhAQAEMko555yDEEIIIVKKMeeggxBCCCFESjHmnIMQQgghhIwx5yCEEEIIoZSQMeYchBBCCCGE" +
        "UjrnIIRQSgmllFJK5xyEEEIIpZRSSgkhhBBCKKWUUkopIYQQSimllFJKKSWEEEIopZRSSimlhBBCKKWUUkoppZQQQiillFJKKaWUEkIIoZRSSimllFJCCKWU" +
        "UkoppZRSSighhFJKKaWUUkoJJZRSSimllFJKKSGUUkoppZRSSimlAACAAwcAgAAj6CSjyiJsNOHCAxAAAAACAAJMAIEBgoJRCAKEEQgAAAAAAAgA+AAASAqA" +
        "iIho5gwOEBIUFhgaHB4gIiQAAAAAAAAAAAAAAAAET2dnUwAE0AcAAAAAAAAH9hB/AgAAAO+RF6AJEhAQEBAQEBEUtuHQoToHPAAAAC00UVQeLBcAvuLQWN2A" +
        "BwAAAACovSkAAL7i0FjdgAcAAAAAqL0pAAC+4tBY3YAHAAAAAKi9KQAAvuLQWN2ABwAAAACovSkAAL7i0FjdgAcAAAAAqL0pAAC+4tBY3YAHAAAAAKi9KQAA" +
        "uuJQfdUNeAAAAACA2psCAACy4FB9mxvwAABAybhl1+zt3lQAAA==";

    /// <summary>
    /// The rows are no bytes at all, a RIFF/WAVE header with no chunk after it, and 13 bytes with
    /// no known signature. FromBytes answers each with null and one Error message instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void DamagedFilesGiveNoClipAndALogLine(byte[] bytes)
    {
        var lines = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) lines.Add(m); }
        // MessageLogged is static, so the listener has to come off even when the assertion fails;
        // otherwise messages from later tests would still be added to this list.
        Log.MessageLogged += Listen;
        try { Assert.Null(AudioClip.FromBytes("bad", bytes)); }
        finally { Log.MessageLogged -= Listen; }
        Assert.Single(lines);
    }

    // A 44-byte WAV header over 1000 frames of silence, with one field changed.
    private static byte[] Wav(Action<byte[]> change)
    {
        // Offsets that the changes use: 20 format tag, 32 block size, 34 bits per sample, 36 id of
        // the data chunk, 40 its size. The numbers are little-endian.
        var bytes = AudioClip.EncodeWav(new float[1000], 1, Rate);
        change(bytes);
        return bytes;
    }

    /// <summary>
    /// Each row is a label for the failure message and an encoded file with a few header bytes
    /// changed. 3u &lt;&lt; 30 is 3221225472, which as a signed int would be −1073741824 and send a
    /// chunk walk backwards. A block size of 0 cannot divide the data size into frames, and a size
    /// of 4294967295 does not fit an int either.
    /// </summary>
    public static TheoryData<string, byte[]> WavsTheReaderRefuses => new()
    {
        // A chunk before the data whose size is past 2 GiB: the walk must not wrap round.
        { "a chunk of 3 GiB", Wav(b => { "LIST"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 3u << 30); }) },
        { "a data size of 4 GiB − 1 with a zero block", Wav(b => { BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 0); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), uint.MaxValue); }) },
        // IMA ADPCM: a block of 256 bytes holds 505 frames, so its blocks do not time it.
        { "IMA ADPCM", Wav(b => { BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 0x11); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 256); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 4); }) },
        { "a block that is not a frame", Wav(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 3)) },
    };

    [Theory]
    [MemberData(nameof(WavsTheReaderRefuses))]
    public void AWavTheReaderCannotTimeIsRefusedWithOneLine(string what, byte[] bytes)
    {
        var lines = new List<string>();
        void Listen(LogLevel l, string m) { if (l >= LogLevel.Warning) lines.Add(m); }
        Log.MessageLogged += Listen;
        try { Assert.Null(AudioClip.FromBytes("bad", bytes)); }
        finally { Log.MessageLogged -= Listen; }
        Assert.True(lines.Count == 1, what);
    }

    [Fact]
    public void ClipsLoadFromContentThroughResources()
    {
        string old = ContentPaths.Root;
        string dir = Path.Combine(Path.GetTempPath(), "pf-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources", "Sounds"));
        File.WriteAllBytes(Path.Combine(dir, "Resources", "Sounds", "pop.wav"), AudioClip.EncodeWav(new float[500], 1, Rate));
        try
        {
            ContentPaths.Root = dir;
            // Entries cached under the former root must not answer these loads, and the clip from
            // the temporary directory must not outlast it, so the cache is cleared at both
            // switches of the root.
            Resources.ClearCache();
            // The path is relative to Resources and has no extension; the clip's name is its last
            // part.
            var clip = Resources.Load<AudioClip>("Sounds/pop");
            Assert.NotNull(clip);
            Assert.Equal("pop", clip!.Name);
            Assert.Equal(0.5f, clip.Length, 4);
            Assert.Null(Resources.Load<AudioClip>("Sounds/none"));
        }
        finally
        {
            ContentPaths.Root = old;
            Resources.ClearCache();
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(250f, 0f, 0f, true)]      // whole periods of a sine: the seam is one ordinary step
    [InlineData(250.5f, 0f, 0f, false)]   // half a period short: the wave jumps at the seam (a click)
    [InlineData(250f, 0.03f, 0f, false)]  // 30 ms of silence at the end: a gap every loop
    [InlineData(250f, 0f, 0.01f, false)]  // 10 ms of silence at the start
    public void LoopSeamsAreMeasuredOnTheSamples(float hz, float tail, float lead, bool seamless)
    {
        const int rate = 8000;
        // One second of tone, with the silences turned from seconds into samples: 0.03 × 8000 =
        // 240 at the end, 0.01 × 8000 = 80 at the start. A new array is all zero, so what the loop
        // below does not write is silence.
        int body = rate, leadN = (int)(lead * rate), tailN = (int)(tail * rate);
        var samples = new float[leadN + body + tailN];
        // A cosine starts at its peak, so the first sample is loud and cannot pass for leading
        // silence, as a sine's 0 could. At 250 Hz a period is 8000 / 250 = 32 samples and the body
        // holds 250 whole periods, so the last sample runs on into the first.
        for (int i = 0; i < body; i++) samples[leadN + i] = 0.8f * MathF.Cos(2f * MathF.PI * hz * i / rate);
        var clip = AudioClip.FromBytes("loop", AudioClip.EncodeWav(samples, 1, rate))!;
        var seam = clip.MeasureLoopSeam()!.Value;
        Assert.Equal(seamless, seam.IsSeamless);
        Assert.Equal(tail, seam.TrailingSilence, 3);
        Assert.Equal(lead, seam.LeadingSilence, 3);
        // 250.5 periods end near the trough: the last sample is about −0.79 and the first 0.8, a
        // jump of about 1.6. The exact comparison works because 250.5 has an exact float value.
        if (hz == 250.5f) Assert.True(seam.Jump > 1f, $"jump {seam.Jump}");
    }

    [Fact]
    public void LoopSeamsOfOggFilesAreNotMeasured()
        => Assert.Null(AudioClip.FromBytes("o", FakeOgg(1, 8000, 8000))!.MeasureLoopSeam());

    /// <summary>Two Ogg pages: the Vorbis identification header, and a last page carrying the length.</summary>
    private static byte[] FakeOgg(int channels, int rate, long lastGranule)
    {
        // First page: a 27-byte header, a segment table of 1 byte and the 30-byte identification
        // packet. Second page: a header and 1 spare byte. Fields not written below stay zero,
        // stream serials and checksums among them, so the tests rely on a reader that does not
        // insist on those.
        var b = new byte[27 + 1 + 30 + 27 + 1];
        "OggS"u8.CopyTo(b);
        // One segment of 30 bytes, which puts the packet at 27 + 1 = 28.
        b[26] = 1;
        b[27] = 30;
        int p = 28;
        // Packet type 1 marks the identification header. After "vorbis" come four version bytes,
        // left at 0, which puts the channel count at p + 11 and the rate at p + 12.
        b[p] = 1;
        "vorbis"u8.CopyTo(b.AsSpan(p + 1));
        b[p + 11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(p + 12), rate);
        int last = p + 30;
        "OggS"u8.CopyTo(b.AsSpan(last));
        // The granule position lies 6 bytes into a page header, after the signature, version and
        // flags. The first page keeps 0 there, so the length has to come from this last page.
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(last + 6), lastGranule);
        return b;
    }
}
