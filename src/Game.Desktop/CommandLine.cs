/*
 * Turns the argument list into a LaunchOptions value, or into null with a one-line reason. Parse
 * walks the arguments from left to right; an accepted option replaces the options with a changed
 * copy, so a repeated option keeps its last value. The first refusal ends the walk, and callers
 * must test the result for null before using it. Scene names are checked against DeveloperScenes,
 * which also supplies the list of names for the message.
 */
using System.Globalization;

namespace Prismfall.Desktop;

/// <summary>Reads the program's arguments; anything it cannot run with is refused with one line that says why.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Prismfall [--dev] [--frames N] [--screenshot PATH] [--headless] [--scene NAME] [--trace PATH]\n"
        + "  --dev              developer features: the overlay on the right button, the debug log lines\n"
        + "  --frames N         quit after N frames (a whole number, 0 or more; 0: no limit)\n"
        + "  --screenshot PATH  write a PNG of the last frame (window only)\n"
        + "  --headless         no window or sound; 600 frames unless --frames says otherwise\n"
        + "  --scene NAME       open a developer scene instead of the game\n"
        + "  --trace PATH       write a line for each moment a test script waits for (bomb loaded, finger, shot)";

    /// <summary>The options, or null and the reason.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // An option right after one that takes a value is a forgotten value, not the value.
            string? value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
            // The value is only peeked at here, so a case that uses it must also advance i. Flags
            // leave i alone: in "--dev 5" the 5 comes round as the next argument and is refused as
            // an unknown option.
            switch (arg)
            {
                case "--dev":
                    options = options with { Developer = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits alone, so "-5", "+5" and "1,000" fail, as
                    // does a number beyond int such as 2147483648. What passes is therefore 0 or
                    // more and needs no range check.
                    if (value is null || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                    {
                        error = "--frames needs a whole number of frames, 0 or more (0: no limit)" + (value is null ? string.Empty : $"; '{value}' is not one");
                        return null;
                    }
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--screenshot":
                    // Covers a missing value as well as an empty or blank argument.
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--screenshot needs the path of the PNG to write";
                        return null;
                    }
                    options = options with { ScreenshotPath = value };
                    i++;
                    break;
                case "--trace":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--trace needs the path of the file to write";
                        return null;
                    }
                    options = options with { TracePath = value };
                    i++;
                    break;
                case "--scene":
                    // Checking the name here matters because DeveloperScenes.Build does not refuse
                    // a name it does not know.
                    if (value is null || !DeveloperScenes.Exists(value))
                    {
                        error = (value is null ? "--scene needs a name: " : $"there is no scene '{value}'; the scenes are ") + DeveloperScenes.Describe();
                        return null;
                    }
                    options = options with { Scene = value };
                    i++;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        // Tested after the loop because the two options may come in either order.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window: a headless run draws nothing";
            return null;
        }
        return options;
    }
}
