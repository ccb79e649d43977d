/*
 * Checks helpers that need no game world: CallbackCache, which hands a value to the handlers
 * stored under a key, the text helpers of AndroidSettingUtils, and the value escaping of
 * AndroidManifestElement.
 */
using Prismfall.Platform;
using Prismfall.Platform.AndroidBuild;

namespace Prismfall.Game.Tests.Platform;

/// <summary>The answer cache of the bridge and the build settings' text helpers.</summary>
public sealed class BridgeTests
{
    /// <summary>
    /// The same delegate added twice is kept once, so the call with 2 gives a2, b2. That call uses
    /// up the key, and the one with 3 finds no handler and returns false.
    /// </summary>
    [Fact]
    public void ACachedKeyAnswersItsHandlersOnceInOrderAndKeepsOneCopyOfEach()
    {
        var cache = new CallbackCache<int>();
        var heard = new List<string>();
        Action<int> a = v => heard.Add("a" + v);
        cache.AddCallback("k", a);
        cache.AddCallback("k", a);
        cache.AddCallback("k", v => heard.Add("b" + v));
        Assert.False(cache.Call("other", 1));
        Assert.True(cache.Call("k", 2));
        Assert.False(cache.Call("k", 3));
        Assert.Equal(["a2", "b2"], heard);
    }

    /// <summary>
    /// The key is dropped only after its handlers have run through, so an exception leaves it in
    /// place.
    /// </summary>
    [Fact]
    public void AFailingHandlerStopsTheRestAndTheKeyStays()
    {
        var cache = new CallbackCache<int>();
        cache.AddCallback("k", _ => throw new InvalidOperationException());
        cache.AddCallback("k", _ => { });
        Assert.Throws<InvalidOperationException>(() => cache.Call("k", 1));
        Assert.True(cache.DoesCallersExist("k"));
    }

    /// <summary>
    /// Empty parts are kept, and empty text gives one empty line, not an empty array.
    /// </summary>
    [Theory]
    [InlineData("a\t\tb", new[] { "a", "", "b" })]
    [InlineData("", new[] { "" })]
    public void BuildLinesSplitAtEveryTab(string text, string[] lines) => Assert.Equal(lines, AndroidSettingUtils.SplitString(text));

    /// <summary>
    /// Null equals only null, not an empty array, and the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, new string[0], false)]
    [InlineData(new[] { "a" }, new[] { "a" }, true)]
    [InlineData(new[] { "a" }, new[] { "A" }, false)]
    public void ArraysAreEqualOnlyTextForText(string[]? a, string[]? b, bool equal) => Assert.Equal(equal, AndroidSettingUtils.IsArraysEquals(a, b));

    [Fact]
    public void ADigitsOnlyManifestValueIsWrittenAsOneEscapePerDigit()
    {
        var element = new AndroidManifestElement(AndroidManifestParent.Application, "<meta id=\"{0}\" name=\"{1}\"/>");
        var values = new[] { "1234567890", "abc" };
        // SetValues writes the escaped text back into the caller's array, which is why values is
        // read again below.
        element.SetValues(values);
        Assert.Equal("\\u0031\\u0032\\u0033\\u0034\\u0035\\u0036\\u0037\\u0038\\u0039\\u0030", values[0]);
        Assert.Equal("abc", values[1]);
        Assert.Equal("<meta id=\"" + values[0] + "\" name=\"abc\"/>", element.Content);
    }
}
