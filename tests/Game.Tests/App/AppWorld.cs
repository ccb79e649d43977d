/*
 * Gives a test its own data folder, settings and log record around a headless world. The order in
 * the constructor matters: the folder is redirected, the shared settings are reset and the log is
 * hooked before the host is made, so its start already uses the folder and is recorded. Dispose
 * ends the host first, so lines logged during teardown are still captured.
 */
using Prismfall.Engine;

namespace Prismfall.Game.Tests.App;

/// <summary>
/// A headless world with its own data folder and a log capture. Disposing ends the world, which tears every object
/// down and clears the game's static events.
/// </summary>
public sealed class AppWorld : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prismfall-tests", Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public AppWorld()
    {
        Directory.CreateDirectory(dir);
        DataPaths.OverrideDirectory = dir;
        SettingsStore.ResetShared();
        Log.MessageLogged += Capture;
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public bool Logged(LogLevel level, string text)
    {
        // Takes the same lock as Capture, because adding to the list during the loop would make
        // the enumeration throw.
        lock (lines)
            foreach (var (l, m) in lines)
                if (l == level && m.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public IEnumerable<string> LoadedSceneNames()
    {
        foreach (var s in World.Scenes.Loaded) yield return s.Name;
    }

    private void Capture(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.MessageLogged -= Capture;
        SettingsStore.ResetShared();
        DataPaths.OverrideDirectory = null;
        // A file still held open must not fail the test; the GUID in the path keeps leftovers
        // apart.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
