namespace Prismfall.Engine.Rendering;

/// <summary>A piece of visible text between tags: <c>text[Start..Start+Length]</c> in one colour.</summary>
public struct RichTextRun
{
    public int Start;
    public int Length;
    public Color Color;

    public RichTextRun(int start, int length, Color color) { Start = start; Length = length; Color = color; }
}

/// <summary>
/// Colour tags in text: <c>&lt;color=white&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c>, closed by
/// <c>&lt;/color&gt;</c>, nested. <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=..&gt;</c> are dropped (one face, one
/// size per text). Anything else that looks like a tag is shown as written. Runs index the original string, so
/// parsing allocates nothing once the list has grown.
/// </summary>
public static class RichText
{
    [ThreadStatic] private static Color[]? stack;

    public static void Parse(string text, Color baseColor, List<RichTextRun> runs)
    {
        runs.Clear();
        stack ??= new Color[8];
        int depth = 0;
        Color current = baseColor;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out bool closing, out TagKind kind, out Color tagColor))
            {
                if (i > runStart) runs.Add(new RichTextRun(runStart, i - runStart, current));
                if (kind == TagKind.Color)
                {
                    if (!closing)
                    {
                        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
                        stack[depth++] = current;
                        // A tag sets the hue; the text's own alpha (a screen fading out) still holds over it.
                        current = tagColor.WithAlpha(tagColor.A * baseColor.A);
                    }
                    else if (depth > 0) current = stack[--depth];
                }
                i = end + 1;
                runStart = i;
                continue;
            }
            i++;
        }
        if (text.Length > runStart) runs.Add(new RichTextRun(runStart, text.Length - runStart, current));
    }

    /// <summary>The text without the tags this parser understands.</summary>
    public static string StripTags(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        var runs = new List<RichTextRun>();
        Parse(text, Color.White, runs);
        foreach (var r in runs) sb.Append(text, r.Start, r.Length);
        return sb.ToString();
    }

    private enum TagKind { Color, Ignored }

    private static bool TryTag(string s, int at, out int end, out bool closing, out TagKind kind, out Color color)
    {
        end = s.IndexOf('>', at + 1);
        closing = false;
        kind = TagKind.Ignored;
        color = Color.White;
        if (end < 0) return false;
        var body = s.AsSpan(at + 1, end - at - 1);
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        if (closing)
        {
            if (body.Equals("color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Color; return true; }
            return body.Equals("b", StringComparison.OrdinalIgnoreCase) || body.Equals("i", StringComparison.OrdinalIgnoreCase)
                   || body.Equals("size", StringComparison.OrdinalIgnoreCase);
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase) || body.Equals("i", StringComparison.OrdinalIgnoreCase)) return true;
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return true;
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim().Trim('"').Trim('\'');
            if (!TryParseColor(value, out color)) return false;
            kind = TagKind.Color;
            return true;
        }
        return false;
    }

    /// <summary>A colour name or a hex colour (with the hash).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        color = Color.White;
        // Lowered on the stack: a counter's coloured digits are parsed again at every change.
        if (value.Length > 16) return false;
        Span<char> lower = stackalloc char[value.Length];
        value.ToLowerInvariant(lower);
        switch ((ReadOnlySpan<char>)lower)
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "lime": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = new Color(1, 1, 0); return true;
            case "cyan" or "aqua": color = new Color(0, 1, 1); return true;
            case "magenta" or "fuchsia": color = new Color(1, 0, 1); return true;
            case "grey" or "gray": color = Color.Gray; return true;
            case "orange": color = new Color(1, 0.65f, 0); return true;
            case "purple": color = new Color(0.5f, 0, 0.5f); return true;
            case "brown": color = new Color(0.65f, 0.16f, 0.16f); return true;
            case "silver": color = new Color(0.75f, 0.75f, 0.75f); return true;
            case "clear": color = Color.Clear; return true;
            default: return false;
        }
    }
}
