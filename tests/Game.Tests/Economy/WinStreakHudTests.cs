/*
 * Covers the win-streak display: the two time formatters, the pack's countdown label, its star
 * tweens and the rule for when its button may be pressed. Pack builds the pack by hand with a
 * label, a button and three stars, and hands back the fill images for the tests to read. Star
 * tweens advance only through stepped frames, so those results are read after a run of steps.
 */
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.UI;
using Prismfall.UI.Popups;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The header's win-streak pack: its time texts, its stars and when its press opens the streak popup.</summary>
public sealed class WinStreakHudTests : IDisposable
{
    private readonly ServicesWorld world = new();

    public WinStreakHudTests()
    {
        // Far enough along for the mechanic to be usable, and set before the manager is first
        // touched below.
        ProgressManager.Instance.LastCompletedLevelIndex = 5;
        // Its authored settings give the fill, the shake and its curve.
        _ = AccumulativeBonusManager.Instance;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// From 3600 s on, the pack's text changes from minutes and seconds to hours and minutes, so
    /// 01:00 stands for both 60 s and 3600 s. Hours do not roll over into days: int.MaxValue is
    /// 596523 h with 847 s over, which is 14 whole minutes. Below zero reads as zero.
    /// </summary>
    [Theory]
    // seconds left → the pack's text, the popup's text
    [InlineData(0, "00:00", "0s")]
    [InlineData(59, "00:59", "59s")]
    [InlineData(60, "01:00", "1m 0s")]
    [InlineData(3599, "59:59", "59m 59s")]
    [InlineData(3600, "01:00", "1h 0m")]
    [InlineData(-5, "00:00", "0s")]
    [InlineData(int.MaxValue, "596523:14", "596523h 14m")]
    public void TimesAreShortUnderAnHourAndNeverFailOnOddValues(int seconds, string pack, string popup)
    {
        Assert.Equal(pack, AccumulativeBonusGui.FormatSeconds(seconds));
        Assert.Equal(popup, AccumulativeBonusPopup.FormatTimeLeft(seconds, "{0}s", "{0}m {1}s", "{0}h {1}m"));
    }

    [Fact]
    public void ANegativeOrRepeatedValueLeavesTheShownTimeAlone()
    {
        var gui = Pack(out _);
        gui.SecondsRemaining = 125;
        Assert.Equal("02:05", gui.timerLabel!.Value);
        // A negative value is ignored, not clamped: the property stays at 125, shown as 2 minutes
        // and 5 seconds.
        gui.SecondsRemaining = -1;
        Assert.Equal(125, gui.SecondsRemaining);
        Assert.Equal("02:05", gui.timerLabel.Value);
    }

    // The timer shows a new second every second of a level: each made its text and the text's boxed numbers.
    [Fact]
    public void ThePacksTimerCountsAWindowDownWithoutAllocating()
    {
        var gui = Pack(out _);
        gui.Initialize();
        // The first text is made before the measuring starts, so one-time costs stay out of the
        // count. The ten values that follow end at 1790 s, which is 29:50.
        gui.SecondsRemaining = 1800;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 1799; s >= 1790; s--) gui.SecondsRemaining = s;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("29:50", gui.timerLabel!.Value);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Going from 1 to 2 newly gains the star at index 1, which shakes. The same star filled by an
    /// initial call must appear without a shake.
    /// </summary>
    [Theory]
    // from, to, initial → each star's active flag and fill once the tweens are done, and whether star 1 shook
    [InlineData(1, 2, false, "on:1 on:1 off:1", true)]
    [InlineData(2, 0, false, "on:0 on:0 off:0", false)]
    [InlineData(0, 2, true, "on:1 on:1 off:1", false)]
    public void StarsFillUpToTheStepAndEmptyPastIt(int from, int to, bool initial, string expected, bool shook)
    {
        var gui = Pack(out var stars);
        gui.AnimateStars(from, to, initial);
        // The shake is over by the time the tweens end, so the largest scale met on the way is
        // kept; 1 is the scale at rest.
        float seen = 1f;
        for (int i = 0; i < 30; i++)
        {
            world.Step();
            seen = MathF.Max(seen, gui.stars[1].root!.LocalScale.X);
        }
        Assert.Equal(expected, string.Join(" ", stars.Select(s => (s.GameObject.ActiveSelf ? "on:" : "off:") + s.FillAmount.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(shook, seen > 1.01f);
    }

    [Fact]
    public void AfterTheBombsOfferHidesThePressOpensNothingUntilTheResultScreenShowsAgain()
    {
        var gui = Pack(out _);
        var result = new GameObject("Result").AddComponent<Prismfall.UI.Screens.BaseLevelScreen>();
        result.screenType = ScreenType.ResultScreen;
        result.ShowScreen(true, null);
        Assert.True(gui.IsPressable);
        var offer = new GameObject("BuyBombs").AddComponent<GuiPopup>();
        offer.popupType = PopupType.BuyBombs;
        offer.Show(null, true, 0f);
        offer.Hide(null, true, 0f);
        // The press is checked frames after the hide, so it must stay off and not just flicker;
        // only hiding and showing the result screen again brings it back.
        world.Step(2);
        Assert.False(gui.IsPressable);
        result.HideScreen(true, null);
        result.ShowScreen(true, null);
        Assert.True(gui.IsPressable);
    }

    // A pack with three stars, each its own image under its own root.
    private static AccumulativeBonusGui Pack(out Image[] images)
    {
        var root = new GameObject("Pack");
        var gui = root.AddComponent<AccumulativeBonusGui>();
        gui.timerLabel = new GameObject("Timer").AddComponent<Text>();
        gui.showPopupButton = new GameObject("Button").AddComponent<ScaleButton>();
        images = new Image[3];
        var stars = new AccumulativeBonusGui.Star[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = new GameObject("Star" + i);
            slot.Transform.SetParent(root.Transform, false);
            var image = new GameObject("Fill").AddComponent<Image>();
            // The image hangs under its slot, so scaling the slot, which is the star's root,
            // carries the fill along.
            image.Transform.SetParent(slot.Transform, false);
            images[i] = image;
            stars[i] = new AccumulativeBonusGui.Star { image = image, root = slot.Transform };
        }
        gui.stars = stars;
        return gui;
    }
}
