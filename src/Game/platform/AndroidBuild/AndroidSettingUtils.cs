namespace Prismfall.Platform.AndroidBuild;

/// <summary>The text helpers of the build settings that a running game can use.</summary>
public static class AndroidSettingUtils
{
    /// <summary>The text split at every tab; empty pieces are kept.</summary>
    public static string[] SplitString(string? targetString) => (targetString ?? string.Empty).Split(AndroidUtilsConstants.GRADLE_SEPARATOR);

    /// <summary>Both null, or the same texts (ordinal) at every position.</summary>
    public static bool IsArraysEquals(string?[]? firstArray, string?[]? secondArray)
    {
        if (firstArray is null || secondArray is null) return firstArray is null && secondArray is null;
        if (firstArray.Length != secondArray.Length) return false;
        for (int i = 0; i < firstArray.Length; i++)
            if (!string.Equals(firstArray[i], secondArray[i], StringComparison.Ordinal)) return false;
        return true;
    }
}
