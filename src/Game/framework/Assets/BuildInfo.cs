/*
 * Reads the build info file on first use and serves its texts by key from a static dictionary. A
 * missing file, or one that fails with an input or access error, gives an empty dictionary rather
 * than an exception.
 */
using Prismfall.Framework.Json;

namespace Prismfall.Framework.Assets;

/// <summary>The optional "Resources/build_info.json" of the content folder: a flat object of texts.</summary>
public static class BuildInfo
{
    public const string BuildInfoFilePath = "Resources/build_info.json";
    public const string BuildNumberKey = "BuildNumber";

    private static Dictionary<string, string>? buildInfoDictionary;

    public static Dictionary<string, string> BuildInfoDictionary
    {
        get
        {
            if (buildInfoDictionary is not null) return buildInfoDictionary;
            Dictionary<string, string>? read = null;
            var path = ContentPaths.Confine(ContentPaths.Root, BuildInfoFilePath);
            try
            {
                if (path is not null && File.Exists(path))
                    read = JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                CustomDebug.LogError("Build info could not be read: " + ex.Message);
            }
            // The empty result is cached too, so a file that appears later is not seen until
            // Reset.
            return buildInfoDictionary = read ?? new Dictionary<string, string>();
        }
    }

    /// <summary>
    /// An unknown key gives an empty text, the same as a key stored with one.
    /// </summary>
    public static string GetInfoByKey(string key) => BuildInfoDictionary.TryGetValue(key, out var v) ? v : string.Empty;

    internal static void Reset() => buildInfoDictionary = null;
}
