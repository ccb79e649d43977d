/*
 * Checks how the feedback components of a pull answer drag factors: vibration ticks at thresholds,
 * the stretch sound and a speed factor. The tests feed the components by hand with chosen factors
 * and catapult states, so no pointer or bomb takes part. Each component is judged on how the new
 * factor relates to the one before, which makes the order of calls part of every case. Ticks are
 * read from the recorder and sounds from the silent backend's history.
 */
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.Fx;

namespace Prismfall.Game.Tests.Controls;

public sealed class DragFeedbackTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the world's host exists before the recorder is made;
    /// Dispose goes the other way round.
    /// </summary>
    private readonly CatapultWorld w = new();
    private readonly PulseRecorder vibration = new();

    public void Dispose()
    {
        vibration.Dispose();
        w.Dispose();
    }

    /// <summary>
    /// The entries keep the order they are given in, and that order decides which one wins when a
    /// move crosses several.
    /// </summary>
    private static TapticByDragComponent Taptic(GameObject go, params (int Percent, VibrationType Type)[] entries)
    {
        var taptic = go.AddComponent<TapticByDragComponent>();
        taptic.tapticTypeByDragFactorAndroid = Array.ConvertAll(entries, e => new TapticByDragComponent.TapticTypeByFactor(e.Percent, e.Type));
        return taptic;
    }

    /// <summary>
    /// Previous factor, new factor, and the percent of the entry expected, null for no tick. From
    /// 0.9 to 0.1 the answer is 25 although 75 is met first on the way down, because the list is
    /// searched from its start. On a rise the threshold itself belongs to the lower side: 0.2 to
    /// 0.25 gives nothing, 0.25 to 0.3 ticks.
    /// </summary>
    public static TheoryData<float, float, int?> Crossings => new()
    {
        { 0.2f, 0.3f, 25 },
        { 0.3f, 0.2f, 25 },
        { 0.1f, 0.9f, 25 },
        { 0.9f, 0.1f, 25 },
        { 0.4f, 0.6f, 50 },
        { 0.3f, 0.4f, null },
        { 0.25f, 0.25f, null },
        { 0.2f, 0.25f, null },
        { 0.25f, 0.3f, 25 },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void APullCrossingAThresholdEitherWayTicksTheFirstCrossedEntryOnly(float from, float to, int? expected)
    {
        var taptic = Taptic(new GameObject("Taptic"), (25, VibrationType.Selection), (50, VibrationType.ImpactLight), (75, VibrationType.ImpactMedium));
        // Leaves the starting factor behind as the value the check below compares with.
        taptic.CustomUpdate(from, 0.016f, CatapultState.Dragging);
        var crossed = taptic.CheckSingleVibrationByDragFactor(to);
        Assert.Equal(expected, crossed?.dragPercent);
    }

    [Fact]
    public void TicksPlayWithACooldownAndNotWhileReturningOrWhileTheFingerPulls()
    {
        var taptic = Taptic(new GameObject("Taptic"), (25, VibrationType.Selection), (50, VibrationType.ImpactLight));
        _ = VibrationManager.Instance;
        taptic.CustomUpdate(0.2f, 0.016f, CatapultState.Dragging);
        taptic.CustomUpdate(0.3f, 0.016f, CatapultState.Dragging);
        Assert.Equal(1, vibration.Count);
        Assert.Equal(VibrationType.Selection, vibration.Last);
        // Within the cooldown the next crossing is felt nowhere.
        taptic.CustomUpdate(0.6f, 0.016f, CatapultState.Dragging);
        Assert.Equal(1, vibration.Count);
        // Lets the cooldown run out, so the silence that follows comes from the catapult's state
        // alone.
        w.Host.StepSeconds(0.2f);
        // Both moves cross 50, down and then up, yet neither state may tick.
        taptic.CustomUpdate(0.4f, 0.016f, CatapultState.Hiding);
        taptic.CustomUpdate(0.6f, 0.016f, CatapultState.Animated);
        Assert.Equal(1, vibration.Count);
        taptic.CustomUpdate(0.4f, 0.016f, CatapultState.Dragging);
        Assert.Equal(2, vibration.Count);
        Assert.Equal(VibrationType.ImpactLight, vibration.Last);
    }

    [Fact]
    public void AnEntryWithoutAVibrationBlocksTheEntriesBehindItAndTheSwitchSilencesAll()
    {
        var taptic = Taptic(new GameObject("Taptic"), (25, VibrationType.None), (50, VibrationType.ImpactLight));
        _ = VibrationManager.Instance;
        taptic.CustomUpdate(0.1f, 0.016f, CatapultState.Dragging);
        // This move crosses 25 and 50. The 25 entry is picked first and has nothing to play, and
        // the search does not go on to 50.
        taptic.CustomUpdate(0.9f, 0.016f, CatapultState.Dragging);
        Assert.Equal(0, vibration.Count);

        VibrationManager.IsTapticEnabled = false;
        var other = Taptic(new GameObject("Taptic"), (50, VibrationType.ImpactLight));
        other.CustomUpdate(0.4f, 0.016f, CatapultState.Dragging);
        other.CustomUpdate(0.6f, 0.016f, CatapultState.Dragging);
        Assert.Equal(0, vibration.Count);
        // The switch is static and outlives this test, so it is turned on again for the tests
        // after it.
        VibrationManager.IsTapticEnabled = true;
    }

    [Fact]
    public void TheStretchSoundPlaysOncePerPassOverItsThresholdWhileThePullGrows()
    {
        var sound = new GameObject("Sound").AddComponent<SoundByDragComponent>();
        sound.factorValueStartPlaySound = 0.5f;
        var manager = SoundManager.Instance;
        // Each frame here is a second apart, so the key's repeat guard never decides for the component.
        double now = 0;
        // The manager reads time from this local variable, which moves only when Frame adds a
        // second.
        manager.MonotonicClock = () => now;
        var history = ((SilentAudioBackend)w.Host.World.GetSystem<AudioSystem>().Backend).History;
        int Played() => history.Count(n => n == SoundByDragComponent.StretchSoundKey);
        void Frame(float f, CatapultState state = CatapultState.Dragging)
        {
            now += 1;
            sound.CustomUpdate(f, 0.016f, state);
        }
        Frame(0.3f);
        Frame(0.5f);
        Frame(0.7f);
        Frame(0.6f);
        Frame(0.8f);
        // The fall from 0.7 to 0.6 stays above 0.5, so the rise to 0.8 starts no second sound.
        Assert.Equal(1, Played());
        // Dropping below 0.5 arms the sound again, and the rise to 0.6 plays it.
        Frame(0.4f);
        Frame(0.6f);
        Assert.Equal(2, Played());
        // Not while the holder returns.
        Frame(0.2f, CatapultState.Hiding);
        Frame(0.9f, CatapultState.Hiding);
        Assert.Equal(2, Played());
    }

    [Fact]
    public void TheSpeedFactorBlendsItsBoundsByTheCurve()
    {
        var speed = new GameObject("Speed").AddComponent<CatapultFactorByDragComponent>();
        speed.minFactorValue = 1f;
        speed.maxFactorValue = 3f;
        speed.timeScaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(1f, speed.TimeScaleFactorByDragFactor(0f), 4);
        Assert.Equal(2f, speed.TimeScaleFactorByDragFactor(0.5f), 4);
        // A factor past 1 stays at the curve's end value: the result is the upper bound 3, not 1 +
        // 2 * 2 = 5.
        Assert.Equal(3f, speed.TimeScaleFactorByDragFactor(2f), 4);
    }
}
