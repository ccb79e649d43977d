using System.Globalization;
using Prismfall;
using Prismfall.Engine;
using Prismfall.Engine.Raylib;

namespace Prismfall.Desktop;

public static class Program
{
    private const string Usage = "usage: Prismfall [--frames N] [--screenshot PATH] [--headless] [--scene NAME]";

    public static int Main(string[] args)
    {
        int frames = 0;
        string? screenshot = null;
        bool headless = false;
        string? scene = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0:
                    frames = n; i++; break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i]; break;
                case "--headless":
                    headless = true; break;
                case "--scene" when i + 1 < args.Length:
                    scene = args[++i]; break;
                case "--help" or "-h":
                    Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete argument '{args[i]}'\n{Usage}");
                    return 2;
            }
        }

        try
        {
            return headless ? RunHeadless(frames, scene) : RunWindow(frames, screenshot, scene);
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
        }
    }

    private static int RunHeadless(int frames, string? scene)
    {
        if (frames <= 0) frames = 600;
        using var host = new HeadlessHost();
        if (scene == EngineDemo.SceneName) EngineDemo.Build(host.World);
        else if (Prismfall.Field.PictureDemo.Handles(scene)) Prismfall.Field.PictureDemo.Build(host.World, scene!);
        else GameEntry.Boot(host.World);
        host.Step(frames);
        GameEntry.Quit();
        Console.WriteLine($"headless run finished: {frames} frames");
        return 0;
    }

    private static int RunWindow(int frames, string? screenshot, string? scene)
    {
        if (!RaylibHost.DisplayAvailable())
        {
            Console.Error.WriteLine("Prismfall needs a display: none was found (DISPLAY and WAYLAND_DISPLAY are unset). Run it under xvfb-run, or use --headless.");
            return 3;
        }
        using var host = new RaylibHost(new RaylibHostOptions { Frames = frames, ScreenshotPath = screenshot });
        host.Open();
        if (scene == EngineDemo.SceneName) EngineDemo.Build(host.World);
        else if (Prismfall.Field.PictureDemo.Handles(scene)) Prismfall.Field.PictureDemo.Build(host.World, scene!);
        else
        {
            GameEntry.Boot(host.World);
            if (!GameEntry.HasGameScene) host.DrawOverlay = PlaceholderArt.Draw;
        }
        host.ForegroundChanged += GameEntry.OnForegroundChanged;
        host.Quitting += GameEntry.Quit;
        host.Run();
        return 0;
    }
}
