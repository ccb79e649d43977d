namespace Prismfall.UI;

/// <summary>The interface's font: one rounded face for titles, buttons, numbers and running text alike.</summary>
public static class UiFonts
{
    /// <summary>Comfortaa Bold (SIL Open Font License, beside it): Latin and Cyrillic.</summary>
    public const string DisplayFontPath = "Fonts/Comfortaa-Bold";

    /// <summary>Titles, buttons, counters; the body face when the display face is missing.</summary>
    public static Font? Display => Resources.Load<Font>(DisplayFontPath) ?? Font.Default;

    /// <summary>
    /// Running text: the display face too. A second face (DejaVu Sans) under a popup's title and over its buttons made
    /// every card look set from two boxes.
    /// </summary>
    public static Font? Body => Display;
}
