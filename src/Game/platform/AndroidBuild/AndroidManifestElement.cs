using System.Globalization;
using System.Text;
using Prismfall.Framework;

namespace Prismfall.Platform.AndroidBuild;

/// <summary>One manifest element: a format with numbered placeholders and the text filled from it.</summary>
[Serializable]
public sealed class AndroidManifestElement
{
    public const string UNICODE_FORMAT = "\\u{0:X4}";

    public AndroidManifestParent parent;
    public string contentFormat = string.Empty;
    public string content = string.Empty;

    public AndroidManifestElement() { }

    public AndroidManifestElement(AndroidManifestParent parent, string contentFormat)
    {
        this.parent = parent;
        this.contentFormat = contentFormat;
    }

    public string Content => string.IsNullOrEmpty(content) ? contentFormat : content;

    /// <summary>
    /// Fills the format. A value of digits only is first written as escapes, one per digit, so the manifest keeps it
    /// as a text rather than reading a number; the array given is changed in place.
    /// </summary>
    public void SetValues(string[]? values)
    {
        if (values is null || values.Length == 0)
        {
            CustomDebug.Log("Values is null");
            return;
        }
        for (int i = 0; i < values.Length; i++)
            if (IsDigitsOnly(values[i])) values[i] = ConvertToUnicode(values[i]);
        content = string.Format(CultureInfo.InvariantCulture, contentFormat, values.Cast<object>().ToArray());
    }

    /// <summary>True for a text of the digits 0 to 9 only; an empty text counts.</summary>
    public static bool IsDigitsOnly(string? str)
    {
        foreach (char c in str ?? string.Empty)
            if (c < '0' || c > '9') return false;
        return true;
    }

    /// <summary>An escape for every non-zero byte of the text's UTF-16 little-endian form.</summary>
    public static string ConvertToUnicode(string? value)
    {
        var sb = new StringBuilder();
        foreach (byte b in Encoding.Unicode.GetBytes(value ?? string.Empty))
            if (b != 0) sb.AppendFormat(CultureInfo.InvariantCulture, UNICODE_FORMAT, b);
        return sb.ToString();
    }
}
