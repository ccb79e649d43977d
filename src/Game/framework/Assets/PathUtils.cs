/*
 * Builds and takes apart path texts by plain string work; only the pattern search walks the disk,
 * under the content folder. The streaming-assets helpers funnel into GetStreamingAssetsFile, which
 * joins the data root and a file name and then adds an extension. FileFromUrl goes the other way:
 * it turns a URL or path into a full file path, and StreamingRequest reads nothing that it answers
 * with null. No call leaves state behind for the next one.
 */
namespace Prismfall.Framework.Assets;

/// <summary>Path texts: joins, extensions, URL prefixes and the streaming-assets folder.</summary>
public static class PathUtils
{
    public const string CSV_EXTENSION = "csv";
    public const string PNG_EXTENSION = "png";
    public const string CAF_EXTENSION = "caf";
    public const char CHAR_DOT = '.';
    public const string WWW_FILE_PREFIX = "file://";
    public const string WWW_JAR_PREFIX = "jar:";
    public const string FORMAT_PATH_ADDITION = "{0}{1}";
    public const string FORMAT_PATH_EXTENSION = "{0}.{1}";
    public const string FORMAT_PATH_BASHSHELL = "\"{0}\"";
    public static readonly char[] PATH_SEPARATORS = { '/', '\\' };

    public enum PathPatternType
    {
        /// <summary>
        /// Values start at 1, so an unset pattern type (0) matches neither case in
        /// FindPathByPattern and ends in its logged error.
        /// </summary>
        File = 1,
        Directory = 2,
    }

    public static string GetDataRoot() => ContentPaths.StreamingAssetsRoot;

    /// <summary>
    /// The extension comes without its dot: "levels" with "csv" ends in "levels.csv", while null or
    /// empty leaves the name as given.
    /// </summary>
    public static string GetStreamingAssetsFile(string fileName, string? extension = null)
    {
        var path = AppendPathComponent(GetDataRoot(), fileName);
        return string.IsNullOrEmpty(extension) ? path : AppendPathExtension(path, extension);
    }

    public static string GetStreamingAssetsCsv(string fileName) => GetStreamingAssetsFile(fileName, CSV_EXTENSION);
    public static string GetStreamingAssetsPng(string fileName) => GetStreamingAssetsFile(fileName, PNG_EXTENSION);
    public static string GetStreamingAssetsCaf(string fileName) => GetStreamingAssetsFile(fileName, CAF_EXTENSION);

    /// <summary>
    /// A rooted component replaces the path instead of being joined to it, so a path that is
    /// already full passes through unchanged.
    /// </summary>
    public static string AppendPathComponent(string path, string component)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(component)) return component;
        return Path.Join(path, component);
    }

    public static string AppendPathExtension(string path, string extension) => path + CHAR_DOT + extension;

    public static string AppendWwwFilePrefix(string path) => path.Contains(WWW_FILE_PREFIX, StringComparison.Ordinal) ? path : WWW_FILE_PREFIX + path;

    public static string AppendWwwJarPrefix(string path) => path.Contains(WWW_JAR_PREFIX, StringComparison.Ordinal) ? path : WWW_JAR_PREFIX + path;

    /// <summary>Everything before the last separator (not counting a trailing one); empty when there is none.</summary>
    public static string RemoveLastPathComponent(string? path)
    {
        if (path is null || path.Length < 2) return string.Empty;
        // The search starts at the last but one character, which skips a trailing separator:
        // "a/b/" gives "a". A separator at index 0 counts as none, so "/a" gives an empty text.
        int i = path.LastIndexOfAny(PATH_SEPARATORS, path.Length - 2);
        return i > 0 ? path.Substring(0, i) : string.Empty;
    }

    /// <summary>Everything before the last dot (not counting a trailing one); empty, not the path, when there is none.</summary>
    public static string RemovePathExtension(string? path)
    {
        if (path is null || path.Length < 2) return string.Empty;
        int i = path.LastIndexOf(CHAR_DOT, path.Length - 2);
        return i > 0 ? path.Substring(0, i) : string.Empty;
    }

    public static string ShellString(string text) => string.Format(FORMAT_PATH_BASHSHELL, text);

    /// <summary>
    /// Dropping the empty pieces merges doubled separators and also removes leading and trailing
    /// ones, so "/a\b//c" comes back as the relative path a, b, c.
    /// </summary>
    public static string ValidatePathSeparators(string path)
        => string.Join(Path.DirectorySeparatorChar, path.Split(PATH_SEPARATORS, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>A file or folder under the content folder whose trailing components match the pattern; the first of several.</summary>
    public static string? FindPathByPattern(string pattern, PathPatternType type)
    {
        var root = ContentPaths.Root;
        IEnumerable<string> candidates;
        try
        {
            switch (type)
            {
                case PathPatternType.File: candidates = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories); break;
                case PathPatternType.Directory: candidates = Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories); break;
                default:
                    CustomDebug.LogError("Unknown path pattern type!");
                    return null;
            }
            // The leading separator makes whole components match: "Texts/a.csv" finds
            // ".../Texts/a.csv" but not ".../MyTexts/a.csv".
            var tail = Path.DirectorySeparatorChar + ValidatePathSeparators(pattern);
            string? first = null;
            int count = 0;
            // Enumeration is lazy, so an unreadable folder may throw only inside this loop; the
            // try block has to cover it as well as the switch.
            foreach (var c in candidates)
            {
                if (!c.EndsWith(tail, StringComparison.Ordinal)) continue;
                // The walk goes on after the first hit only to count the others for the warning.
                // Which one is first depends on the order the file system gives.
                first ??= c;
                count++;
            }
            if (count > 1) CustomDebug.LogWarning("Found multiple paths with pattern: " + pattern + ". It may leads to inconsistent results!");
            return first;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CustomDebug.LogError(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The file a URL of ours names ("jar:" and "file://" stripped), or null when it would leave the content folder:
    /// only the game's own content is ever read this way.
    /// </summary>
    internal static string? FileFromUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var path = url;
        if (path.StartsWith(WWW_JAR_PREFIX, StringComparison.Ordinal)) path = path.Substring(WWW_JAR_PREFIX.Length);
        if (path.StartsWith(WWW_FILE_PREFIX, StringComparison.Ordinal)) path = path.Substring(WWW_FILE_PREFIX.Length);
        if (path.IndexOf('\0') >= 0) return null;
        var root = Path.GetFullPath(ContentPaths.Root);
        string full;
        // GetFullPath resolves ".." before the prefix test below, so that test compares the place
        // really named and not its spelling. Relative paths count from the content root.
        try { full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(root, path)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        // The closing separator keeps a sibling out: with root "/game/content", the file
        // "/game/content2/a" does not pass. The root folder itself gives null too.
        var prefix = root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
