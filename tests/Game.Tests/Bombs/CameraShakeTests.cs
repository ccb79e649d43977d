/*
 * Tests two separate helpers on a headless app: the controller that shakes a rig by bomb type, and
 * the scale-out of leftover bombs. The constructor builds the shake with one rig and settings for
 * red and blue. Its timers move only through CustomUpdate, so the tests advance time with the
 * local Step, which ticks the shake and then the app. The scale-out tests need no such tick and
 * step the app directly.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The camera shake by bomb type and the scale-out of the bombs left at a level's end.</summary>
public sealed class CameraShakeTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly ShakeByBombTypeController shake;
    private readonly Transform rig;
    private int shakeMoves;

    public CameraShakeTests()
    {
        var go = new GameObject("CameraShake");
        rig = go.Transform;
        shake = go.AddComponent<ShakeByBombTypeController>();
        shake.objectsToShake = [rig];
        // Order matters: the timers are read by index, and 0 is red. Only red is given a pause,
        // and green is left out on purpose for the test of a type without settings.
        shake.shakesSettings =
        [
            new() { bombType = BombType.Red, duration = 0.3f, strength = 10f, vibrato = 40, delayBetweenShakes = 0.3f },
            new() { bombType = BombType.Blue, duration = 0.15f, strength = 10f, vibrato = 40 },
        ];
        shake.Initialize();
    }

    public void Dispose() => app.Dispose();

    // The level ticks the shake through the camera wrapper while a level runs.
    private void Step(float seconds)
    {
        // Rounded to whole frames of 1/60 s, so 0.4 gives 24 and 0.05 gives 3, whatever the float
        // product loses.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            shake.CustomUpdate(1f / 60f);
            app.Step();
            if (rig.LocalPosition != Vector3.Zero) shakeMoves++;
        }
    }

    /// <summary>
    /// A shake's tween has its settings object as id, so counting by that object tells the types
    /// apart. A type without settings makes First throw.
    /// </summary>
    private int Running(BombType type) => Tweens.Count(shake.shakesSettings.First(s => s.bombType == type));

    [Fact]
    public void TwoExplosionsOfATypeCloserThanItsPauseShakeOnce()
    {
        // Passes red's 0.3 s pause, which also counts from the start; without this the first shake
        // would be refused.
        Step(0.4f);
        shake.MakeShake(BombType.Red);
        Assert.Equal(1, Running(BombType.Red));
        Step(0.1f);
        shake.MakeShake(BombType.Red);
        Step(0.05f);
        Assert.Equal(1, Running(BombType.Red));
        // The second call came 0.1 s after the first and 0.05 s have passed since: a timer left
        // alone reads about 0.15, a restarted one about 0.05.
        Assert.True(shake.ShakesCurrentTimes[0] > 0.1f, "the second explosion restarted the timer");
        Step(0.3f);
        Assert.Equal(Vector3.Zero, rig.LocalPosition);
        Assert.True(shakeMoves > 0);
    }

    // A blast's first shakes of a level, of two types at once, take what the level's start made.
    [Fact]
    public void ShakesOfTwoTypesAtOnceAllocateNothing()
    {
        Step(0.4f);
        // The search by a settings id makes its look-ups once a process: warmed on a tween of another id.
        var other = new ShakeByBombTypeController.Settings();
        Tweens.Value(0f, 1f, 1f, _ => { }).SetId(other);
        Tweens.Complete(new ShakeByBombTypeController.Settings());
        Tweens.Kill(other);
        // Only the two shakes lie between the readings. Running allocates for its own search, so
        // it is called afterwards.
        long before = GC.GetAllocatedBytesForCurrentThread();
        shake.MakeShake(BombType.Red);
        shake.MakeShake(BombType.Blue);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, Running(BombType.Red));
        Assert.Equal(1, Running(BombType.Blue));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ATypeWithAPauseCannotShakeBeforeThePauseHasPassedSinceTheStart()
    {
        shake.MakeShake(BombType.Red);
        Assert.Equal(0, Running(BombType.Red));
        // Green has no settings, so the call must do nothing; the count of moves below covers both
        // refused shakes.
        shake.MakeShake(BombType.Green);
        Step(0.2f);
        Assert.Equal(0, shakeMoves);
    }

    [Fact]
    public void ShakesOfTwoTypesRunSideBySideAndTheRigRestsWhenEitherEnds()
    {
        Step(0.4f);
        shake.MakeShake(BombType.Red);
        shake.MakeShake(BombType.Blue);
        Assert.Equal(1, Running(BombType.Red));
        Assert.Equal(1, Running(BombType.Blue));
        // After 0.2 s blue's 0.15 s are over and red's 0.3 s are not; the next 0.2 s end red too.
        Step(0.2f);
        Assert.Equal(0, Running(BombType.Blue));
        Assert.Equal(1, Running(BombType.Red));
        Step(0.2f);
        Assert.Equal(Vector3.Zero, rig.LocalPosition);
    }

    [Fact]
    public void ShakenPositionsSnapToWholeUnits()
    {
        Step(0.4f);
        shake.MakeShake(BombType.Red);
        // Ten frames are about 0.17 s, inside red's 0.3 s, so the positions are checked while the
        // shake still runs.
        for (int i = 0; i < 10; i++)
        {
            Step(1f / 60f);
            var p = rig.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
    }

    [Fact]
    public void AScaleOutShrinksTheBombsToNothingThenCallsBackOnce()
    {
        var scaleOut = new BombsScaleOutContoller();
        scaleOut.Initialize();
        scaleOut.CurrentSettings.outDuration = 0.3f;
        // Falls evenly from 1 to 0, so half of the 0.3 s leaves a scale near 0.5; the range below
        // allows for frame timing.
        scaleOut.CurrentSettings.outCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        var a = new GameObject("A").AddComponent<SimpleBomb>();
        var b = new GameObject("B").AddComponent<SimpleBomb>();
        var bombs = new List<SimpleBomb> { a, b };
        int called = 0;
        scaleOut.ScaleOutBombs(bombs, () => called++);
        app.StepSeconds(0.15f);
        Assert.InRange(a.Transform.LocalScale.X, 0.1f, 0.7f);
        // A bomb destroyed halfway must not stop the others from reaching zero or hold back the
        // callback.
        EngineObject.DestroyImmediate(b.GameObject);
        app.StepSeconds(0.2f);
        Assert.Equal(0f, a.Transform.LocalScale.X, 3);
        Assert.Equal(1, called);
        app.StepSeconds(0.5f);
        Assert.Equal(1, called);
    }

    // A won level's clean-up scales its resting bombs out in the middle of the finale: the second one makes nothing.
    [Fact]
    public void ASecondScaleOutAllocatesNothingAndCallsBackItsOwnCallback()
    {
        var scaleOut = new BombsScaleOutContoller();
        scaleOut.Initialize();
        var bombs = new List<SimpleBomb> { new GameObject("A").AddComponent<SimpleBomb>() };
        var calls = new List<string>();
        // Both delegates are made before the measurement, so their own memory is not counted.
        Action first = () => calls.Add("first"), second = () => calls.Add("second");
        scaleOut.ScaleOutBombs(bombs, first);
        app.StepSeconds(scaleOut.CurrentSettings.outDuration + 0.1f);
        // Back to full size, so the zero at the end can only come from the second run.
        bombs[0].Transform.LocalScale = Vector3.One;

        long before = GC.GetAllocatedBytesForCurrentThread();
        scaleOut.ScaleOutBombs(bombs, second);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        app.StepSeconds(scaleOut.CurrentSettings.outDuration + 0.1f);
        Assert.Equal(0, bytes);
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(0f, bombs[0].Transform.LocalScale.X, 3);
    }
}
