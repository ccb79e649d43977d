/*
 * Shared scaffolding for the framework tests: a capture of engine log lines, a wait in real time,
 * and temporary data and content folders. The capture and the two folder helpers change static
 * state when constructed and undo it in Dispose, so each needs a using or the test class's own
 * Dispose. Because that state is shared by the whole process, tests that overlap in time would see
 * each other's changes.
 */
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Framework;

/// <summary>Collects engine log lines while alive; a developer's capture also turns the debug lines on.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Also the lock object for OnLine, Has and Count. A test that reads the list directly does so
    /// without the lock, so no other thread should be logging at that moment.
    /// </summary>
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the value from before
    /// the capture touched the switch.
    /// </summary>
    private readonly bool wasDevelopment = Log.DevelopmentBuild;

    public LogCapture(bool developer = false)
    {
        if (developer) Log.DevelopmentBuild = true;
        Log.WriteToConsole = false;
        Log.MessageLogged += OnLine;
    }

    private void OnLine(LogLevel level, string message)
    {
        lock (Lines) Lines.Add((level, message));
    }

    public bool Has(string fragment)
    {
        lock (Lines) return Lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(string fragment)
    {
        lock (Lines) return Lines.FindAll(l => l.Message.Contains(fragment, StringComparison.Ordinal)).Count;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLine;
        Log.WriteToConsole = true;
        Log.DevelopmentBuild = wasDevelopment;
    }
}

internal static class HostWaits
{
    /// <summary>Steps frames until the condition holds or some real seconds passed (for work on worker threads).</summary>
    public static bool StepUntilReal(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition comes first, so one that already holds costs no frame, and false is
        // returned only after it has just failed again.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            host.Step();
            // Gives worker threads real time between frames.
            Thread.Sleep(1);
        }
        return true;
    }
}

/// <summary>A fresh data folder and settings store for one test.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "prismfall-fw-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder()
    {
        Directory.CreateDirectory(Path);
        // The folder is set before the shared store is reset, so that a store made afterwards
        // works in this folder; Dispose keeps the same order.
        DataPaths.OverrideDirectory = Path;
        SettingsStore.ResetShared();
    }

    public void Dispose()
    {
        DataPaths.OverrideDirectory = null;
        SettingsStore.ResetShared();
        // A file that is still open can make the delete fail; the folder is then left behind
        // rather than failing the test.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>A content root of our own (Resources and StreamingAssets) for one test.</summary>
internal sealed class TempContentRoot : IDisposable
{
    /// <summary>
    /// Taken before the constructor body changes the root, so that Dispose can return to it.
    /// </summary>
    private readonly string previous = ContentPaths.Root;
    public string Root { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "prismfall-content-" + Guid.NewGuid().ToString("N"));

    public TempContentRoot()
    {
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "Resources"));
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "StreamingAssets"));
        ContentPaths.Root = Root;
        // Resources cached under the former root could otherwise answer for this one; Dispose
        // clears them again for the same reason.
        Resources.ClearCache();
    }

    /// <summary>
    /// Takes a path below Root, makes any missing folders on the way, overwrites an existing file
    /// and returns the full path.
    /// </summary>
    public string Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Root, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string WriteBytes(string relative, byte[] bytes)
    {
        var full = System.IO.Path.Combine(Root, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        ContentPaths.Root = previous;
        Resources.ClearCache();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
