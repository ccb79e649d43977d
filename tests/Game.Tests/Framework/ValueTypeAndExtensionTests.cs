/*
 * Holds the edge behaviour of small value types, of weighted and non-repeating pickers, and of the
 * list, array, number, version, time and text helpers. The tests call a helper directly and
 * compare it with worked results, often at its limits: null or empty input, an index out of range,
 * a weight of zero. Random helpers are checked with a fixed seed, by walking the rolls through
 * IndexFor, or by a property that holds whatever is drawn.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class ValueTypeTests
{
    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, true)]
    [InlineData(2f, true)]
    [InlineData(0.999f, false)]
    [InlineData(3.001f, false)]
    public void IsValueBetweenIncludesBothEnds(float value, bool expected)
        => Assert.Equal(expected, new MinMaxFloat(1f, 3f).IsValueBetween(value));

    [Fact]
    public void CopyingFromNoRangeGivesZeros()
    {
        var r = new MinMaxFloat((MinMaxFloat?)null);
        Assert.Equal((0f, 0f), (r.MinValue, r.MaxValue));
        // The float range reads a null source as 0 to 0, while the vector range refuses it with an
        // exception.
        Assert.Throws<ArgumentNullException>(() => new MinMaxVector2(null!));
    }

    [Fact]
    public void AWeightOfZeroIsNeverPicked()
    {
        var rc = new RandomCollection<string>(new[] { "a", "b", "c" }, new[] { 0, 0, 5 });
        // Rolls run from 1 to the total weight, here 5. The two zeros own no roll, so each one
        // lands on index 2.
        for (int r = 1; r <= 5; r++) Assert.Equal(2, rc.IndexFor(r));
        for (int i = 0; i < 500; i++) Assert.Equal("c", rc.RandomObject);
    }

    [Fact]
    public void EachElementHasItsWeightOverTheTotal()
    {
        var rc = new RandomCollection<string>(new[] { "a", "b", "c" }, new[] { 1, 2, 3 });
        var picks = new int[3];
        // Tries each of the six rolls once, so the tally must equal the weights: 1, 2 and 3 hits
        // out of 6.
        for (int r = 1; r <= 6; r++) picks[rc.IndexFor(r)]++;
        Assert.Equal(new[] { 1, 2, 3 }, picks);
    }

    [Fact]
    public void MismatchedOrAllZeroWeights()
    {
        // Arrays of different length and a missing object array give null, whereas matching arrays
        // with a total weight of 0 fall back to the first element.
        Assert.Null(new RandomCollection<string>(new[] { "a", "b" }, new[] { 1 }).RandomObject);
        Assert.Null(new RandomCollection<string>(null, new[] { 1 }).RandomObject);
        Assert.Equal("a", new RandomCollection<string>(new[] { "a", "b" }, new[] { 0, 0 }).RandomObject);
    }

    [Fact]
    public void StackRandomizerNeverRepeatsWithinItsStack()
    {
        GameRandom.InitState(7);
        var sr = new StackRandomizer(3, 5);
        var picks = new List<int>();
        for (int i = 0; i < 60; i++) picks.Add(sr.GetRandomIndex());
        // Starts at 2, the first pick with two before it; each window of three successive picks
        // must hold three different indexes.
        for (int i = 2; i < picks.Count; i++)
            Assert.Equal(3, new HashSet<int> { picks[i], picks[i - 1], picks[i - 2] }.Count);
        var offset = new StackRandomizer(10, 2, 1);
        for (int i = 0; i < 10; i++) Assert.InRange(offset.GetRandomIndex(), 10, 11);
        var single = new StackRandomizer(1, 3);
        Assert.Equal(0, single.GetRandomIndex());
        Assert.Equal(0, single.GetRandomIndex());
    }
}

public sealed class ExtensionTests
{
    [Fact]
    public void RandomObjectsClampsTheCountAndGivesDistinctPositions()
    {
        var five = new[] { 1, 2, 3, 4, 5 };
        // A count of 0 is raised to 1 and a count of 9 lowered to the five elements there are; an
        // empty source gives nothing even when 3 are asked for.
        Assert.Single(five.RandomObjects(0));
        var all = five.RandomObjects(9);
        // The draw order is random, so the result is sorted first. Equality then shows that no
        // position was taken twice.
        Assert.Equal(five, all.OrderBy(x => x));
        Assert.Empty(Array.Empty<int>().RandomObjects(3));
    }

    [Fact]
    public void ListHelpers()
    {
        var list = new List<int> { 1, 2, 3 };
        // The first argument is the index: -4 is pulled to the start and 99 to the end. The value
        // 2 is already in the list, so the third call adds nothing and returns false.
        Assert.True(list.InsertExclusive(-4, 0));
        Assert.True(list.InsertExclusive(99, 9));
        Assert.False(list.InsertExclusive(1, 2));
        Assert.Equal(new[] { 0, 1, 2, 3, 9 }, list);
        Assert.False(list.AddExclusive(3));
        // An empty list gives the default of its element type, 0 for int and null for string;
        // First accepts even a null list.
        Assert.Equal(0, new List<int>().FirstObject());
        Assert.Null(new List<string>().LastObject());
        Assert.Null(((List<string>?)null).First());
        // The difference goes both ways: 1 is only in the first array and 4 only in the second.
        Assert.Equal(new[] { 1, 4 }, new[] { 1, 2, 3 }.Diff(new[] { 2, 3, 4 }));
        GameRandom.InitState(3);
        var shuffled = new List<int> { 1, 2, 3, 4, 5, 6 };
        shuffled.Shuffle();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, shuffled.OrderBy(x => x));
    }

    [Fact]
    public void ArrayHelpers()
    {
        var three = new int[3];
        var five = three.EnsureLength(5);
        Assert.Equal(5, five.Length);
        // With ensureAtLeast a long enough array comes back as it is. Without it the length must
        // match exactly, so asking for 2 out of 3 makes a new array.
        Assert.Same(three, three.EnsureLength(2, ensureAtLeast: true));
        Assert.NotSame(three, three.EnsureLength(2));
        var a = new[] { 1, 2, 3 };
        // Index 3 lies one past the end, so the same array is returned, neither copied nor
        // refused.
        Assert.Same(a, a.RemoveAt(3));
        Assert.Equal(new[] { 1, 3 }, a.RemoveAt(1));
        int[]? grown = null;
        ArrayHelper.AddArrayElement(ref grown, 4);
        Assert.Equal(new[] { 4 }, grown);
        // Index 5 is out of range for one element, so the array keeps its content.
        ArrayHelper.DeleteArrayElement(ref grown!, 5);
        Assert.Equal(new[] { 4 }, grown);
        // The sides differ, so swapped indexes would show; cell [1, 2] is 1 * 10 + 2 = 12.
        var grid = new int[2, 3].FillWith((i, j) => i * 10 + j);
        Assert.Equal(12, grid[1, 2]);
        var set = new HashSet<string> { "x", "y" };
        Assert.Equal("y", set.ItemAtIndexLinear(1));
        Assert.Null(set.ItemAtIndexLinear(2));
    }

    /// <summary>
    /// In the first two rows min is above max: 5 lies below 10 and becomes 10, while 20 does not
    /// lie below min and is cut to the max of 1.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 1, 10)]
    [InlineData(20, 10, 1, 1)]
    [InlineData(5, 1, 10, 5)]
    [InlineData(-5, 1, 10, 1)]
    public void ClampLetsMinWinBelowIt(int value, int min, int max, int expected)
        => Assert.Equal(expected, value.Clamp(min, max));

    [Fact]
    public void NumberHelpers()
    {
        // Digits are cut off toward zero: rounding would give 1.24, and rounding down would turn
        // the negative one into -1.24.
        Assert.Equal(1.23, 1.239.Cut(2), 10);
        Assert.Equal(-1.23, (-1.239).Cut(2), 10);
        // In C# -3 % 2 is -1, so a check for a remainder of exactly 1 would miss negative odd
        // numbers.
        Assert.True((-3).IsOdd());
        Assert.True(4.IsEven());
        // The expected order follows the numbers -1, 2, 9 and not the declaration. Enum.GetValues
        // sorts by unsigned value and would put -1 last.
        Assert.Equal(new[] { ValueTypeTestsKind.A, ValueTypeTestsKind.B, ValueTypeTestsKind.C }, BaseExtension.GetEnumValues<ValueTypeTestsKind>());
    }

    /// <summary>
    /// A null expectation means 0.0 plus a warning. Those rows have too few or too many parts, an
    /// empty one, a sign, a letter, or 99999999999, which does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3.4", "1.2.3.4")]
    [InlineData("1", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("1.2.3.4.5", null)]
    [InlineData("1.x", null)]
    [InlineData("1.-2", null)]
    [InlineData("1..2", null)]
    [InlineData("1.99999999999", null)]
    [InlineData("v1.2", null)]
    public void ToVersionReadsTwoToFourNumbersAndFallsBackToZeroWithAWarning(string? text, string? expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected is null ? new Version(0, 0) : Version.Parse(expected), text.ToVersion());
        Assert.Equal(expected is null, log.Has("is not a version"));
    }

    public enum ValueTypeTestsKind { C = 9, A = -1, B = 2 }

    [Fact]
    public void TimeTexts()
    {
        // One day, 2 hours, 3 minutes, 4 seconds. ToHHMMSS drops the day and ToShortTimeString
        // folds it into the hours, 24 + 2 = 26. ToTimerString counts minutes without the day: 2 *
        // 60 + 3 = 123.
        var span = new TimeSpan(1, 2, 3, 4);
        Assert.Equal("02:03:04", span.ToHHMMSS());
        Assert.Equal("26:03:04", span.ToShortTimeString());
        Assert.Equal("00:00:00", TimeSpan.Zero.ToHHMMSS());
        Assert.Equal("02:03", span.ToHHMM());
        Assert.Equal("03:04", span.ToMMSS());
        Assert.Equal("123:04", span.ToTimerString());
    }

    /// <summary>
    /// Digits are cut and not rounded, so 1999 gives 1.9k, and a zero decimal is left out, so 1050
    /// gives 1k. From three whole digits on no decimal is shown, as in 123k, and M is the largest
    /// unit here. Each run of digits is shortened by itself, which is why 1500.25 becomes 1.5k.25.
    /// </summary>
    [Theory]
    [InlineData("999", "999")]
    [InlineData("1000", "1k")]
    [InlineData("1050", "1k")]
    [InlineData("1500", "1.5k")]
    [InlineData("1999", "1.9k")]
    [InlineData("12345", "12.3k")]
    [InlineData("123456", "123k")]
    [InlineData("1234567", "1.2M")]
    [InlineData("12345678", "12.3M")]
    [InlineData("1234567890", "1234M")]
    [InlineData("Score 1500 pts", "Score 1.5k pts")]
    [InlineData("1500.25", "1.5k.25")]
    [InlineData("", "")]
    public void ShortNumberForm(string text, string expected) => Assert.Equal(expected, text.GetShortNumberForm());

    /// <summary>
    /// Each capital after the first character opens a new word, so a run of capitals is split
    /// letter by letter.
    /// </summary>
    [Theory]
    [InlineData("PascalCase", "pascal_case")]
    [InlineData("XMLReader", "x_m_l_reader")]
    [InlineData("A", "a")]
    public void PascalToSnake(string text, string expected) => Assert.Equal(expected, text.PascalToSnakeCase());

    [Fact]
    public void TextHelpers()
    {
        // The argument is the fallback for text that is no number; text that parses, sign
        // included, ignores it.
        Assert.Equal(7, "x".ParseInt(7));
        Assert.Equal(-3, "-3".ParseInt(7));
        Assert.Equal("ab", "a\nb".RemoveCharsNewline());
        // White space removal takes the space but keeps the tab, and control removal drops U+0001
        // and the carriage return but keeps the newline.
        Assert.Equal("a\tb", "a \tb".RemoveCharsWhiteSpace());
        Assert.Equal("a\nb", "a\u0001\n\rb".RemoveCharsControl());
        Assert.Null(((string?)null).RemoveChars('x'));
        Assert.Equal("a-b-X", "a-b-c".ReplaceLastOccurrence("c", "X"));
        Assert.Equal(3, CommonUtility.FirstElementIndex("list[3].x[5]", -1));
        Assert.Equal(5, CommonUtility.LastELementIndex("list[3].x[5]", -1));
        // Text without brackets gives 0 and not the -1 passed in; that fallback is used when the
        // brackets hold something other than a number.
        Assert.Equal(0, CommonUtility.FirstElementIndex("no index", -1));
        Assert.Equal(-1, CommonUtility.FirstElementIndex("bad[x]", -1));
    }
}
