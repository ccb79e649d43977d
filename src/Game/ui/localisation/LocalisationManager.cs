using System.Globalization;
using Prismfall.Framework;
using Prismfall.Platform;

namespace Prismfall.UI.Localisation;

/// <summary>
/// Every text the player reads, by key, from the table of the language in use: the stored choice, else the
/// system's language, else the default (English). The table is parsed on the first lookup after it changes; an
/// unknown key answers itself. Tables are two-column CSV (key, text) with "%tag_line%" for a line break and
/// "%tag_comma%" for a comma; see docs/ui.md.
/// </summary>
public sealed class LocalisationManager : SingletonMonoBehaviour<LocalisationManager>, ILocalizationManager
{
    /// <summary>Where the language assets are authored when the template names none.</summary>
    public const string LanguagesAssetPath = "Localization/Languages";
    /// <summary>Stored setting: the name of the language the player chose; empty follows the system.</summary>
    public const string SelectedLanguageKey = "selected_language";
    public const string LineTag = "%tag_line%";
    public const string CommaTag = "%tag_comma%";

    /// <summary>The table in use.</summary>
    public TextAsset? keysFile;
    public LanguageAsset? defaultLanguageAsset;
    public List<LanguageAsset> otherLanguagesAssets = new();

    private LanguageAsset? currentLanguageAsset;
    private Dictionary<string, string>? internal_allTexts;

    // Every localised text joins while it is on: a multicast event copied its whole list at each join and leave.
    private static readonly EventList<Action> languageChangedHandlers = new();

    public static event Action? OnLanguageChanged { add => languageChangedHandlers.Add(value); remove => languageChangedHandlers.Remove(value); }

    /// <summary>Goes up at every change of language: a text that was off when it changed can tell it is stale.</summary>
    public static int LanguageChanges { get; private set; }

    /// <summary>The authored language assets: the default first, then the others in the order they are tried.</summary>
    [Serializable]
    public sealed class LanguagesList
    {
        public LanguageAsset? defaultLanguageAsset;
        public List<LanguageAsset> otherLanguagesAssets = new();
    }

    public TextAsset? KeysFile
    {
        get => keysFile;
        set
        {
            if (ReferenceEquals(keysFile, value)) return;
            keysFile = value;
            internal_allTexts = null;
        }
    }

    public string CurrentLanguageAssetLanguageName => currentLanguageAsset?.languageName ?? string.Empty;

    public IReadOnlyList<SystemLanguage> CurrentLanguageAssetLanguages => currentLanguageAsset?.languages ?? (IReadOnlyList<SystemLanguage>)Array.Empty<SystemLanguage>();

    /// <summary>The parsed table, built on first use after the table changed.</summary>
    public IReadOnlyDictionary<string, string> AllTexts => internal_allTexts ??= ReadTexts();

    // An empty table would show every key without a word in the log: one line, then the texts of the first other
    // language that has any, or the keys when none has.
    private Dictionary<string, string> ReadTexts()
    {
        var texts = Parse(keysFile?.Text);
        if (texts.Count > 0 || keysFile is null) return texts;
        string table = currentLanguageAsset?.languageName is { Length: > 0 } name ? name : "in use";
        var assets = new List<LanguageAsset?> { defaultLanguageAsset };
        assets.AddRange(otherLanguagesAssets);
        foreach (var asset in assets)
        {
            if (asset?.textAsset is not { } other || ReferenceEquals(other, keysFile)) continue;
            var fallback = Parse(other.Text);
            if (fallback.Count == 0) continue;
            CustomDebug.LogWarning($"Localisation: the {table} text table has no texts; the {asset.languageName} texts are shown");
            return fallback;
        }
        CustomDebug.LogWarning($"Localisation: the {table} text table has no texts; every text shows its key");
        return texts;
    }

    protected override void Awake()
    {
        base.Awake();
        if (defaultLanguageAsset is null) LoadAuthoredLanguages();
        currentLanguageAsset = defaultLanguageAsset;
        keysFile ??= defaultLanguageAsset?.textAsset;
        ZNSystemPopupManager.Initialize(this);
        ChangeLanguage(ChosenLanguage());
    }

    private void LoadAuthoredLanguages()
    {
        var authored = Resources.LoadJson<LanguagesList>(LanguagesAssetPath);
        if (authored is null)
        {
            Log.Warning("Localisation: no language assets at '" + LanguagesAssetPath + "'; every text shows its key");
            return;
        }
        defaultLanguageAsset = authored.defaultLanguageAsset;
        otherLanguagesAssets = authored.otherLanguagesAssets ?? new List<LanguageAsset>();
    }

    // The player's stored choice wins; an unknown or empty one follows the system.
    private static SystemLanguage ChosenLanguage()
    {
        var stored = CustomPlayerPrefs.GetString(SelectedLanguageKey, string.Empty);
        if (!string.IsNullOrEmpty(stored) && Enum.TryParse<SystemLanguage>(stored, true, out var language) && Enum.IsDefined(language))
            return language;
        return SystemLanguageReader.Current;
    }

    public string GetTextByKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? string.Empty;
        return AllTexts.TryGetValue(key, out var text) ? text : key;
    }

    public string LocalizedStringOrSource(string source)
    {
        var text = GetTextByKey(source);
        return string.IsNullOrEmpty(text) ? source : text;
    }

    /// <summary>Switches to the table serving the language (the default when none does); the same table changes nothing.</summary>
    public void ChangeLanguage(SystemLanguage currentLanguage)
    {
        var chosen = defaultLanguageAsset;
        if (chosen is null || !chosen.languages.Contains(currentLanguage))
        {
            foreach (var asset in otherLanguagesAssets)
                if (asset is not null && asset.languages.Contains(currentLanguage)) { chosen = asset; break; }
        }
        chosen ??= defaultLanguageAsset;
        if (chosen is null || (currentLanguageAsset is not null && ReferenceEquals(chosen.languages, currentLanguageAsset.languages))) return;
        currentLanguageAsset = chosen;
        KeysFile = chosen.textAsset;
        LanguageChanges++;
        languageChangedHandlers.Raise();
    }

    /// <summary>
    /// The text with its numbered placeholders filled, numbers written the invariant way. A text that cannot be
    /// filled (a placeholder beyond the parameters, a stray brace) is shown as it is, with a log line.
    /// </summary>
    public static string Format(string text, object?[]? parameters)
    {
        if (parameters is null) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, parameters); }
        catch (FormatException)
        {
            CustomDebug.LogWarning("Localisation: '" + text + "' cannot take " + parameters.Length + " parameter(s); shown unformatted");
            return text;
        }
    }

    /// <summary>Reads a table: the first cell is the key, the second the text; other cells are ignored.</summary>
    public static Dictionary<string, string> Parse(string? table)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(table)) return texts;
        var grid = CSVReader.SplitCsvGrid(table);
        int columns = grid.GetLength(0), rows = grid.GetLength(1);
        // The grid's last row is the empty extra one.
        for (int row = 0; row < rows - 1; row++)
        {
            var key = grid[0, row];
            if (string.IsNullOrEmpty(key)) continue;
            if (texts.ContainsKey(key))
            {
                CustomDebug.LogError("KEY ALLREADY EXISTS = " + key);
                continue;
            }
            var text = columns > 1 ? grid[1, row] : null;
            if (string.IsNullOrEmpty(text))
            {
                CustomDebug.LogWarning("Null ref in key : " + key);
                continue;
            }
            texts.Add(key, text.Replace(LineTag, "\n", StringComparison.Ordinal).Replace(CommaTag, ",", StringComparison.Ordinal));
        }
        return texts;
    }
}
