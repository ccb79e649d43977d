namespace Prismfall.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Engine log: console and a log file in the data folder. <see cref="DevelopmentBuild"/> is the development switch
/// (the game's --dev, in any build configuration): without it only warnings and errors are written; errors always reach
/// both outputs.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static bool fileTried;

    /// <summary>
    /// The developer features (the debug overlay, information lines, the game's debug log) are on. Off unless the
    /// program turns it on: the player's game logs warnings and errors only.
    /// </summary>
    public static bool DevelopmentBuild { get; set; }

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Off in tests that want a quiet console.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Every line written also goes here (tests capture log lines through it).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex) => Write(LogLevel.Error, ex.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Warning && !DevelopmentBuild) return;
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{level.ToString().ToUpperInvariant()}] {message}";
        lock (gate)
        {
            if (WriteToConsole && level >= ConsoleLevel)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(line);
            }
            EnsureFile();
            try { file?.WriteLine(line); }
            catch (IOException) { file = null; }
        }
        try { MessageLogged?.Invoke(level, message); }
        catch { /* a listener must never break logging */ }
    }

    public static void Flush()
    {
        lock (gate)
        {
            try { file?.Flush(); }
            catch (IOException) { }
        }
    }

    /// <summary>Closes the file so the next line reopens it (after the data folder moved, in tests).</summary>
    public static void ResetFile()
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
            fileTried = false;
        }
    }

    public static string LogFilePath => Path.Combine(DataPaths.DataDirectory, "logs", "prismfall.log");

    private static void EnsureFile()
    {
        if (fileTried) return;
        fileTried = true;
        try
        {
            var path = LogFilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Keep the previous run's log beside the new one.
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".prev.log"), overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            file = null;
            if (WriteToConsole) Console.Error.WriteLine($"Log file unavailable: {ex.Message}");
        }
    }
}
