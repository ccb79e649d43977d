namespace Prismfall.UI.Localisation;

/// <summary>One language's table and the system languages it serves.</summary>
[Serializable]
public sealed class LanguageAsset
{
    /// <summary>System languages this table is used for.</summary>
    public List<SystemLanguage> languages = new();
    /// <summary>The table: key, text per line (a resource path in JSON).</summary>
    [AssetReference] public TextAsset? textAsset;
    /// <summary>The language's own name, for display.</summary>
    public string languageName = string.Empty;
}
