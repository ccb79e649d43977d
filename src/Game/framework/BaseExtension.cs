namespace Prismfall.Framework;

public static class BaseExtension
{
    public static T[] GetEnumValues<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        Array.Sort(values);
        return values;
    }

    /// <summary>
    /// Two to four dot-separated whole numbers. Version texts come from outside (stores, remote settings), so a
    /// malformed one gives 0.0 and a warning instead of an exception.
    /// </summary>
    public static Version ToVersion(this string? text)
    {
        if (Version.TryParse(text, out var version)) return version;
        CustomDebug.LogWarning($"'{text}' is not a version (two to four whole numbers joined by dots); 0.0 is used");
        return new Version(0, 0);
    }
}
