using System.Numerics;
using Prismfall;
using Prismfall.Engine;
using Prismfall.Engine.Raylib;

namespace Prismfall.Desktop;

public static class Program
{
    /// <summary>Headless runs stop here unless --frames says otherwise.</summary>
    public const int DefaultHeadlessFrames = 600;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Prismfall: {error}\n{CommandLine.Usage}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // First of all: the profile's methods are compiled on a spare core while the rest of the start runs.
        if (options.Scene is null) StartProfile.Begin();
        // The log's first line costs tens of ms in the console's set-up and the local time zone: both are made on a
        // worker while the start reads ahead.
        Task.Run(() =>
        {
            _ = Console.Out;
            _ = TimeZoneInfo.Local;
        });
        // A frame hands its settings save to a worker instead of waiting for the disk.
        SettingsStore.SavesOnWorker = true;
        // Ctrl+C and a kill quit as closing the window does, saved, even when a frame hangs.
        using var signals = SignalQuit.Install(() =>
        {
            Prefs.Flush();
            Log.Flush();
        });
        try
        {
            return options.Headless ? RunHeadless(options, signals) : RunWindow(options, signals);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            Console.Error.WriteLine($"Prismfall failed: {ex.Message}");
            return 1;
        }
        finally
        {
            Log.Flush();
            signals.LoopFinished();
        }
    }

    /// <summary>Sets the development switch and fills the fresh world: the developer scene asked for, else the game.</summary>
    public static void Start(World world, LaunchOptions options)
    {
        Log.DevelopmentBuild = options.Developer;
        if (StartProfile.Problem is { } problem) Log.Info(problem);
        if (options.Scene is { } scene) DeveloperScenes.Build(world, scene);
        else
        {
            FirstPlayableFrame.Watch(world);
            GameEntry.Boot(world);
        }
    }

    private static int RunHeadless(LaunchOptions options, SignalQuit signals)
    {
        int limit = options.Frames ?? DefaultHeadlessFrames;
        if (options.Scene is null) GameEntry.ReadProgramStartAhead();
        // No window, so nobody to answer a consent dialog: the headless game stands outside the consent region.
        Prismfall.Platform.Desktop.DesktopEeaLocation.DefaultIsInEea = false;
        using var host = new HeadlessHost();
        if (!OpenTrace(options, p => new Vector2(p.X, Screen.Height - p.Y), out var trace)) return 1;
        using var _ = trace;
        Start(host.World, options);
        // Without a limit the run goes on until Ctrl+C or a kill, which quit as the window's close does (saved).
        int frames = 0;
        while ((limit == 0 || frames < limit) && !signals.IsRequested)
        {
            host.Step();
            frames++;
        }
        GameEntry.Quit();
        Console.WriteLine($"headless run finished: {frames} frames");
        return 0;
    }

    private static bool OpenTrace(LaunchOptions options, Func<Vector2, Vector2> toWindow, out TraceFile? trace)
    {
        trace = null;
        if (options.TracePath is null) return true;
        trace = TraceFile.Open(options.TracePath, toWindow, out var error);
        if (trace is null) Console.Error.WriteLine($"Prismfall: {error}");
        return trace is not null;
    }

    private static int RunWindow(LaunchOptions options, SignalQuit signals)
    {
        if (!RaylibHost.DisplayAvailable())
        {
            Console.Error.WriteLine("Prismfall needs a display: none was found (DISPLAY and WAYLAND_DISPLAY are unset). Run it under xvfb-run, or use --headless.");
            return 3;
        }
        // The settings are read on workers while the window opens, and the atlas of the game's face is made (the
        // developer overlay's face too in a developer run: it shows from the first frame).
        if (options.Scene is null) GameEntry.ReadProgramStartAhead();
        FontAtlasAhead.Start(Prismfall.UI.UiFonts.DisplayFontPath);
        if (options.Developer) FontAtlasAhead.Start(Font.DefaultPath);
        using var host = new RaylibHost(new RaylibHostOptions { Frames = options.Frames ?? 0, ScreenshotPath = options.ScreenshotPath });
        // Opening the window already logs what a developer may want to read.
        Log.DevelopmentBuild = options.Developer;
        host.Open();
        if (!OpenTrace(options, host.ScreenToWindow, out var trace)) return 1;
        using var _ = trace;
        Start(host.World, options);
        host.ForegroundChanged += GameEntry.OnForegroundChanged;
        host.VisibilityChanged += GameEntry.OnVisibilityChanged;
        host.Quitting += GameEntry.Quit;
        host.Run(() => signals.IsRequested);
        if (host.ScreenshotError is { } failed)
        {
            Log.Error(failed);
            return 1;
        }
        return 0;
    }
}
