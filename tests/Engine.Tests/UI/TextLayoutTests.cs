/*
 * Checks text layout: wrapping, overflow, colour runs, alignment, sizing inside a layout group and
 * allocation on first use. Label hangs a Text of a given box and font size on the fixture's
 * canvas, and W measures strings with the default font, so expected widths follow the font instead
 * of fixed pixel numbers. The tests step no frames: reading the line count, segments or preferred
 * size is enough to get the layout for the current settings, even just after one has changed.
 */
using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.UI;

public sealed class TextLayoutTests : UiFixture
{
    private Text Label(string value, float width, float height = 1000, int size = 40)
    {
        var t = Element("label", 0, 0, width, height).GameObject.AddComponent<Text>();
        t.FontSize = size;
        t.Value = value;
        return t;
    }

    private static float W(string s, int size = 40) => Font.Default!.MeasureWidth(s, size);

    [Fact]
    public void WordsWrapAtTheBoxWidthAndLinesKeepTheirSpacesOut()
    {
        var text = "The quick brown fox jumps over the lazy dog";
        // The extra pixel keeps rounding from pushing "fox" onto the next line.
        float width = W("The quick brown fox") + 1;
        var t = Label(text, width);
        var lines = Enumerable.Range(0, t.LineCount).Select(t.GetLineText).ToArray();
        Assert.Equal(new[] { "The quick brown fox", "jumps over the lazy", "dog" }, lines);
        Assert.All(Enumerable.Range(0, t.LineCount), i => Assert.True(t.GetLineWidth(i) <= width));
        Assert.Equal(W("jumps over the lazy"), t.GetLineWidth(1), 2);
        Assert.Equal(3 * t.LineHeight, t.PreferredHeight, 2);
        // Preferred width is that of the whole string on one line, although the preferred height
        // counts the three wrapped lines.
        Assert.Equal(W(text), t.PreferredWidth, 2);
    }

    [Theory]
    [InlineData("Привет, мир! Съешь ещё этих мягких булок", "Привет, мир!|Съешь ещё|этих мягких|булок")]
    [InlineData("first\nsecond line", "first|second line")]
    [InlineData("Supercalifragilistic", "Supercalifrag|ilistic")]
    public void WrapsCyrillicBreaksAtNewlinesAndSplitsWordsWiderThanTheBox(string text, string expected)
    {
        // Half a pixel over "Supercalifrag" leaves no room for the next letter, so the word splits
        // there. One pixel under "Съешь ещё этих" sends "этих" to the next line.
        float width = text.StartsWith("Super") ? W("Supercalifrag") + 0.5f : W("Съешь ещё этих") - 1;
        // Wide enough that only the newline can break the text.
        if (text.StartsWith("first")) width = 2000;
        var t = Label(text, width);
        Assert.Equal(expected, string.Join("|", Enumerable.Range(0, t.LineCount).Select(t.GetLineText)));
    }

    [Fact]
    public void OverflowKeepsOneLineAndTruncateDropsLinesThatDoNotFit()
    {
        var t = Label("one two three four", W("one two") + 1, height: 100, size: 40);
        Assert.Equal(2, t.LineCount);   // 100 px hold two lines of ~46.6 px
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        // With the height limit lifted, the line that was dropped comes back: "one two", "three",
        // "four".
        Assert.Equal(3, t.LineCount);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Horizontal overflow turns wrapping off, so the box width no longer matters.
        Assert.Equal(1, t.LineCount);
    }

    [Fact]
    public void ColourTagsMakeRunsAndUpperCaseLeavesTagsAlone()
    {
        var t = Label("<color=white>3</color> / 5", 1000);
        t.Color = Color.Red;
        t.UpperCase = true;
        t.Value = "level <color=white>3</color> of 5";
        Assert.Equal("LEVEL <color=white>3</color> OF 5", t.DisplayText);
        var ru = Label("уровень <color=white>ёж</color>", 1000);
        ru.UpperCase = true;
        Assert.Equal("УРОВЕНЬ <color=white>ЁЖ</color>", ru.DisplayText);
        // Start and Length index into DisplayText with the tags still in it; the tag characters
        // fall between the runs, not inside them.
        var segs = t.Segments;
        Assert.Equal(3, segs.Count);
        Assert.Equal("LEVEL ", t.DisplayText.Substring(segs[0].Start, segs[0].Length));
        Assert.Equal(Color.Red, segs[0].Color);
        Assert.Equal(Color.White, segs[1].Color);
        Assert.Equal(" OF 5", t.DisplayText.Substring(segs[2].Start, segs[2].Length));
        // Pens continue across runs by the measured advances.
        Assert.Equal(segs[0].Pen.X + W("LEVEL ") + W("3"), segs[2].Pen.X, 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void AlignmentPlacesTheBlockInTheBox(TextAnchor anchor, float fx, float fy)
    {
        var t = Label("Hi", 400, 200);
        t.Alignment = anchor;
        var s = t.Segments[0];
        float w = W("Hi"), lineH = t.LineHeight, ascent = Font.Default!.GetAscent(40);
        Assert.Equal((400 - w) * fx, s.Pen.X, 2);
        // Rect spans y 0..200 (pivot at the lower-left corner); the block of one line sits at top, middle or bottom.
        float top = fy switch { 1f => 200f, 0.5f => 100f + lineH / 2, _ => lineH };
        // The pen stands on the baseline, one ascent below the top of the line.
        Assert.Equal(top - ascent, s.Pen.Y, 2);
    }

    [Fact]
    public void TextInAVerticalGroupTakesItsWrappedHeight()
    {
        var group = Element("group", 0, 0, W("alpha beta") + 1, 800);
        var v = group.GameObject.AddComponent<VerticalLayoutGroup>();
        // Otherwise the group could stretch its only child towards its own 800 px, and the height
        // would say nothing about the text.
        v.ChildForceExpandHeight = false;
        var t = RectTransform.Create("t", group).GameObject.AddComponent<Text>();
        t.FontSize = 40;
        t.Value = "alpha beta alpha beta";
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(2, t.LineCount);
        Assert.Equal(2 * t.LineHeight, t.RectTransform.Rect.Height, 2);
    }

    [Theory]
    [InlineData("Superb!")]
    [InlineData("One more bomb could finish the picture, and the streak goes on.")]
    [InlineData("<color=white>3</color> / 5 <color=red>left</color>")]
    [InlineData("first\nsecond\nthird\nfourth\nfifth")]
    [InlineData("")]
    public void ATextSetAheadShapesAndLaysOutItsFirstTimeWithoutAllocating(string value)
    {
        // Made and set ahead (a banner kept off until play shows it), drawn for the first time later.
        var warm = Label(value, 300);
        // Runs the same reads on the same text first, so one-time costs such as JIT compilation
        // and lazily filled caches are not charged to the label measured below.
        _ = warm.LineCount + warm.PreferredWidth + warm.PreferredHeight + warm.Segments.Count;
        var t = Label(value, 300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Reads everything that needs a layout; the sum is discarded and only forces the work.
        _ = t.PreferredWidth + t.PreferredHeight + t.LineCount + t.Segments.Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Set again as a counter is at every change, its colour tags parsed again.
        t.Value = new string(value.AsSpan());
        // The counter is read after the new string is made and assigned, so the copy itself does
        // not count.
        before = GC.GetAllocatedBytesForCurrentThread();
        _ = t.PreferredWidth + t.PreferredHeight + t.LineCount + t.Segments.Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
