using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Bench;

public static class SoundBench
{
    private static readonly string[] Loops =
    [
        AudioKeys.InGame.BOMB_FLY, AudioKeys.InGame.ELECTRIC_FLY, AudioKeys.InGame.RED_BOMB_IDLE, AudioKeys.InGame.PORTAL_IDLE_LOOP,
    ];

    // Short one-shots, so that several end and are replaced every second.
    private static readonly string[] OneShots =
    [
        AudioKeys.InGame.BOMB_RICO1, AudioKeys.InGame.BOMB_RICO2, AudioKeys.InGame.CRASH_1, AudioKeys.InGame.CRASH_2,
        AudioKeys.InGame.CRASH_3, AudioKeys.InGame.CRASH_4, AudioKeys.InGame.BOMB_STICK_1, AudioKeys.InGame.BOMB_STICK_2,
        AudioKeys.InGame.BOMB_STICK_3, AudioKeys.InGame.ELECTRIC_RICOCHET, AudioKeys.InGame.SHURIKEN_RICOCHET, AudioKeys.InGame.NEAR_FACE,
        AudioKeys.InGame.BOMB_EXP, AudioKeys.InGame.SHOT, AudioKeys.UI.BUTTON_2_1, AudioKeys.UI.POP_UP,
        AudioKeys.InGame.BUBBLE_EXPLOSION, AudioKeys.InGame.BOMB_APPEAR, AudioKeys.InGame.ELECTRIC_EXP, AudioKeys.InGame.STAR_ACTIVE,
    ];

    /// <summary>
    /// 25 sounds at once through the game's sound manager and the silent backend: the music, four looping effects
    /// and twenty one-shots, each replaced by a new one as soon as it ends (reclaimed, unregistered, started
    /// again), timed as whole headless frames.
    /// </summary>
    [BenchCase("fx-sound")]
    private static BenchResult FxSound() => BenchWorlds.InFreshDataFolder(Run);

    private static BenchResult Run()
    {
        using var host = new HeadlessHost();
        var sounds = Start(host);
        var result = FrameTimer.Measure(() => { sounds.Frame(); host.Step(); }, warmup: 600);
        sounds.Check();
        return result;
    }

    /// <summary>Starts the 25 sounds in the host's world; the caller steps the host after each Frame.</summary>
    internal static (Action Frame, Action Check) Start(HeadlessHost host)
    {
        SoundContent.Register();
        var sounds = SoundManager.Instance;
        sounds.PlayMusic(AudioKeys.Music.MILLIONS_OF_PIXELS, true);
        foreach (var key in Loops) sounds.PlaySound(key, true, false);
        var slots = new Guid[OneShots.Length];
        var effects = (SoundSourceContainer<UnityAudioSourceWrapper>)sounds.soundController!.Container!;
        var music = (SoundSourceContainer<UnityAudioSourceWrapper>)sounds.musicController!.Container!;
        int started = 0, frames = 0;
        long playing = 0, voices = 0;
        var audio = host.World.GetSystem<AudioSystem>();

        void Frame()
        {
            for (int i = 0; i < slots.Length; i++)
            {
                if (sounds.IsPlaybackActive(slots[i])) continue;
                // A key refused by its repeat guard is asked again on a later frame.
                var guid = sounds.PlayOneShot(OneShots[i], 0.8f);
                if (guid == Guid.Empty) continue;
                slots[i] = guid;
                started++;
            }
            playing += effects.WatchedCount + music.WatchedCount;
            voices += audio.VoiceCount;
            frames++;
        }

        void Check()
        {
            // A one-shot that ended waits a frame for its slot's next one, and a few keys wait out their repeat guard.
            double average = playing / (double)frames;
            if (average < 24) throw new InvalidOperationException($"only {average:F1} sounds played at once");
            if (started < frames) throw new InvalidOperationException($"only {started} one-shots were started in {frames} frames");
            if (voices / (double)frames < 24) throw new InvalidOperationException($"only {voices / (double)frames:F1} voices played at once");
        }

        return (Frame, Check);
    }
}
