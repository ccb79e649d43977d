/*
 * Ties together the nested string constants of AudioKeys, the JSON sound table, the clips
 * themselves and the sound settings, so that none can drift from the others. Keys() reads the
 * constants by reflection; it feeds the per-key theories and serves as the reference set for the
 * table and the settings. LoopKeys() splits the clips in two: loops must join end to start without
 * a seam, the rest must fade before they end. Loudness is measured on the raw WAV bytes, which
 * Samples() decodes for Peak() and Rms().
 */
using System.Buffers.Binary;
using System.Reflection;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Fx;

/// <summary>The committed sounds against the game's catalogue of keys and its sound settings.</summary>
public sealed class SoundContentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the folder is there before the host starts;
    /// Dispose goes the other way round. xUnit builds a new instance for each case, so no case sees
    /// another's playbacks.
    /// </summary>
    private readonly TempDataFolder data = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Static and public because MemberData reads it without an instance. A key held by two groups
    /// gives two rows, so callers that need a set apply Distinct or ToHashSet.
    /// </summary>
    public static TheoryData<string, string> Keys()
    {
        var rows = new TheoryData<string, string>();
        // Only non-empty string constants of the public nested types become rows; a static
        // readonly field is not a literal and would be left out.
        foreach (var group in typeof(AudioKeys).GetNestedTypes())
            foreach (var field in group.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (field.IsLiteral && field.GetRawConstantValue() is string { Length: > 0 } key)
                    rows.Add(group.Name, key);
        return rows;
    }

    // A key without its sound plays nothing; a sound no key names is made for nothing.
    [Fact]
    public void TheCatalogueAndTheMadeSoundsAreTheSameSet()
    {
        // The table's names are not made distinct, so a sound listed twice there fails the
        // comparison, while a key shared by two groups does not. Ordinal order on both sides keeps
        // the culture from affecting the match.
        var made = Resources.LoadJson<SoundConfigTable>(SoundContent.ConfigTablePath)!.sounds.Select(s => s.name).Order(StringComparer.Ordinal);
        Assert.Equal(made, Keys().Select(row => (string)row[1]).Distinct().Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void EveryKeyPlaysItsOwnClipOnItsCategorysBus(string group, string key)
    {
        var manager = SoundManager.Instance;
        // Each case starts a single sound, so a clock that stands still is enough for the repeat
        // guard.
        manager.MonotonicClock = () => 1000;
        var backend = (SilentAudioBackend)host.World.GetSystem<AudioSystem>().Backend;
        Guid guid = Guid.Empty;
        // PlayMusic hands back no guid, so for music the guid stays empty and the active-playback
        // check at the end is skipped.
        if (group == nameof(AudioKeys.Music)) manager.PlayMusic(key, true);
        else guid = manager.PlaySound(key, false, false);
        Assert.Equal(key, backend.History[^1]);

        var voices = new List<AudioVoiceInfo>();
        host.World.GetSystem<AudioSystem>().GetVoices(voices);
        var mixer = AudioMixer.Main;
        // A group other than UI and Music is expected on the in-game bus; a new group with a bus
        // of its own needs an arm here. Single() also fails if the key started more than one
        // voice.
        var expected = group switch { nameof(AudioKeys.UI) => mixer.UI, nameof(AudioKeys.Music) => mixer.Music, _ => mixer.InGame };
        Assert.Same(expected, voices.Single().Source!.OutputAudioMixerGroup);
        if (guid != Guid.Empty) Assert.True(manager.IsPlaybackActive(guid));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void EveryClipIsMono16BitAndPeaksBelowClipping(string group, string key)
    {
        // The theory shares the two-column rows of Keys(), but a clip's format does not depend on
        // its group.
        _ = group;
        var clip = Resources.Load<AudioClip>(SoundContent.PathOf(key));
        Assert.NotNull(clip);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        Assert.InRange(clip.Length, 0.03f, 60f);
        // The lower bound catches near-silent clips, and also a file without readable samples,
        // whose peak comes out as 0.
        Assert.InRange(Peak(clip.Data), 0.05f, 0.95f);
        // A sound that is not a loop dies away or fades out: cut off while still sounding, it clicks.
        if (!LoopKeys().Contains(key))
        {
            var samples = Samples(clip.Data);
            float loudest = 0f;
            // At 44100 Hz this is 2205 samples, or 50 ms, moved on by 551 samples at a time so
            // that a short burst is not split between windows.
            int window = clip.Frequency / 20;
            for (int i = 0; i + window <= samples.Length; i += window / 4) loudest = MathF.Max(loudest, Rms(samples, i, window));
            int last = clip.Frequency / 200;
            float end = Rms(samples, samples.Length - last, last);
            // A ratio of 0.06 is about 24.4 dB below the loudest window.
            Assert.True(end < loudest * 0.06f, $"{key}: its last 5 ms are {20 * MathF.Log10(end / loudest):0.0} dB under its loudest, a dead stop");
        }
    }

    private static float Rms(float[] data, int start, int count)
    {
        // The range is clamped to the array, but the sum is divided by the count asked for, so
        // samples beyond either end weigh as silence. The floor of 1 avoids dividing by zero.
        double sum = 0;
        for (int i = Math.Max(0, start); i < Math.Min(data.Length, start + count); i++) sum += data[i] * (double)data[i];
        return (float)Math.Sqrt(sum / Math.Max(1, count));
    }

    private static HashSet<string> LoopKeys()
    {
        var settings = SoundsSettingsContainer.Instance;
        var loops = new HashSet<string> { AudioKeys.Music.MILLIONS_OF_PIXELS, AudioKeys.InGame.PORTAL_IDLE_LOOP };
        foreach (BombType type in Enum.GetValues<BombType>())
        {
            loops.Add(settings.BombIdleSoundByBombType(type));
            foreach (var entry in settings.bombFlyingSounds.Where(e => e.bombType == type)) loops.UnionWith(entry.soundNames);
        }
        // The seam test loads a clip for each entry, and an empty key has none.
        loops.Remove("");
        return loops;
    }

    [Fact]
    public void TheMusicIsHalfAMinuteToAMinuteAndEveryLoopingSoundLoopsWithoutASeam()
    {
        var loops = LoopKeys();
        // Guards against an empty pass: if the settings lost their idle or flying entries, the
        // loop below would have little left to check.
        Assert.Superset(new HashSet<string> { AudioKeys.InGame.RED_BOMB_IDLE, AudioKeys.InGame.BOMB_FLY, AudioKeys.InGame.ELECTRIC_FLY }, loops);
        foreach (var key in loops)
        {
            var seam = Resources.Load<AudioClip>(SoundContent.PathOf(key))!.MeasureLoopSeam();
            Assert.True(seam!.Value.IsSeamless, $"{key}: {seam}");
        }
        Assert.InRange(Resources.Load<AudioClip>(SoundContent.PathOf(AudioKeys.Music.MILLIONS_OF_PIXELS))!.Length, 30f, 60f);
    }

    [Fact]
    public void EveryKeyTheSoundSettingsNameIsASoundOfTheCatalogue()
    {
        var known = Keys().Select(row => (string)row[1]).ToHashSet();
        var settings = SoundsSettingsContainer.Instance;
        // Settings with several names per entry are flattened with SelectMany, those with one use
        // Select. A new sound field must be added here by hand to be checked.
        var named = new List<string>
        {
            settings.catapultAppearSound, settings.levelAppearSound, settings.applyBoosterSoundName, settings.transactionScreenSound,
            settings.startScreenSound, settings.flyHudGemsSound, settings.nextLevelSound, settings.dailyGiftScrolling, settings.dailyGiftEndScroll,
        };
        foreach (var list in new[] { settings.bombRicochetSounds, settings.bombExplosionSounds, settings.bombShotSounds, settings.bombEnterTriangleSounds, settings.bombFlyingSounds })
            named.AddRange(list.SelectMany(e => e.soundNames));
        named.AddRange(settings.bombIdleSounds.Select(e => e.soundName));
        named.AddRange(settings.spawnBombSounds.Select(e => e.soundName));
        foreach (var list in new[] { settings.boosterAppearSounds, settings.boosterExplosionSounds, settings.boosterDissappearSounds })
            named.AddRange(list.Select(e => e.soundName));
        named.AddRange(settings.announcerSounds.SelectMany(e => e.soundNames));
        named.AddRange(settings.poligonsExplosionSounds);
        named.AddRange(settings.polygonsFlyOffScreenSounds);
        named.AddRange(settings.buttonSoundsByType.Select(e => e.soundName));
        named.AddRange(settings.popupAppearSoundByType.Select(e => e.soundName));

        Assert.All(named, key => Assert.Contains(key, known));
        // Every event the game raises has a sound.
        Assert.All(named, key => Assert.False(string.IsNullOrEmpty(key)));
        // A missing entry adds no name to the list and goes unnoticed above, so one lookup is
        // asked directly.
        Assert.NotEqual("", settings.BombExplosionSoundByBombType(BombType.Red));
    }

    /// <summary>The largest sample of a 16-bit PCM WAV file, as a fraction of full scale.</summary>
    private static float Peak(byte[] wav) => Samples(wav).Select(MathF.Abs).DefaultIfEmpty(0f).Max();

    /// <summary>The samples of a 16-bit PCM WAV file, as fractions of full scale.</summary>
    private static float[] Samples(byte[] wav)
    {
        // Skips the 12-byte RIFF header, then walks the chunks: a 4-byte id, a little-endian size,
        // the content.
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            if (wav.AsSpan(pos, 4).SequenceEqual("data"u8))
            {
                var samples = new List<float>();
                // The end is the smaller of the declared size and the real file length, and only
                // whole two-byte samples are read. Dividing by 32768 maps -32768 to exactly -1.
                for (int i = pos + 8; i + 1 < Math.Min(wav.Length, pos + 8 + size); i += 2)
                    samples.Add(BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(i)) / 32768f);
                return samples.ToArray();
            }
            // Chunks are padded to an even length: one of size 5 at 12 puts the next at 12 + 8 + 5
            // + 1 = 26.
            pos += 8 + size + (size & 1);
        }
        return [];
    }
}
