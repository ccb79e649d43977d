namespace Prismfall.Engine.Content;

/// <summary>
/// The content root (the repository's content/ folder or a copy beside the program): $PRISMFALL_CONTENT_DIR, else the
/// first content/ folder holding Resources/ found from the program's folder upwards. Every path the game asks for is
/// confined to it: one that escapes gives null and a log line.
/// </summary>
public static class ContentPaths
{
    public const string OverrideVariable = "PRISMFALL_CONTENT_DIR";
    private static string? root;

    public static string Root
    {
        get => root ??= FindRoot();
        set => root = Path.GetFullPath(value);
    }

    public static string ResourcesRoot => Path.Combine(Root, "Resources");
    public static string StreamingAssetsRoot => Path.Combine(Root, "StreamingAssets");

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (System.IO.Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>Resolves a relative path under a base folder; null (and a log line) when it would leave that folder.</summary>
    public static string? Confine(string baseFolder, string relative)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        if (relative.IndexOf('\0') >= 0 || Path.IsPathRooted(relative))
        {
            Log.Error($"Content path rejected: '{relative}'");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(baseFolder, relative));
        var prefix = Path.GetFullPath(baseFolder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            Log.Error($"Content path leaves the content folder: '{relative}'");
            return null;
        }
        return full;
    }
}
