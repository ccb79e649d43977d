/*
 * Drives SoundManager through a SoundWorld stocked with a few small sounds in three categories. A
 * test starts playbacks by key, keeps the returned guid as the handle, and treats Guid.Empty as a
 * refusal. Time moves in two ways: w.Now is the reading the repeat guard sees, while Step and
 * StepSeconds run the world so that fades advance and one-shots end. Outcomes are read from the
 * playback's source, from the voices actually sounding, and from the counts of the effects and
 * music pools.
 */
using Prismfall.Engine;
using Prismfall.Fx;
using static Prismfall.Fx.SoundManager;

namespace Prismfall.Game.Tests.Fx;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// The lengths and volumes are part of the tests' arithmetic: the 0.1 s click ends within a
    /// short step, and 0.6 is the authored level that fades and scales start from.
    /// </summary>
    private static readonly TestSound Loop = new("hum", Volume: 0.6f, Seconds: 1f);
    private static readonly TestSound Click = new("click", Volume: 0.6f, Seconds: 0.1f);
    private static readonly TestSound Guarded = new("guarded", MinInterval: 0.5f);
    private static readonly TestSound Unguarded = new("unguarded");
    private static readonly TestSound Greedy = new("greedy", IgnoreLimit: true);
    private static readonly TestSound Menu = new("menu", Volume: 0.8f, Seconds: 1f);
    private static readonly TestSound Song = new("song", Volume: 0.5f, Seconds: 2f);

    /// <summary>
    /// The order of the containers matters when a key appears in more than one, as the first one
    /// wins; the keys here are all different.
    /// </summary>
    private readonly SoundWorld w = new(
        (MusicCategory.InGame, [Loop, Click, Guarded, Unguarded, Greedy]),
        (MusicCategory.UI, [Menu]),
        (MusicCategory.Music, [Song]));

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Read through the world at each use, so a test that calls Restart goes on with the manager
    /// the world holds afterwards.
    /// </summary>
    private SoundManager M => w.Manager;

    // ---- the repeat guard ----

    [Theory]
    [InlineData("guarded", 0.4, false)]
    [InlineData("guarded", 0.5, false)] // exactly the interval is still too soon
    [InlineData("guarded", 0.5001, true)]
    [InlineData("unguarded", 0.0, false)] // one clock reading, one play
    [InlineData("unguarded", 0.0001, true)]
    public void AKeyPlaysAgainOnlyWhenStrictlyMoreThanItsIntervalHasPassed(string key, double later, bool playsAgain)
    {
        // The first play has to succeed, otherwise a later refusal would say nothing about the
        // interval.
        Assert.NotEqual(Guid.Empty, M.PlaySound(key, false, false));
        w.Now += later;
        Assert.Equal(playsAgain, M.PlaySound(key, false, false) != Guid.Empty);
    }

    [Fact]
    public void ARefusedRepeatKeepsTheFirstRecordAndTheGuardIsSharedByOneShots()
    {
        // Played at 0, refused at 0.3, accepted at 0.6: that is 0.6 s after the first play but
        // only 0.3 s after the refused one, so a guard that recorded refusals would fail here.
        // Starting with PlaySound and repeating with PlayOneShot shows that both use the same
        // record.
        M.PlaySound("guarded", false, false);
        w.Now += 0.3;
        Assert.Equal(Guid.Empty, M.PlayOneShot("guarded", 1f));
        // Measured from the first play, not from the refused one.
        w.Now += 0.3;
        Assert.NotEqual(Guid.Empty, M.PlayOneShot("guarded", 1f));
    }

    [Fact]
    public void TheDefaultGuardClockIsTheWorldsRealTimeAndGoesOnWhileTheGameIsPaused()
    {
        // Without a clock of its own the manager falls back to the world's real time, so stepping
        // the world, not w.Now, moves the guard: 0.3 s is within the 0.5 s interval, 0.6 s is past
        // it.
        M.MonotonicClock = null!;
        Time.TimeScale = 0f;
        M.PlaySound("guarded", false, false);
        w.StepSeconds(0.3f);
        Assert.Equal(Guid.Empty, M.PlaySound("guarded", false, false));
        w.StepSeconds(0.3f);
        Assert.NotEqual(Guid.Empty, M.PlaySound("guarded", false, false));
    }

    // ---- keys and containers ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeyInTwoContainersBelongsToTheFirstContainersCategory(bool inGameFirst)
    {
        // The same key gets a different volume in each container, so both the bus and the volume
        // reveal which entry was used.
        var inGame = (MusicCategory.InGame, new[] { new TestSound("twice", Volume: 0.3f) });
        var ui = (MusicCategory.UI, new[] { new TestSound("twice", Volume: 0.9f) });
        using var two = inGameFirst ? new SoundWorld(inGame, ui) : new SoundWorld(ui, inGame);
        var guid = two.Manager.PlaySound("twice", true, false);
        var source = two.SourceOf(guid)!;
        Assert.Equal(inGameFirst ? AudioMixer.Main.InGame : AudioMixer.Main.UI, source.OutputAudioMixerGroup);
        Assert.Equal(inGameFirst ? 0.3f : 0.9f, source.Volume);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("no_such_sound")]
    public void EmptyAndUnknownKeysPlayNothing(string? key)
    {
        // A refused effect shows as an empty guid, but PlayMusic returns nothing, so only the
        // empty voice list covers it.
        Assert.Equal(Guid.Empty, M.PlaySound(key, false, false));
        Assert.Equal(Guid.Empty, M.PlayOneShot(key, 1f));
        M.PlayMusic(key, true);
        Assert.Empty(w.Voices());
    }

    // ---- mute ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MutingDropsAPlaybackToSilenceAndUnmutingRestoresItsAuthoredVolume(bool oneShot)
    {
        // The one-shot's scale of 0.5 does not show in the source's volume, which is 0.6 in both
        // cases; it appears only on the voice, as 0.6 * 0.5 = 0.3.
        var guid = oneShot ? M.PlayOneShot("hum", 0.5f) : M.PlaySound("hum", true, false);
        var source = w.SourceOf(guid)!;
        Assert.Equal(0.6f, source.Volume);

        M.IsSoundsMuted = true;
        Assert.Equal(0f, source.Volume);
        M.IsSoundsMuted = false;
        Assert.Equal(0.6f, source.Volume);
        w.Step();
        // A one-shot keeps its requested scale on its own voice.
        Assert.Equal(oneShot ? 0.3f : 0.6f, w.Voices().Single().Volume, 4);
    }

    [Fact]
    public void ASoundStartedMutedPlaysSilentlyAndIsHeardOnceUnmuted()
    {
        // Mute is not a refusal: the playbacks get guids and run on at volume 0. Only single steps
        // are taken, so the 0.1 s click is still sounding when the mute is lifted.
        M.IsSoundsMuted = true;
        var loop = M.PlaySound("hum", true, false);
        var shot = M.PlayOneShot("click", 1f);
        Assert.NotEqual(Guid.Empty, loop);
        Assert.NotEqual(Guid.Empty, shot);
        w.Step();
        Assert.All(w.Voices(), v => Assert.Equal(0f, v.Volume));
        M.IsSoundsMuted = false;
        w.Step();
        Assert.All(w.Voices(), v => Assert.Equal(0.6f, v.Volume, 4));
    }

    [Fact]
    public void MusicMutesApartAndAMutedMusicStartsSilent()
    {
        M.PlayMusic("song", true);
        M.IsMusicMuted = true;
        w.Step();
        Assert.Equal(0f, w.Voices().Single().Volume);
        // Replaces the muted song with a new playback, which must take over the mute rather than
        // start at its authored 0.5.
        M.PlayMusic("song", true);
        w.Step();
        Assert.Equal(0f, w.Voices().Single().Volume);
        M.IsMusicMuted = false;
        w.Step();
        Assert.Equal(0.5f, w.Voices().Single().Volume, 4);
    }

    // ---- pause ----

    [Fact]
    public void ThePauseHoldsInGameSoundsOnlyAndEveryInGameSoundStartedDuringIt()
    {
        var before = M.PlaySound("hum", true, false);
        var menu = M.PlaySound("menu", true, false);
        M.PlayMusic("song", true);
        M.IsSoundsPaused = true;
        // Moves past the repeat guard, or the second hum would be refused as a repeat instead of
        // starting paused.
        w.Now += 1;
        var during = M.PlaySound("hum", true, false);
        var shot = M.PlayOneShot("click", 1f);
        // Five times the click's length: a one-shot that was not held would have finished by now.
        w.StepSeconds(0.5f);

        Assert.False(w.SourceOf(before)!.IsPlaying);
        Assert.False(w.SourceOf(during)!.IsPlaying);
        Assert.False(w.SourceOf(shot)!.IsPlaying);
        Assert.True(w.SourceOf(menu)!.IsPlaying);
        // Music has no guid to look up, so its voice is found by the clip's name.
        Assert.Contains(w.Voices(), v => v.Clip.Name == "song" && !v.Paused);

        M.IsSoundsPaused = false;
        Assert.True(w.SourceOf(before)!.IsPlaying);
        Assert.True(w.SourceOf(during)!.IsPlaying);
        Assert.True(w.SourceOf(shot)!.IsPlaying);
    }

    [Fact]
    public void APauseStoredByARunThatEndedWhilePausedDoesNotMakeTheNextPauseNothing()
    {
        M.IsSoundsPaused = true;
        // Proves that the pause really was stored, so the restart has something to ignore.
        Assert.True(Prefs.GetInt(SOUNDS_PAUSED_KEY, 0) == 1);
        w.Restart();

        Assert.False(M.IsSoundsPaused);
        var guid = M.PlaySound("hum", true, false);
        Assert.True(w.SourceOf(guid)!.IsPlaying);
        // Had the stored pause been loaded as the current state, this assignment would change
        // nothing and the sound would play on.
        M.IsSoundsPaused = true;
        Assert.False(w.SourceOf(guid)!.IsPlaying);
        M.IsSoundsPaused = false;
        Assert.True(w.SourceOf(guid)!.IsPlaying);
    }

    [Fact]
    public void APausedOneShotIsNotReclaimedUntilItIsResumedAndFinishes()
    {
        var guid = M.PlayOneShot("click", 1f);
        M.PlayPauseSound(guid, true);
        // The click lasts 0.1 s, so 0.5 s would have ended it many times over if paused time
        // counted. After the resume, 0.2 s is enough to finish it and free its source.
        w.StepSeconds(0.5f);
        Assert.True(M.IsPlaybackActive(guid));

        M.PlayPauseSound(guid, false);
        w.StepSeconds(0.2f);
        Assert.False(M.IsPlaybackActive(guid));
        Assert.Equal(0, w.Effects.WatchedCount);
    }

    // ---- stops and fades ----

    [Fact]
    public void StoppingDuringAFadeCallsTheFadesCallbackAtOnceAndEveryLaterStopIsNothing()
    {
        var guid = M.PlaySound("hum", true, false);
        var calls = new List<Guid>();
        // The callback stops the same playback from inside the stop that raised it, so the manager
        // must allow re-entry without calling back again.
        M.FadeOutSoundByGuid(guid, 2f, g =>
        {
            calls.Add(g);
            M.StopSound(g); // what the game's callers do from the callback
        });
        w.StepSeconds(0.5f);
        var source = w.SourceOf(guid)!;
        // A quarter of the 2 s fade has passed; a linear one would stand at 0.6 * 0.75 = 0.45.
        Assert.InRange(source.Volume, 0.3f, 0.5f);

        M.StopSound(guid);
        // No step lies between the stop and this check, so the callback has to come from within
        // StopSound itself.
        Assert.Equal([guid], calls);
        Assert.False(M.IsPlaybackActive(guid));
        M.StopSound(guid);
        w.StepSeconds(2f);
        Assert.Single(calls);

        // The freed source plays the next sound at that sound's volume: the ended fade no longer drives it.
        w.Now += 1;
        var next = M.PlaySound("hum", true, false);
        // Getting the very same source back is what gives the volume check its meaning: a fade
        // still attached would pull the new sound down.
        Assert.Same(source, w.SourceOf(next));
        w.StepSeconds(1f);
        Assert.Equal(0.6f, source.Volume);
    }

    // Fades one after another share their state object: each drives only its own playback, from that playback's
    // volume, and tells only its own caller.
    [Fact]
    public void AFadeAfterAnEndedOneDrivesOnlyItsOwnPlaybackAndCaller()
    {
        // This playback is never stopped, so it keeps its source after the fade and the second one
        // must get another. Both can then be watched: the first stays at 0 while the second goes
        // from 0.6 to about 0.3 halfway.
        var first = M.PlaySound("hum", true, false);
        var calls = new List<(int Fade, Guid Playback)>();
        M.FadeOutSoundByGuid(first, 0.5f, g => calls.Add((1, g)));
        w.StepSeconds(0.6f);
        var firstSource = w.SourceOf(first)!;
        Assert.Equal(0f, firstSource.Volume);

        w.Now += 1;
        var second = M.PlaySound("hum", true, false);
        var secondSource = w.SourceOf(second)!;
        Assert.NotSame(firstSource, secondSource);
        M.FadeOutSoundByGuid(second, 1f, g => calls.Add((2, g)));
        w.StepSeconds(0.5f);
        Assert.InRange(secondSource.Volume, 0.2f, 0.4f);
        Assert.Equal(0f, firstSource.Volume);
        w.StepSeconds(0.6f);
        Assert.Equal([(1, first), (2, second)], calls);
        Assert.Equal(0f, secondSource.Volume);
    }

    // Every bomb plays its loops and fades them out as it goes, many at once in a blast: with the sources made ahead,
    // the category lists' room and the fades' state objects are made too, so the first busy moment makes nothing.
    [Fact]
    public void WithTheSourcesMadeAheadManyLoopsAtOnceStartFadeAndEndWithoutAllocating()
    {
        // Makes sources until the manager reports that no more can be made, so none is created
        // while bytes are counted.
        while (M.MakeSourceAhead()) { }
        // The fades' tweens, as a picture's set-up reserves them.
        Tweens.Reserve(12);
        int told = 0;
        // Created once, outside the measured stretch, because a capturing lambda made there would
        // itself allocate.
        Action<Guid> stop = g => { told++; M.StopSound(g); };
        // One fade first, so that only the busy moment's own bytes are counted.
        foreach (int count in new[] { 1, 12 })
        {
            var loops = new Guid[count];
            // Read after the array is created, so the test's own allocation is left out. The
            // counter covers this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++)
            {
                // Even a sound without an interval is refused on an unchanged clock reading, so
                // each start needs a small advance.
                w.Now += 0.01;
                loops[i] = M.PlaySound("hum", true, false);
            }
            foreach (var guid in loops) M.FadeOutSoundByGuid(guid, 0.25f, stop);
            w.StepSeconds(0.3f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, w.Effects.WatchedCount);
            // The callback count runs over both rounds, 1 + 12 = 13, and the second round must
            // have allocated 0 bytes.
            if (count > 1) Assert.Equal((13, 0L), (told, bytes));
        }
    }

    [Fact]
    public void AFadedLoopStaysSilentAndRegisteredUntilStopped()
    {
        // The end of a fade only tells the caller; the playback keeps its source and its place in
        // the pool until StopSound. A caller that fades without stopping holds that source.
        var guid = M.PlaySound("hum", true, false);
        bool done = false;
        M.FadeOutSoundByGuid(guid, 0.5f, _ => done = true);
        Time.TimeScale = 0f; // the fade runs on unscaled time
        w.StepSeconds(0.6f);
        Assert.True(done);
        Assert.True(M.IsPlaybackActive(guid));
        Assert.Equal(0f, w.SourceOf(guid)!.Volume);
        M.StopSound(guid);
        Assert.Equal(0, w.Effects.WatchedCount);
    }

    [Fact]
    public void AFinishedOneShotUnregistersItselfAndStoppingItLaterDoesNothing()
    {
        var guid = M.PlayOneShot("click", 1f);
        w.StepSeconds(0.3f);
        Assert.False(M.IsPlaybackActive(guid));
        M.StopSound(guid);
        M.StopSound(Guid.Empty);
        // One source was used and one is free: the late stop must not hand it back a second time.
        Assert.Equal(1, w.Effects.FreeSourcesCount);
    }

    [Fact]
    public void StopMusicAndStopAllSoundsEmptyBothPools()
    {
        M.PlayMusic("song", true);
        M.PlaySound("hum", true, false);
        M.PlayOneShot("click", 1f);
        M.StopMusic();
        Assert.Equal(0, w.Music.WatchedCount);
        // The loop and the click remain; the world has not been stepped, so the click cannot have
        // ended by itself.
        Assert.Equal(2, w.Effects.WatchedCount);
        M.StopAllSounds();
        Assert.Equal(0, w.Effects.WatchedCount);
        // The voices are looked at after a step, while the pool counts change at once.
        w.Step();
        Assert.Empty(w.Voices());
    }

    // ---- switches ----

    [Fact]
    public void SwitchingSoundsOffStopsEveryEffectAndTheSwitchOutlivesTheRun()
    {
        M.PlaySound("hum", true, false);
        M.PlayOneShot("click", 1f);
        M.PlayMusic("song", true);
        M.IsSoundsEnabled = false;
        Assert.Equal(0, w.Effects.WatchedCount);
        // The switch for sounds leaves the music pool alone.
        Assert.Equal(1, w.Music.WatchedCount);
        Assert.Equal(Guid.Empty, M.PlaySound("hum", true, false));

        w.Restart();
        Assert.False(M.IsSoundsEnabled);
        Assert.Equal(Guid.Empty, M.PlaySound("hum", true, false));
    }

    [Fact]
    public void MusicSwitchedOffStopsTheMusicAndPlayMusicThenOnlyStops()
    {
        M.PlayMusic("song", true);
        M.IsMusicEnabled = false;
        Assert.Equal(0, w.Music.WatchedCount);
        // The second half covers the other order: with the switch already off, a request to play
        // must not start anything.
        M.IsMusicEnabled = true;
        M.PlayMusic("song", true);
        M.IsMusicEnabled = false;
        M.PlayMusic("song", true);
        Assert.Equal(0, w.Music.WatchedCount);
        w.Step();
        Assert.Empty(w.Voices());
    }

    [Fact]
    public void PlayMusicReplacesTheCurrentMusicAndIsNotGuarded()
    {
        // Two plays at one clock reading: an effect would be refused the second time, while music
        // restarts, leaving a single looping voice.
        M.PlayMusic("song", true);
        M.PlayMusic("song", true);
        w.Step();
        Assert.Single(w.Voices());
        Assert.True(w.Voices()[0].Loop);
    }

    // ---- volumes ----

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void VolumesAreKeptWithinZeroToOne(float asked, float expected)
    {
        // SetSoundVolume replaces the source's volume, whereas the one-shot's value multiplies the
        // authored one: 0.25 gives 0.25 here and 0.6 * 0.25 = 0.15 below. NaN needs care, since
        // comparisons with it are false and a plain clamp lets it through.
        var guid = M.PlaySound("hum", true, false);
        M.SetSoundVolume(guid, asked);
        Assert.Equal(expected, w.SourceOf(guid)!.Volume);
        // Leaves the click as the only voice for Single() below.
        M.StopSound(guid);

        M.PlayOneShot("click", asked);
        w.Step();
        Assert.Equal(0.6f * expected, w.Voices().Single().Volume, 4);
    }

    // ---- the source limit ----

    [Fact]
    public void TwentyFivePlaybacksFillThePoolAndOnlyALimitIgnoringRequestGetsASource()
    {
        // The clock advances after each play, the last one included, so the refusal that follows
        // comes from the full pool and not from the repeat guard.
        for (int i = 0; i < SoundSourceContainer<UnityAudioSourceWrapper>.SOURCES_LIMIT; i++, w.Now += 1)
            Assert.NotEqual(Guid.Empty, M.PlaySound("hum", true, false));
        Assert.Equal(Guid.Empty, M.PlaySound("hum", true, false));
        w.Now += 1;
        // A one-shot never goes beyond the limit, whatever its config says.
        Assert.Equal(Guid.Empty, M.PlayOneShot("greedy", 1f));

        // The third argument lifts the limit for this request alone, which makes the 26th source.
        Assert.NotEqual(Guid.Empty, M.PlaySound("hum", true, true));
        // The refused one-shot still counted for the repeat guard.
        Assert.Equal(Guid.Empty, M.PlaySound("greedy", false, false));
        w.Now += 1;
        // The argument is false here, so it is the sound's own IgnoreLimit setting that lets it
        // past the limit.
        Assert.NotEqual(Guid.Empty, M.PlaySound("greedy", false, false));
        // 25 within the limit, plus the hum that asked to ignore it and the greedy sound.
        Assert.Equal(27, w.Effects.ManagedSourcesCount);
    }
}
