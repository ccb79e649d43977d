namespace Prismfall.UI.Localisation;

/// <summary>Languages the system can report; the tables say which of them they serve.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    English = 1,
    Russian = 2,
    Ukrainian = 3,
    Belarusian = 4,
    German = 5,
    French = 6,
    Spanish = 7,
    Italian = 8,
    Portuguese = 9,
    Polish = 10,
    Turkish = 11,
    Chinese = 12,
    Japanese = 13,
    Korean = 14,
}
