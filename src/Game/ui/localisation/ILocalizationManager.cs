namespace Prismfall.UI.Localisation;

/// <summary>Translates a key; anything it cannot translate comes back as it went in.</summary>
public interface ILocalizationManager
{
    string LocalizedStringOrSource(string source);
}
