using System.Globalization;

namespace Prismfall.UI.Localisation;

/// <summary>
/// The desktop's language: the locale variables (LC_ALL, LC_MESSAGES, LANG, in the order the system reads them),
/// else the process's interface culture. The game runs with invariant globalisation, so the culture alone would
/// always say English.
/// </summary>
public static class SystemLanguageReader
{
    private static readonly Dictionary<string, SystemLanguage> byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = SystemLanguage.English, ["ru"] = SystemLanguage.Russian, ["uk"] = SystemLanguage.Ukrainian,
        ["be"] = SystemLanguage.Belarusian, ["de"] = SystemLanguage.German, ["fr"] = SystemLanguage.French,
        ["es"] = SystemLanguage.Spanish, ["it"] = SystemLanguage.Italian, ["pt"] = SystemLanguage.Portuguese,
        ["pl"] = SystemLanguage.Polish, ["tr"] = SystemLanguage.Turkish, ["zh"] = SystemLanguage.Chinese,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
    };

    public static SystemLanguage Current => Read(Environment.GetEnvironmentVariable);

    /// <summary>The language the first set locale variable names; Unknown when none names one we know.</summary>
    public static SystemLanguage Read(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            // "C" and "POSIX" name no language; the first set variable decides, as it does for the system.
            return FromLocale(value);
        }
        return FromLocale(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>"ru_RU.UTF-8", "ru-RU", "ru" and the like to their language.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return SystemLanguage.Unknown;
        int end = locale.IndexOfAny(['_', '-', '.', '@']);
        var code = end < 0 ? locale : locale[..end];
        return byCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }
}
