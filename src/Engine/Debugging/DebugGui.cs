namespace Prismfall.Engine.Debugging;

/// <summary>
/// The developer overlay's immediate-mode widgets. Call them only from a callback registered with
/// <see cref="DebugGuiSystem.AddCallback"/> (it runs once a frame in the render phase, with the development switch on); outside
/// one they draw nothing and report no clicks. Positions are screen pixels, origin bottom-left; widgets without a
/// rectangle flow down (or across, in a horizontal group) from the top-left of the current area.
/// </summary>
public static class DebugGui
{
    private static DebugGuiSystem? Active => DebugGuiSystem.Drawing;

    public static void Label(string text) => Active?.Label(null, text);
    public static void Label(Rect rect, string text) => Active?.Label(rect, text);

    /// <summary>A label whose text starts at the rectangle's upper-left corner instead of its middle.</summary>
    public static void TopLeftLabel(Rect rect, string text) => Active?.Label(rect, text, topLeft: true);

    /// <summary>A plain box of one colour (a swatch, a rule).</summary>
    public static void Box(Rect rect, Color colour) => Active?.Box(rect, colour);

    /// <summary>A value from 0 to 1 along the bar: a press sets it where it lands, a drag moves it until the release.</summary>
    public static float Slider(Rect rect, float value) => Active?.Slider(rect, value) ?? value;

    /// <summary>The size of the text drawn next in this callback (every callback starts at the system's <see cref="DebugGuiSystem.FontSize"/>).</summary>
    public static float FontSize
    {
        get => Active?.CurrentFontSize ?? 0f;
        set { if (Active is { } a) a.CurrentFontSize = value; }
    }

    /// <summary>The colour of the text drawn next in this callback (every callback starts white).</summary>
    public static Color TextColor
    {
        get => Active?.CurrentTextColour ?? Color.White;
        set { if (Active is { } a) a.CurrentTextColour = value; }
    }

    /// <summary>
    /// The opacity of what is drawn next in this callback, 0 to 1 (every callback starts at 1). At 0 the widgets draw
    /// nothing and still take their clicks.
    /// </summary>
    public static float Alpha
    {
        get => Active?.CurrentAlpha ?? 1f;
        set { if (Active is { } a) a.CurrentAlpha = value; }
    }

    /// <summary>True in the frame the press that began on it is released over it.</summary>
    public static bool Button(string text) => Active?.Button(null, text) ?? false;
    public static bool Button(Rect rect, string text) => Active?.Button(rect, text) ?? false;

    /// <summary>Returns the value, flipped in the frame it is clicked.</summary>
    public static bool Toggle(bool value, string text) => Active?.Toggle(null, value, text) ?? value;
    public static bool Toggle(Rect rect, bool value, string text) => Active?.Toggle(rect, value, text) ?? value;

    /// <summary>A click focuses it; typed characters edit the returned text until Enter or a click elsewhere.</summary>
    public static string TextField(string text) => Active?.TextField(null, text) ?? text;
    public static string TextField(Rect rect, string text) => Active?.TextField(rect, text) ?? text;

    public static void Space(float pixels) => Active?.Space(pixels);

    /// <summary>A new layout area with a dark background; clicks on it do not reach the game.</summary>
    public static void BeginArea(Rect rect) => Active?.BeginGroup(rect, horizontal: false, background: true);
    public static void EndArea() => Active?.EndGroup();

    public static void BeginHorizontal() => Active?.BeginNested(horizontal: true, width: 0f);
    public static void EndHorizontal() => Active?.EndGroup();

    /// <summary>A column; width 0 takes what is left of the parent's width.</summary>
    public static void BeginVertical(float width = 0f) => Active?.BeginNested(horizontal: false, width);
    public static void EndVertical() => Active?.EndGroup();
}
