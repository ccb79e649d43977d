/*
 * Checks the bomb buttons from the single button up to the row and the HUD cells, on objects built
 * by hand instead of loaded from the game's content. Button assembles a ChangeBombButton with the
 * labels and layout parts it writes to; the tests then set its counts or occupied shares, directly
 * or through a BombButtonAnimationController, and read the results from those parts. The AppWorld
 * supplies the running engine and the time that the folding animation needs.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;
using Prismfall.UI.Cells;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Controls;

/// <summary>The bomb buttons kit: a button's counts and sizes, a row opening and folding, the HUD cells' show and hide.</summary>
public sealed class BombButtonsTests : IDisposable
{
    private readonly AppWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a complete button without a prefab; BombFlyHudTests uses it too. One LayoutElement
    /// serves for both width and height. The sizes must be set here, before a test changes an
    /// occupied share, because the button takes its first size as the full one.
    /// </summary>
    internal static ChangeBombButton Button(BombType type = BombType.Blue, float width = 100f, float height = 80f)
    {
        var root = new GameObject("Button" + type);
        var button = root.AddComponent<ChangeBombButton>();
        button.bombType = type;
        var touch = new GameObject("Touch");
        touch.Transform.SetParent(root.Transform, false);
        button.button = touch.AddComponent<Prismfall.UI.Button>();
        var count = new GameObject("Count");
        count.Transform.SetParent(root.Transform, false);
        button.countBombsLabel = count.AddComponent<Text>();
        var extra = new GameObject("Extra");
        extra.Transform.SetParent(root.Transform, false);
        button.additionalCountBombsLabel = extra.AddComponent<Text>();
        button.heightLayoutElement = root.AddComponent<LayoutElement>();
        button.heightLayoutElement.PreferredHeight = height;
        button.widthLayoutElement = button.heightLayoutElement;
        button.heightLayoutElement.PreferredWidth = width;
        var shifted = new GameObject("Shifted");
        shifted.Transform.SetParent(root.Transform, false);
        button.horizontalAffectTransform = shifted.AddComponent<RectTransform>();
        // The vertical insets are not zero, so that a test can tell whether a sideways shift
        // leaves them alone.
        button.horizontalAffectTransform.OffsetMin = new Vector2(0f, 4f);
        button.horizontalAffectTransform.OffsetMax = new Vector2(0f, -4f);
        return button;
    }

    [Fact]
    public void AFreshButtonCountsZeroAndWritesItOnFirstRead()
    {
        var button = Button();
        // The label is still empty here: reading BombsCount is what writes the zero, so the order
        // of these checks matters.
        Assert.Equal(string.Empty, button.countBombsLabel!.Value);
        Assert.Equal(0, button.BombsCount);
        Assert.Equal("0", button.countBombsLabel.Value);
        button.BombsCount = 4;
        Assert.Equal("4", button.countBombsLabel.Value);
        Assert.True(button.countBombsLabel.GameObject.ActiveSelf);
        // Setting the count to zero hides the label, unlike the first read, which only writes the
        // text.
        button.BombsCount = 0;
        Assert.False(button.countBombsLabel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The plus depends on the main count: 3 extra beside no bombs reads "3", beside 2 bombs "+3".
    /// With nothing extra the label is hidden and its text is left as it was, which the word
    /// "before" makes visible.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "3", true)]
    [InlineData(2, 3, "+3", true)]
    [InlineData(2, 0, "before", false)]
    public void TheAdditionalCountShowsAPlusOnlyBesideACount(int count, int additional, string text, bool shown)
    {
        var button = Button();
        if (count > 0) button.BombsCount = count;
        button.additionalCountBombsLabel!.Value = "before";
        button.AdditionalBombsCount = additional;
        Assert.Equal(text, button.additionalCountBombsLabel.Value);
        Assert.Equal(shown, button.additionalCountBombsLabel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The shift is the width times the missing share: at 0.5 of 100 it is 100 * (1 - 0.5) = 50.
    /// Both offsets move by the same amount, so the rectangle slides without changing its width.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 50f)]
    [InlineData(0f, 100f)]
    public void TheOccupiedWidthShiftsTheRectangleRightByTheShareItLacks(float share, float x)
    {
        var button = Button(width: 100f);
        button.OccupiedWidht = share;
        var rect = button.horizontalAffectTransform!;
        Assert.Equal(new Vector2(x, 4f), rect.OffsetMin);
        Assert.Equal(new Vector2(x, -4f), rect.OffsetMax);
    }

    [Fact]
    public void TheButtonInfoReadsTheFirstSizeAndTypeEvenAfterARowShrankTheButton()
    {
        var button = Button(BombType.Violet, width: 120f, height: 90f);
        // Halves the laid-out height from 90 to 45. The info made afterwards must still report 90,
        // so it cannot simply read the layout element.
        button.OccupiedHeight = 0.5f;
        Assert.Equal(45f, button.heightLayoutElement!.PreferredHeight);
        var info = new GuiBombsInWorldPostionController.ButtonInfo(button);
        Assert.Equal(new Vector2(120f, 90f), info.size);
        Assert.Equal(BombType.Violet, info.bombType);
        Assert.False(info.isShowed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARowShownOrFoldedAtOnceSetsBothSizesAndTheVisibility(bool show)
    {
        var row = new GameObject("Row").AddComponent<BombButtonAnimationController>();
        // Red is in the row but not in the list passed below, so it shows whether the row touches
        // buttons it was not asked to change.
        var buttons = new List<ChangeBombButton> { Button(BombType.Red), Button(BombType.Blue) };
        row.SetEnableBombs(buttons, [new BombInfo(BombType.Blue, 1)], show, isImmediately: true);
        Assert.Equal(show ? 1f : 0f, buttons[1].OccupiedWidht);
        Assert.Equal(show ? 1f : 0f, buttons[1].OccupiedHeight);
        Assert.Equal(show, buttons[1].button!.GameObject.ActiveSelf);
        // Only the buttons of the listed types are touched.
        Assert.Equal(1f, buttons[0].OccupiedHeight);
        // An immediate change must leave no tween under either id, or a later step would go on
        // changing the sizes.
        Assert.Equal(0, Tweens.Count(row.showBombsId) + Tweens.Count(row.hideBombsId));
    }

    [Fact]
    public void AFoldingRowShrinksInWidthThenInHeightThenDisappears()
    {
        var row = new GameObject("Row").AddComponent<BombButtonAnimationController>();
        // Two phases of 0.2 s each: the width folds from 0 to 0.2 s and the height from 0.2 to 0.4
        // s. The checks fall at 0.1, 0.3 and 0.5 s, which is the middle of each phase and then
        // past the end.
        row.hideDuration = new Vector2(0.2f, 0.2f);
        var buttons = new List<ChangeBombButton> { Button(BombType.Red) };
        row.SetEnableBombs(buttons, [new BombInfo(BombType.Red, 1)], false, false);
        world.StepSeconds(0.1f);
        Assert.InRange(buttons[0].OccupiedWidht, 0.3f, 0.7f);
        Assert.Equal(1f, buttons[0].OccupiedHeight);
        world.StepSeconds(0.2f);
        Assert.Equal(0f, buttons[0].OccupiedWidht);
        Assert.InRange(buttons[0].OccupiedHeight, 0.3f, 0.7f);
        // The button stays visible until the height is gone as well; hiding it once the width
        // reached zero would make the row jump.
        Assert.True(buttons[0].IsVisible);
        world.StepSeconds(0.2f);
        Assert.False(buttons[0].button!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACellAlreadyShowingIgnoresASecondShowAndAHiddenOneASecondHide()
    {
        var left = new LeftInPoolRandomBombData { animatedCell = new GameObject("Left").AddComponent<GUIAnimatedCellOpacity>() };
        var next = new NextFromPullBombData { animatedCell = new GameObject("Next").AddComponent<GUIAnimatedCellOpacity>() };
        // The two delays differ, so a show after a pause and an ordinary show do not run alike.
        left.animationData.animationDelay = 0.3f;
        left.animationDataAfterPause.animationDelay = 0f;
        var cells = new RandomBombsOnScreenController(left, next);
        // Nothing is showing yet, so this hide has nothing to do and must leave the flag false.
        cells.TryHideRandomBombCell(false, false);
        Assert.False(left.isShowing);
        cells.TryShowRandomBombCell(isFromPause: true, false);
        Assert.True(left.isShowing);
        // Taken after the first show. The second call asks for the ordinary show instead of the
        // one after a pause, and the state must not change.
        var shown = left.animatedCell.AnimatedCellState;
        cells.TryShowRandomBombCell(false, false);
        Assert.Equal(shown, left.animatedCell.AnimatedCellState);
        // The cells keep separate flags: showing the random bomb cell does not mark the next bomb
        // cell as shown.
        Assert.False(next.isShowing);
        cells.Deinitialize();
    }
}
