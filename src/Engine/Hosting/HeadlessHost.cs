namespace Prismfall.Engine.Hosting;

/// <summary>
/// Runs a world without a window or sound, one fixed delta per frame. Every test and the bench use it;
/// so does the desktop program's --headless mode.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameDelta = 1f / 60f;

    public HeadlessHost(float frameDelta = DefaultFrameDelta)
    {
        FrameDelta = frameDelta;
        Clock = new ManualClock();
        World = new World(Clock);
        Screen.Configure(Screen.ReferenceWidth, Screen.ReferenceHeight);
    }

    public World World { get; }
    public ManualClock Clock { get; }
    public float FrameDelta { get; set; }

    /// <summary>Advances the clock by one frame delta and runs one frame.</summary>
    public void Step()
    {
        Clock.Advance(FrameDelta);
        World.RunFrame();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until the given span of real (clock) time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Size of the game's drawing surface in pixels (the portrait target, not the window).</summary>
public static class Screen
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    public static int Width { get; private set; } = ReferenceWidth;
    public static int Height { get; private set; } = ReferenceHeight;
    public static float Dpi { get; set; } = 160f;

    /// <summary>The area free of notches and rounded corners, in pixels with the origin bottom-left.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get; set; } = (0, 0, ReferenceWidth, ReferenceHeight);

    public static void Configure(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = (0, 0, width, height);
    }
}
