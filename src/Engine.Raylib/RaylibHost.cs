using System.Numerics;
using Prismfall.Engine.Raylib.Audio;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Prismfall.Engine.Raylib;

public sealed class RaylibHostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Prismfall";
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>The world's clock (null: real time). A bench gives a manual one to replay the same frames.</summary>
    public IClock? Clock { get; init; }
    /// <summary>Frames a second the loop waits for (0: as fast as it can, for measuring).</summary>
    public int TargetFps { get; init; } = 60;
}

/// <summary>
/// The window host: a resizable portrait window; the game draws into a fixed 1080×1920 target that is letterboxed into
/// the window, and the mouse is mapped through the same transform. Saves are flushed on focus loss, minimise and quit.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions options;
    private RenderTexture2D target;
    private RaylibRenderBackend? renderBackend;
    private bool open;
    private bool wasForeground = true;
    private bool wasVisible = true;

    public RaylibHost(RaylibHostOptions options)
    {
        this.options = options;
        World = new World(options.Clock ?? new StopwatchClock());
    }

    public World World { get; }

    /// <summary>Raised when the window loses its focus or is minimised (false), or gets both back (true).</summary>
    public event Action<bool>? ForegroundChanged;

    /// <summary>Raised when the window is minimised (false) or restored (true).</summary>
    public event Action<bool>? VisibilityChanged;

    /// <summary>Raised once before the window closes, after the last frame.</summary>
    public event Action? Quitting;

    /// <summary>Why the PNG asked for in the options was not written (null: written, or none asked for).</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Letterbox of the target in the window: offset and scale.</summary>
    public (float OffsetX, float OffsetY, float Scale) Letterbox { get; private set; } = (0, 0, 1);

    public static bool DisplayAvailable()
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and the drawing target. Throws when no display exists.</summary>
    public void Open()
    {
        if (!DisplayAvailable())
            throw new InvalidOperationException("No display found (DISPLAY and WAYLAND_DISPLAY are unset): cannot open a window. Use --headless, or run under xvfb-run.");
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        ButtonEventLog.FindAhead();
        Raylib_cs.Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened");
        Raylib_cs.Raylib.SetTargetFPS(options.TargetFps);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        target = Raylib_cs.Raylib.LoadRenderTexture(Screen.ReferenceWidth, Screen.ReferenceHeight);
        DropDepth(ref target);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Screen.Configure(Screen.ReferenceWidth, Screen.ReferenceHeight);
        renderBackend = new RaylibRenderBackend(target);
        World.GetSystem<RenderSystem>().Backend = renderBackend;
        World.GetSystem<InputSystem>().Source = new RaylibPointerSource(this);
        if (ButtonEventLog.TryInstall(out var reason)) Log.Info("Mouse buttons: every press and release is read from the window layer");
        else Log.Info($"Mouse buttons: read once a frame ({reason}); a click shorter than a frame may be missed");
        // The debug GUI reads it only while the development switch is on.
        World.GetSystem<DebugGuiSystem>().Keyboard = new RaylibKeyboardText();
        RaylibAudioDevice.Open(World);
        open = true;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glDeleteRenderbuffers")]
    private static extern unsafe void GlDeleteRenderbuffers(int n, uint* ids);

    /// <summary>
    /// Nothing we draw tests depth, so the target goes without the depth buffer the window library gives it: one less
    /// buffer of the window's size to keep and to clear in every tile each frame (the software GL's threads did that).
    /// </summary>
    internal static unsafe void DropDepth(ref RenderTexture2D target)
    {
        if (target.Depth.Id == 0) return;
        Rlgl.FramebufferAttach(target.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        uint depth = target.Depth.Id;
        GlDeleteRenderbuffers(1, &depth);
        target.Depth.Id = 0;
    }

    /// <summary>Maps a window pixel to the game surface: pixels, origin bottom-left, y up.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var (ox, oy, s) = Letterbox;
        return new Vector2((window.X - ox) / s, Screen.ReferenceHeight - (window.Y - oy) / s);
    }

    /// <summary>Maps a point of the game surface (pixels, origin bottom-left) to the window's pixels.</summary>
    public Vector2 ScreenToWindow(Vector2 screen)
    {
        var (ox, oy, s) = Letterbox;
        return new Vector2(ox + screen.X * s, oy + (Screen.ReferenceHeight - screen.Y) * s);
    }

    public Vector2 MouseOnScreen => WindowToScreen(Raylib_cs.Raylib.GetMousePosition());

    /// <summary>
    /// Runs frames until the window closes, the frame limit is reached or <paramref name="shouldQuit"/> says so (a
    /// signal): every way out quits the same way. Returns the number of frames run.
    /// </summary>
    public int Run(Func<bool>? shouldQuit = null)
    {
        if (!open) Open();
        int frames = 0;
        while (!Raylib_cs.Raylib.WindowShouldClose() && shouldQuit?.Invoke() != true)
        {
            Frame();
            frames++;
            if (options.Frames > 0 && frames >= options.Frames) break;
        }
        if (!string.IsNullOrEmpty(options.ScreenshotPath) && !TryWriteScreenshot(options.ScreenshotPath, out var error))
            ScreenshotError = error;
        Quitting?.Invoke();
        return frames;
    }

    /// <summary>One frame: the world's frame drawn into the target, then the target shown letterboxed in the window.</summary>
    public void Frame()
    {
        if (!open) Open();
        UpdateLetterbox();
        TrackForeground();

        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new RlColor(12, 10, 28, 255));
        World.RunFrame();
        Raylib_cs.Raylib.EndTextureMode();

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        var (ox, oy, s) = Letterbox;
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(ox, oy, Screen.ReferenceWidth * s, Screen.ReferenceHeight * s);
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, RlColor.White);
        Raylib_cs.Raylib.EndDrawing();
    }

    private void UpdateLetterbox()
    {
        float w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        float s = MathF.Min(w / Screen.ReferenceWidth, h / Screen.ReferenceHeight);
        if (s <= 0f) s = 1f;
        Letterbox = ((w - Screen.ReferenceWidth * s) * 0.5f, (h - Screen.ReferenceHeight * s) * 0.5f, s);
    }

    private void TrackForeground()
    {
        bool visible = !Raylib_cs.Raylib.IsWindowMinimized();
        bool fg = Raylib_cs.Raylib.IsWindowFocused() && visible;
        if (fg != wasForeground)
        {
            wasForeground = fg;
            if (!fg) Prefs.Flush();
            ForegroundChanged?.Invoke(fg);
        }
        if (visible == wasVisible) return;
        wasVisible = visible;
        VisibilityChanged?.Invoke(visible);
    }

    /// <summary>
    /// Writes the drawing target (not the window) as a PNG, creating the folder; a path that cannot be written gives
    /// false and the reason in one line.
    /// </summary>
    public bool TryWriteScreenshot(string path, out string? error)
    {
        error = null;
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        byte[] pixels;
        try
        {
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            unsafe { pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
        // Encoded by the engine rather than the window library, so a bad path is our one message, not its log lines.
        if (Png.TryWriteFile(path, new Prismfall.Engine.Rendering.Texture2D(image.Width, image.Height, pixels), out var reason)) return true;
        error = "Screenshot not written: " + reason;
        return false;
    }

    public void Dispose()
    {
        World.Dispose();
        if (!open) return;
        open = false;
        renderBackend?.Dispose();
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        Raylib_cs.Raylib.CloseWindow();
    }
}
