/*
 * Draws a heading and the most recent entries of AnalyticsLog.Latest as readable rows. Each
 * DrawRows pass first calls Refresh, which rebuilds the cached texts through Describe only when
 * the log has changed, so JSON isn't parsed again on every pass.
 */
using System.Text.Json;
using Prismfall.Platform.Desktop;

namespace Prismfall.Devmenu;

/// <summary>The newest lines of the analytics file, newest first: the time, the service, the kind when not an event, the name and its parameters.</summary>
public sealed class AnalyticsEventsPanel : DevPanel
{
    public const int ShownCount = 34;
    /// <summary>
    /// Height of one row: the heading and 34 full lines take 35 * 48 = 1680.
    /// </summary>
    private const float LineHeight = 48f;

    private readonly List<string> shown = new();
    private string? newest;
    private int count;

    /// <summary>The lines as the panel shows them, newest first (as of its last pass).</summary>
    public IReadOnlyList<string> ShownLines => shown;

    protected override void DrawRows()
    {
        Refresh();
        DebugGui.FontSize = 34f;
        DebugGui.TextColor = new Color(1f, 0.82f, 0.35f);
        float x = Screen.Width * 0.03f, width = Screen.Width * 0.86f;
        float y = Screen.Height * 0.95f;
        DebugGui.Label(new Rect(x, y - LineHeight, width, LineHeight), shown.Count == 0 ? "No analytics event yet" : "Latest analytics events, newest first");
        DebugGui.FontSize = 26f;
        DebugGui.TextColor = Color.White;
        for (int i = 0; i < shown.Count; i++)
        {
            y -= LineHeight;
            DebugGui.Label(new Rect(x, y - LineHeight, width, LineHeight), shown[i]);
        }
    }

    private void Refresh()
    {
        var latest = AnalyticsLog.Latest;
        string? last = latest.Count > 0 ? latest[^1] : null;
        // The last line is compared by reference, which notices a new line even if the count stays
        // the same. An empty log matches the initial null and 0 and returns at once.
        if (ReferenceEquals(last, newest) && latest.Count == count) return;
        newest = last;
        count = latest.Count;
        shown.Clear();
        for (int i = latest.Count - 1; i >= 0 && shown.Count < ShownCount; i--) shown.Add(Describe(latest[i]));
    }

    /// <summary>One line of the file as a short text.</summary>
    public static string Describe(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            string time = Text(root, "time");
            int t = time.IndexOf('T');
            // Keeps the eight characters after the T, hours to seconds. With T at index 10 the
            // text needs at least 19 characters; a shorter one is shown whole.
            if (t >= 0 && time.Length >= t + 9) time = time.Substring(t + 1, 8);
            string kind = Text(root, "kind");
            var text = time + " " + Text(root, "service") + (kind == "event" ? " " : " " + kind + " ") + Text(root, "name");
            string value = Text(root, "value");
            if (value.Length > 0) text += " = " + value;
            if (root.TryGetProperty("params", out var parameters)) text += "  " + AnalyticsLog.Describe(parameters.GetRawText());
            return text;
        }
        catch (JsonException) { return line; }
    }

    /// <summary>
    /// A missing property, or one that isn't a string, reads as empty, so callers need no null
    /// check.
    /// </summary>
    private static string Text(JsonElement root, string name)
        => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;
}
