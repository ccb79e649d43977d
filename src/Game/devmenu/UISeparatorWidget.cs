/*
 * Draws a heading through the shared DebugGui text colour, which Draw borrows for the label and
 * then puts back so that widgets drawn later keep theirs.
 */
namespace Prismfall.Devmenu;

/// <summary>A section heading: its label over a thin rule.</summary>
public sealed class UISeparatorWidget : UIWidget
{
    private static readonly Color HeadingColour = new(1f, 0.82f, 0.35f);
    private static readonly Color RuleColour = new(1f, 0.82f, 0.35f, 0.5f);

    public void Init(string label) => this.label = label;

    public override void Draw(Rect area)
    {
        var colour = DebugGui.TextColor;
        DebugGui.TextColor = HeadingColour;
        // Starts 4 units off the area.Y edge, clear of the 3-unit rule.
        DebugGui.Label(new Rect(area.X, area.Y + 4f, area.Width, area.Height - 4f), label);
        DebugGui.TextColor = colour;
        DebugGui.Box(new Rect(area.X, area.Y, area.Width, 3f), RuleColour);
    }
}
