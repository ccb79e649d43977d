/*
 * Checks text at two levels: the measurements of the default font and the splitting of rich text
 * into coloured runs. The font tests compare advances, line height and widths with the font's own
 * units scaled to a pixel size, and count the log messages for a missing glyph. The rich text
 * tests parse a string with a base colour and compare the runs, which point into the source text,
 * with the expected pieces.
 */
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Rendering;

public sealed class TextTests : IDisposable
{
    private readonly RenderFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void TheContentFontMeasuresLatinAndCyrillicFromItsOwnMetrics()
    {
        var font = Font.Default;
        Assert.NotNull(font);
        Assert.True(font!.HasCharacter('A'));
        Assert.True(font.HasCharacter('Ж'));
        Assert.True(font.HasCharacter('ё'));
        // DejaVu Sans: 2048 units per em, "A" advances 1401 units, the line is ascender 1901 - descender -483.
        Assert.Equal(2048, font.UnitsPerEm);
        // Units scale by size / units per em, so "A" at size 100 is 1401 * 100 / 2048, about
        // 68.41. The line height uses 1901 + 483 = 2384 units, about 116.41.
        Assert.Equal(1401f * 100 / 2048, font.GetAdvance('A', 100), 3);
        Assert.Equal(2384f * 100 / 2048, font.GetLineHeight(100), 3);
        // The width of a string is the plain sum of its advances here: two letters and one space.
        Assert.Equal(font.GetAdvance('A', 40) * 2 + font.GetAdvance(' ', 40), font.MeasureWidth("A A", 40), 3);
        Assert.True(font.MeasureWidth("Привет", 40) > font.MeasureWidth("При", 40));
    }

    [Fact]
    public void AMissingGlyphIsLoggedOnceAndStillAdvances()
    {
        var font = Font.Default!;
        int count = 0;
        // Counts only messages that name this character, so other log output does not matter.
        // Being a named function, it can be unsubscribed again below.
        void OnLog(LogLevel level, string message) { if (message.Contains("U+E123")) count++; }
        Log.MessageLogged += OnLog;
        // The log event is static and outlives the test, so the handler must come off even when an
        // assertion fails.
        try
        {
            float w1 = font.GetAdvance(0xE123, 32);
            float w2 = font.GetAdvance(0xE123, 32);
            // Asking by another route must not log again: three requests, one message.
            font.RequestCharacters("\uE123");
            Assert.Equal(w1, w2);
            Assert.True(w1 > 0);
            Assert.Equal(1, count);
        }
        finally { Log.MessageLogged -= OnLog; }
    }

    /// <summary>
    /// A closing tag returns to the colour outside it, so z is green again after the white y. Bold
    /// and size tags vanish but still end a run, an unknown tag stays as literal text, and a
    /// closing tag with nothing open is dropped.
    /// </summary>
    [Theory]
    [InlineData("plain", new[] { "plain|FFFFFFFF" })]
    [InlineData("a<color=red>b</color>c", new[] { "a|FFFFFFFF", "b|FF0000FF", "c|FFFFFFFF" })]
    [InlineData("<color=#00FF00>x<color=white>y</color>z</color>", new[] { "x|00FF00FF", "y|FFFFFFFF", "z|00FF00FF" })]
    [InlineData("<b>bold</b> <size=40>big</size>", new[] { "bold|FFFFFFFF", " |FFFFFFFF", "big|FFFFFFFF" })]
    [InlineData("1 < 2 <colour=red>", new[] { "1 < 2 <colour=red>|FFFFFFFF" })]
    [InlineData("</color>stray", new[] { "stray|FFFFFFFF" })]
    public void ColourTagsSplitTextIntoRuns(string text, string[] expected)
    {
        var runs = new List<RichTextRun>();
        RichText.Parse(text, Color.White, runs);
        // Start and Length index the source string, tags included, so cutting the source with them
        // must give just the visible text.
        Assert.Equal(expected, runs.Select(r => $"{text.Substring(r.Start, r.Length)}|{r.Color.ToHex()}").ToArray());
    }

    // A text faded out by its screen fades its coloured words too: "Stars lit: 2 / 8" went but "2 / 8" stayed.
    [Theory]
    [InlineData(0f, "<color=white>2 / 8</color>", 0f)]
    [InlineData(0.5f, "<color=#FF000080>x</color>", 0.25f)]
    [InlineData(1f, "<color=#FF000080>x</color>", 0.5f)]
    public void AColourTagKeepsTheTextsOwnAlpha(float textAlpha, string text, float runAlpha)
    {
        var runs = new List<RichTextRun>();
        RichText.Parse(text, Color.White.WithAlpha(textAlpha), runs);
        // The tag's alpha is multiplied by the text's own: hex 80 is 128 / 255, about 0.5, and
        // with a text alpha of 0.5 that gives 0.25.
        Assert.Equal(runAlpha, Assert.Single(runs).Color.A, 2);
    }
}
