/*
 * Checks which bomb sounds and vibration pulses are started, how often and at what pitch, with no
 * audible output. xUnit builds a new instance for each test, so each starts with its own world, an
 * empty pulse recorder and a sound clock tied to game time. A test calls the sound or haptic
 * handlers directly, or launches a bomb, and steps the world to let time pass. It then reads the
 * silent backend's play history, the voices now held by the audio system, the sound manager's
 * playback ids, or the recorder's pulse count.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.Fx;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The bombs' sounds and haptics on the real sounds, through the real sound and vibration managers.</summary>
public sealed class BombSoundTests : IDisposable
{
    private readonly BombWorld world = new(withRules: false);
    private readonly SoundManager sounds;
    private readonly PulseRecorder pulses = new();

    public BombSoundTests()
    {
        sounds = SoundManager.Instance;
        // The repeat guard on game time, so that the tests decide what is too soon.
        sounds.MonotonicClock = () => world.App.World.Time.ElapsedTime;
        // Read only for the effect of reaching the instance before the first step; the value
        // itself is not needed.
        _ = VibrationManager.Instance;
        world.Step();
    }

    public void Dispose()
    {
        // The recorder goes before the world, the reverse of the order in which the fields are
        // made.
        pulses.Dispose();
        world.Dispose();
    }

    private BombsOnLevelSoundController Controller => world.Controllers.bombSounds;

    private SilentAudioBackend Backend => (SilentAudioBackend)world.App.World.GetSystem<AudioSystem>().Backend;

    /// <summary>
    /// Counts plays since the backend was made, finished ones included, so a test must count its
    /// earlier sounds too.
    /// </summary>
    private int Played(string key) => Backend.History.Count(k => k == key);

    /// <summary>
    /// Unlike the history, this shows pitch and looping, but only for voices the audio system still
    /// reports.
    /// </summary>
    private List<AudioVoiceInfo> Voices(string key)
    {
        var voices = new List<AudioVoiceInfo>();
        world.App.World.GetSystem<AudioSystem>().GetVoices(voices);
        return voices.Where(v => v.Clip.Name == key).ToList();
    }

    private static readonly Vector3 BesidePicture = new(-420f, -600f, 0f);

    /// <summary>
    /// Two different bombs enter, so a throttle kept per bomb would give 2 in both rows; a shared
    /// one drops the second entry after 0.05 s and lets it through after 0.15 s.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.15f, 2)]
    public void TriangleEntriesOfAllBombsShareOneThrottle(float gap, int expected)
    {
        var red = world.Create(BombType.Red, BesidePicture);
        var blue = world.Create(BombType.Red, BesidePicture + new Vector3(100f, 0f, 0f));
        Controller.EnterTriangle(red, null);
        world.StepSeconds(gap);
        Controller.EnterTriangle(blue, null);
        Assert.Equal(expected, Played("near_face"));
    }

    [Fact]
    public void AStickAlwaysPlaysItsSoundWhateverTheThrottle()
    {
        var bomb = world.Create(BombType.Red, BesidePicture);
        Controller.EnterTriangle(bomb, null);
        world.StepSeconds(0.07f);
        // The entry and the stick play the same clip, so the expected 2 is one of each.
        Controller.StartStick(bomb, Vector2.Zero);
        Assert.Equal(2, Played("near_face"));
    }

    [Fact]
    public void TheExplosionsOfASeriesClimbInPitchAndTheNextSeriesStartsAgain()
    {
        var container = SoundsSettingsContainer.Instance;
        float begin = container.BeginExplosionSoundMyltiplier, step = container.AddedExplosionSoundMyltiplierPerExplosion;
        // Made and come to rest first: a bomb's coming into play and its rest end a series.
        var bombs = Enumerable.Range(0, 5).Select(i => world.Create(BombType.Red, BesidePicture + new Vector3(60f * i, 0f, 0f))).ToList();
        world.StepSeconds(3f);
        var pitches = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Controller.BombExploded(bombs[i]);
            world.Step();
            // Earlier explosions may still ring at lower pitches, so the highest one belongs to
            // the newest.
            pitches.Add(Voices("bomb_exp").Max(v => v.Pitch));
            world.StepSeconds(0.3f);
        }
        float top = container.MaxExplosionSoundMyltiplier;
        Assert.Equal(1f, pitches[0], 3);
        Assert.Equal((begin + step) / begin, pitches[1], 3);
        Assert.Equal(MathF.Min(begin + 2 * step, top) / begin, pitches[2], 3);
        // Pitches are relative to the series' first multiplier, which is why the first is 1. The
        // fourth must already sit at the cap, so the settings need begin + 3 * step to reach the
        // maximum.
        Assert.Equal(top / begin, pitches[3], 3);

        world.Level.ExplosionsController_AllExplosionsEnded();
        Controller.BombExploded(bombs[4]);
        world.Step();
        // The lowest pitch is taken here, since voices left from the first series may still ring
        // higher.
        Assert.Equal(1f, Voices("bomb_exp").Min(v => v.Pitch), 3);
    }

    [Fact]
    public void AnExplosionCutsTheBouncesStillRingingAndFinishedOnesLeaveTheList()
    {
        var bomb = world.Create(BombType.Red, BesidePicture);
        Controller.BombEvent(BombEventType.Ricochet, bomb);
        world.StepSeconds(3f);
        Controller.BombEvent(BombEventType.Ricochet, bomb);
        // The first bounce has finished: only the one still ringing is held.
        Assert.Single(Controller.CollisionSoundsGuid);
        // Kept before the explosion, which empties the list.
        var ringing = Controller.CollisionSoundsGuid[0];
        Assert.True(sounds.IsPlaybackActive(ringing));

        Controller.BombExploded(bomb);
        Assert.Empty(Controller.CollisionSoundsGuid);
        Assert.False(sounds.IsPlaybackActive(ringing));
    }

    [Fact]
    public void AFlyingBombWhooshesFromItsLaunchUntilItGoes()
    {
        var bomb = world.Create(BombType.Red, BesidePicture);
        var flying = BombPresentation.Component<BombWithFlyingSoundComponent>(bomb);
        Assert.Equal(Guid.Empty, flying.FlyingSoundGuid);
        bomb.Shot(new Vector2(0f, 300f));
        world.Step();
        var guid = flying.FlyingSoundGuid;
        Assert.True(sounds.IsPlaybackActive(guid));
        Assert.Single(Voices("bomb_fly"), v => v.Loop);

        bomb.Deinitialize();
        // The loop fades out rather than stopping at once, so the wait outlasts the fade by 0.1 s.
        world.StepSeconds(BombContent.LoopFadeOut + 0.1f);
        Assert.False(sounds.IsPlaybackActive(guid));
        Assert.Empty(Voices("bomb_fly"));
    }

    [Theory]
    [InlineData(BombType.Blue, 1)]
    [InlineData(BombType.Red, 0)]
    public void OnlyABlueBombBuzzesThroughThePicture(BombType type, int expected)
    {
        BombsTapticListner.EnterTriangle(world.Create(type, BesidePicture), null);
        Assert.Equal(expected, pulses.Count);
    }

    [Fact]
    public void TheCuttersTicksAreHeldToOnePerCooldown()
    {
        var bomb = world.Create(BombType.Violet, BesidePicture);
        for (int i = 0; i < 5; i++)
        {
            // The step follows the call, so the calls fall at 0, 1/60, 2/60, 3/60 and 4/60 s: the
            // fourth, at 0.05 s, is still held back, and the fifth, at about 0.067 s, passes.
            BombsTapticListner.VioletTriggered(bomb, Vector3.Zero, 10f);
            world.Step();
        }
        // Five frames of 1/60 s: the 0.06 s cooldown lets a second tick through on the fifth.
        Assert.Equal(2, pulses.Count);
        Assert.Equal(VibrationType.ImpactLight, pulses.Last);
    }
}
