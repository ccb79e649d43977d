namespace Prismfall.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>The developer features: the overlay on the right button and the debug log lines.</summary>
    public bool Developer { get; init; }

    /// <summary>Frames to run before quitting: 0 is no limit, null the mode's own (the window until closed, headless 600).</summary>
    public int? Frames { get; init; }

    /// <summary>Where the window writes a PNG of its last frame.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    /// <summary>A developer scene to open instead of the game.</summary>
    public string? Scene { get; init; }

    /// <summary>Where to write the trace of the moments a driving script waits for.</summary>
    public string? TracePath { get; init; }

    public bool Help { get; init; }
}
