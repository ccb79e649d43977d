namespace Prismfall.UI.Localisation;

/// <summary>
/// A parameter of a localised text that is itself a key ("On", "Off"): its text is looked up each time the text is
/// shown, so it follows a language change like the text around it.
/// </summary>
public readonly record struct LocalizedParam(string Key);
