namespace Prismfall.UI;

/// <summary>The interface's two fonts: a rounded display face for titles, buttons and numbers, and the body face.</summary>
public static class UiFonts
{
    /// <summary>Comfortaa Bold (SIL Open Font License, beside it): Latin and Cyrillic.</summary>
    public const string DisplayFontPath = "Fonts/Comfortaa-Bold";

    /// <summary>Titles, buttons, counters; the body face when the display face is missing.</summary>
    public static Font? Display => Resources.Load<Font>(DisplayFontPath) ?? Font.Default;

    /// <summary>Running text (DejaVu Sans).</summary>
    public static Font? Body => Font.Default;
}
