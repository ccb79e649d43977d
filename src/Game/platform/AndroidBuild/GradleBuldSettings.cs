/*
 * Holds the script settings shared by the phone build in one singleton instance, and maps each
 * kind of script line to its placeholder in the template. The static members read through
 * Instance, so callers need no reference to it, while the tag table is built from constants and
 * needs no instance.
 */
using Prismfall.Framework;

namespace Prismfall.Platform.AndroidBuild;

/// <summary>The phone build's shared script settings and the tags its lines go under.</summary>
public sealed class GradleBuldSettings : ScriptableSingleton<GradleBuldSettings>
{
    /// <summary>The shared dependency lines, tab-separated. The desktop build needs none.</summary>
    public const string DEPENDENCIES_GRADLE_ELEMENTS = "";

    public string[] files = [];
    public AndroidBuildSettings androidSettings = new();
    public Dictionary<string, string> versionGradleTags = new();

    public static AndroidBuildSettings AndroidSettings
    {
        get => Instance.androidSettings;
        // Null is swapped for fresh settings, so assigning null clears them.
        set => Instance.androidSettings = value ?? new AndroidBuildSettings();
    }

    public static string[] DependenciesGradleElements => AndroidSettingUtils.SplitString(DEPENDENCIES_GRADLE_ELEMENTS);

    /// <summary>
    /// Each read builds a new dictionary, so a change made to the returned one is lost.
    /// </summary>
    public static Dictionary<AndroidGradleTagType, string> TagsInfos => new()
    {
        [AndroidGradleTagType.Dependencies] = AndroidGradleTagString.DEPENDENCIES,
        [AndroidGradleTagType.Repositories] = AndroidGradleTagString.REPOSITORIES,
        [AndroidGradleTagType.PluginsAbove] = AndroidGradleTagString.PLUGINSABOVE,
        [AndroidGradleTagType.PluginsBelow] = AndroidGradleTagString.PLUGINSBELOW,
    };

    public static string GetTagByType(AndroidGradleTagType type)
    {
        // For example, Repositories gives "**CUSTOMREPOSITORIES**"; a value outside the table,
        // such as (AndroidGradleTagType)9, logs an error and gives an empty text.
        if (TagsInfos.TryGetValue(type, out var tag)) return tag;
        CustomDebug.LogError("Tag " + type + " not found");
        return string.Empty;
    }

    public static string[] Files() => Instance.files;
}
