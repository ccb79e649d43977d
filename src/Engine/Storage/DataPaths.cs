namespace Prismfall.Engine.Storage;

/// <summary>Where saves and logs live: $PRISMFALL_DATA_DIR, else $XDG_DATA_HOME/prismfall, else ~/.local/share/prismfall.</summary>
public static class DataPaths
{
    public const string OverrideVariable = "PRISMFALL_DATA_DIR";

    private static string? overrideDirectory;

    /// <summary>Set by tests to isolate their files; null returns to the environment's choice.</summary>
    public static string? OverrideDirectory
    {
        get => overrideDirectory;
        set { overrideDirectory = value; Log.ResetFile(); }
    }

    public static string DataDirectory
    {
        get
        {
            if (!string.IsNullOrEmpty(overrideDirectory)) return overrideDirectory;
            var env = Environment.GetEnvironmentVariable(OverrideVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "prismfall");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "prismfall");
        }
    }
}
