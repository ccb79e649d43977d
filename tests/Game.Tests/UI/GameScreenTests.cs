/*
 * Drives a GameScreen by hand, without a level: the constructor wires a counter text and a red and
 * a blue icon into it, and the tests call its handlers and animation methods directly. The bomb
 * list and the available count go in through Level_OnBombsInfoChanged, and the results are read
 * from the counter's text and colour, the icons' active flags and their scales. Fades and scale
 * animations advance only while the UiWorld is stepped, so each test steps to the moment it wants
 * to look at. Some tests also compare the thread's allocated bytes around one call, after a first
 * run has built what is kept.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

/// <summary>The in-level HUD: the counter's text and fades, the next-bomb icon, the icons' shot animation.</summary>
public sealed class GameScreenTests : IDisposable
{
    private readonly UiWorld world = new();
    private readonly GameScreen screen;
    private readonly Text counter;
    private readonly GameObject red;
    private readonly GameObject blue;

    public GameScreenTests()
    {
        var view = new GameObject("GameScreenView");
        view.Transform.SetParent(world.Canvas.Transform, false);
        screen = view.AddComponent<GameScreen>();
        counter = world.Element<Text>("Counter");
        red = new GameObject("Red");
        blue = new GameObject("Blue");
        screen.bombCounterText = counter;
        screen.buttonObjects =
        [
            new GameScreen.ButtonObject { type = BombType.Red, _object = red },
            new GameScreen.ButtonObject { type = BombType.Blue, _object = blue },
        ];
        screen.scaleOutBombDuration = 0.2f;
        screen.scaleCounterBombDuration = 0.4f;
        // Both tangents are 1, which makes the curve a straight line from 0 to 1. Scales seen part
        // of the way can then be checked against plain ranges.
        screen.scaleCounterBombCurve = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        world.Step();
    }

    public void Dispose()
    {
        // ShouldShow is static and outlives the screen, so a test that switched the HUD off must
        // not leave it off for the next one.
        GameScreen.ShouldShow = true;
        world.Dispose();
    }

    private static List<BombInfo> Bombs(params BombType[] types) => types.Select(t => new BombInfo(t, 1)).ToList();

    /// <summary>
    /// The part of a percent is cut off, not rounded: 0.456 reads 45% and 0.995 reads 99%. The
    /// value 0.99999994 is the largest float below 1 and must still read 99%, and NaN reads 0%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.456f, "45%")]
    [InlineData(0.995f, "99%")]
    [InlineData(0.99999994f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(float.NaN, "0%")]
    public void TheProgressReadsAHundredPercentOnlyOnceThePictureIsGone(float progress, string text)
        => Assert.Equal(text, GameScreen.PercentText(progress));

    /// <summary>
    /// The text is the available count less the loaded bomb, never below zero: 5 gives "4", while
    /// 1, 0 and -3 all give "0". Fading in starts only from alpha 0, so the row that begins at 0.5
    /// stays at 0.5.
    /// </summary>
    [Theory]
    // available to show, the counter's alpha before, the text, its alpha once the fades are over
    [InlineData(0, 1f, "0", 0f)]
    [InlineData(1, 1f, "0", 0f)]
    [InlineData(2, 1f, "1", 1f)]
    [InlineData(2, 0f, "1", 1f)]
    [InlineData(5, 0.5f, "4", 0.5f)]
    [InlineData(-3, 1f, "0", 0f)]
    public void TheCounterShowsTheBombsAfterTheLoadedOneAndFadesOutAtNoneAndInOnlyFromTransparent(int available, float alphaBefore, string text, float alphaAfter)
    {
        counter.Color = counter.Color.WithAlpha(alphaBefore);
        screen.Level_OnBombsInfoChanged(Bombs(BombType.Red, BombType.Red), available, true);
        Assert.Equal(text, counter.Value);
        world.StepSeconds(1f);
        Assert.Equal(alphaAfter, counter.Color.A, 3);
    }

    [Fact]
    public void AShotsRedrawOfAShownCounterAllocatesNothing()
    {
        var bombs = Bombs(BombType.Red, BombType.Blue);
        // This first redraw is left out of the measurement, so that one-time work is done before
        // the bytes are read. The second changes the count from 6 to 5, so a new text, "4", really
        // is set.
        screen.Level_OnBombsInfoChanged(bombs, 6, true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        screen.Level_OnBombsInfoChanged(bombs, 5, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("4", counter.Value);
    }

    // A fade's steps are kept for the next fade; one taken over still ends with its own step, the later with its own.
    [Fact]
    public void ABlackoutAfterTheFirstAllocatesNothingAndATakenOverOneEndsWithItsOwnStep()
    {
        var image = world.Element<Image>("Blackout");
        screen.blackoutImage = image;
        var dim = new Color(0f, 0f, 0f, 0.6f);
        var clear = new Color(0f, 0f, 0f, 0f);
        var ended = new List<string>();
        // The three delegates and the list are made before any measuring, so their own allocations
        // do not count against the screen.
        Action first = () => ended.Add("first"), second = () => ended.Add("second"), third = () => ended.Add("third");
        screen.StartBlackoutAnimation(clear, dim, 0.3f, first, this);
        // The first 0.3 s fade runs to its end here, so its steps exist and are free again when
        // the measured call needs them.
        world.StepSeconds(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        screen.StartBlackoutAnimation(dim, clear, 0.3f, second, this);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Only 0.1 s of the second fade's 0.3 s has passed, so the third call takes over a running
        // fade. The assertion comes with no step in between, which shows that "second" is reported
        // during the takeover itself.
        world.StepSeconds(0.1f);
        screen.StartBlackoutAnimation(clear, dim, 0.3f, third, this);
        Assert.Equal(["first", "second"], ended);
        Assert.True(image.GameObject.ActiveSelf);
        world.StepSeconds(0.5f);
        Assert.Equal(["first", "second", "third"], ended);
        Assert.Equal(0.6f, image.Color.A, 3);
        // This fade ends at alpha 0 and switches the image's object off, whereas the takeover
        // above left it active. It also covers a null end callback.
        screen.StartBlackoutAnimation(dim, clear, 0.2f, null, this);
        world.StepSeconds(0.4f);
        Assert.False(image.GameObject.ActiveSelf);
    }

    // A level's screen is new: its first landed bomb made the pop's step.
    [Fact]
    public void ALandedBombsCounterPopTheScreensFirstTooAllocatesNothingAndEndsOnTheCurvesEnd()
    {
        screen.scaleCounterDuration = 0.2f;
        // The curve ends at 1.5 and not at 1, so the final scale can be told apart from a counter
        // that was never animated or was reset.
        screen.scaleCounterCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1.5f));
        // A tween of the pop's kind made and ended first, and the sounds' settings read, as the game has at its start.
        Tweens.Value(0f, 1f, 0.1f, _ => { }).SetTarget(counter);
        Tweens.Complete(counter);
        _ = Prismfall.Fx.SoundsSettingsContainer.Instance.ApplyBoosterSoundName;
        world.StepSeconds(0.2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        screen.PlayAddBoosterBombAnimation();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        world.StepSeconds(0.4f);
        Assert.Equal(1.5f, counter.Transform.LocalScale.X, 3);
        // A second pop is measured as well, since it begins on a counter that already stands at
        // the end scale.
        before = GC.GetAllocatedBytesForCurrentThread();
        screen.PlayAddBoosterBombAnimation();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheNextBombsIconShowsAndAnIconThatStopsShowingStaysUntilTheNextRedraw()
    {
        // The first bomb in the list is the loaded one, so the second, blue, decides which icon is
        // shown.
        screen.Level_OnBombsInfoChanged(Bombs(BombType.Red, BombType.Blue), 2, true);
        Assert.True(blue.ActiveSelf);
        Assert.False(red.ActiveSelf);
        screen.Level_OnBombsInfoChanged(Bombs(BombType.Blue, BombType.Red), 2, true);
        Assert.True(red.ActiveSelf);
        Assert.True(blue.ActiveSelf);
        // Index 1 is the blue icon's entry. Its flag is already false although its object is still
        // active, and the next redraw uses that to switch the object off.
        Assert.False(screen.buttonObjects![1].isShowing);
        screen.Level_OnBombsInfoChanged(Bombs(BombType.Red, BombType.Red), 2, true);
        Assert.False(blue.ActiveSelf);
        // One bomb left: no next bomb at all.
        screen.Level_OnBombsInfoChanged(Bombs(BombType.Red), 1, true);
        // The first call with a single bomb only marks the red icon as no longer showing; this
        // repeated one makes it inactive.
        screen.Level_OnBombsInfoChanged(Bombs(BombType.Red), 1, true);
        Assert.False(red.ActiveSelf);
    }

    [Fact]
    public void TwoBombsOfOneTypeInARowShrinkTheIconAtTheShotThenBringItBack()
    {
        screen.Level_OnBombsInfoChanged(Bombs(BombType.Red, BombType.Red), 2, true);
        screen.PlayShotAnimation(BombType.Red);
        // Half of the 0.2 s shrink has passed, so the scale must lie strictly between gone and
        // full.
        world.StepSeconds(0.1f);
        float shrinking = red.Transform.LocalScale.X;
        Assert.InRange(shrinking, 0.01f, 0.99f);
        float smallest = shrinking;
        // The smallest scale is gathered frame by frame, because the icon touches its low point
        // only briefly before it grows again and a single look could miss it.
        for (int i = 0; i < 12; i++)
        {
            world.Step();
            smallest = MathF.Min(smallest, red.Transform.LocalScale.X);
        }
        Assert.True(smallest < 0.1f, $"the icon shrinks away before it comes back, smallest scale {smallest}");
        world.StepSeconds(0.05f);
        Assert.InRange(red.Transform.LocalScale.X, 0.2f, 0.8f);
        world.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, red.Transform.LocalScale);
        // Blue was never the next bomb here, so the shot must leave its scale alone.
        Assert.Equal(Vector3.One, blue.Transform.LocalScale);
    }

    [Fact]
    public void WithTheHudSwitchedOffTheImagesAndTextsStayOffThroughRedrawsAndComeBackWithTheSwitch()
    {
        screen.objectsToHide = [counter.GameObject];
        screen.Level_OnBombsInfoChanged(Bombs(BombType.Red, BombType.Blue), 3, true);
        screen.ShowOrHideGameScreen(false);
        Assert.False(counter.GameObject.ActiveSelf);
        // A redraw that arrives while the HUD is off must not bring the counter back, even though
        // there are bombs to count.
        screen.Level_OnBombsInfoChanged(Bombs(BombType.Red, BombType.Blue), 3, true);
        Assert.False(counter.GameObject.ActiveSelf);
        screen.ShowOrHideGameScreen(true);
        Assert.True(counter.GameObject.ActiveSelf);
        Assert.True(blue.ActiveSelf);
    }
}
