/*
 * Checks the command line from both sides: accepted lines go through CommandLine.Parse and are
 * compared as whole LaunchOptions, while refused ones go through Program.Main, where the exit code
 * and the text on the error stream are checked. Both write their arguments as one string, which
 * Split cuts up.
 */
using Prismfall.Desktop;

namespace Prismfall.Game.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// An option left out stays null, so "--frames 0" gives 0 and remains distinct from no --frames
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("", false, null, null, false, null)]
    [InlineData("--dev", true, null, null, false, null)]
    [InlineData("--frames 0", false, 0, null, false, null)]
    [InlineData("--frames 120 --screenshot out/shot.png --dev", true, 120, "out/shot.png", false, null)]
    [InlineData("--headless --scene engine-demo", false, null, null, true, "engine-demo")]
    [InlineData("--scene picture-demo", false, null, null, false, "picture-demo")]
    [InlineData("--scene picture-demo-3", false, null, null, false, "picture-demo-3")]
    [InlineData("--scene picture-demo-12-hit --frames 5", false, 5, null, false, "picture-demo-12-hit")]
    public void WhatTheGameRunsWith(string line, bool developer, int? frames, string? screenshot, bool headless, string? scene)
    {
        var options = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal(new LaunchOptions { Developer = developer, Frames = frames, ScreenshotPath = screenshot, Headless = headless, Scene = scene }, options);
    }

    /// <summary>
    /// Each message is a fragment looked for in the first line, so a case names only the part it
    /// cares about. 99999999999 is refused because it exceeds the int maximum of 2147483647, and in
    /// "--frames --dev" the second option is not taken as the first one's value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-abc", "unknown option '-abc'")]
    [InlineData("--scene", "--scene needs a name: engine-demo, picture-demo")]
    [InlineData("--scene nowhere", "there is no scene 'nowhere'")]
    [InlineData("--scene picture-demo-0", "there is no scene 'picture-demo-0'")]
    [InlineData("--scene picture-demo-abc", "there is no scene 'picture-demo-abc'")]
    [InlineData("--scene picture-demo-3-hit-x", "there is no scene 'picture-demo-3-hit-x'")]
    [InlineData("--scene picture-demo-3-x", "there is no scene")]
    [InlineData("--scene picture-demo--3", "there is no scene")]
    [InlineData("--scene picture-demo-+3", "there is no scene")]
    [InlineData("--scene picture-demox", "there is no scene")]
    [InlineData("--scene picture-demo-999", "(N: a level from 1 to ")]
    [InlineData("--frames abc", "--frames needs a whole number of frames, 0 or more (0: no limit); 'abc' is not one")]
    [InlineData("--frames -1", "'-1' is not one")]
    [InlineData("--frames 1.5", "'1.5' is not one")]
    [InlineData("--frames 99999999999", "is not one")]
    [InlineData("--frames", "--frames needs a whole number")]
    [InlineData("--frames --dev", "--frames needs a whole number")]
    [InlineData("--screenshot", "--screenshot needs the path")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--trace", "--trace needs the path")]
    [InlineData("--trace --dev", "--trace needs the path")]
    public void WhatTheGameRefusesWithCodeTwoAndOneLine(string line, string message)
    {
        var error = new StringWriter();
        // Console.Error is shared by the whole process, so the finally below puts it back even if
        // Main throws.
        var previous = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Main(Split(line)); }
        finally { Console.SetError(previous); }

        Assert.Equal(2, code);
        // Where lines end in "\r\n" a '\r' stays at the end of each piece, which these prefix and
        // substring checks tolerate.
        var lines = error.ToString().Split('\n');
        Assert.StartsWith("Prismfall: ", lines[0]);
        Assert.Contains(message, lines[0]);
        Assert.StartsWith("usage: Prismfall", lines[1]);
    }

    /// <summary>
    /// There is no quoting, so an argument cannot contain a space; an empty line gives an empty
    /// array.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
