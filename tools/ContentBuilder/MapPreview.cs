/*
 * Draws the map JSON onto a canvas and returns it as PNG bytes, in a single pass that keeps no
 * state between calls. Render sizes the canvas from scrollContentSize, then draws the objects in
 * list order, so a later one lands on top where two overlap. For each figure the stars are first
 * placed in map coordinates, and the chains then look them up by index.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Prismfall.ContentBuilder;

/// <summary>
/// A sketch of the galaxy map (Resources/Map/GalaxyMap.json) for the previews: every object at its map place, its
/// figure's stars and chains at half their close-view size, playable constellations bright, decorative ones faint,
/// and the black hole; to see that the figures keep apart and read as shapes.
/// </summary>
public static class MapPreview
{
    /// <summary>
    /// A 4000 by 3000 map gives a 1000 by 750 pixel canvas. FigureScale shrinks star positions
    /// only; star radii are not multiplied by it.
    /// </summary>
    private const float FigureScale = 0.5f, PixelsPerUnit = 0.25f;

    public static byte[] Render(string mapJson)
    {
        var root = JsonNode.Parse(mapJson, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var size = root["scrollContentSize"]!.AsArray();
        float w = (float)(double)size[0]!, h = (float)(double)size[1]!;
        var canvas = new Canvas((int)(w * PixelsPerUnit), (int)(h * PixelsPerUnit), w * PixelsPerUnit / 2, h * PixelsPerUnit / 2, PixelsPerUnit);
        foreach (var o in root["objects"]!.AsArray())
        {
            var kind = (string)o!["kind"]!;
            var at = o["at"]!.AsArray();
            float ox = (float)(double)at[0]!, oy = (float)(double)at[1]!;
            if (kind == "BlackHole")
            {
                canvas.Circle(ox, oy, 160f, (0.5f, 0.3f, 0.9f), 0.35f);
                canvas.Circle(ox, oy, 90f, (0.02f, 0.02f, 0.05f), 1f);
                canvas.Circle(ox, oy, 110f, (0.8f, 0.6f, 1f), 0.8f, 12f);
                // The code below requires 'stars' and 'chains', which a black hole need not have.
                continue;
            }
            bool playable = kind == "Constellation";
            float angle = o["angle"] is JsonNode a ? (float)(double)a * MathF.PI / 180f : 0f;
            var stars = o["stars"]!.AsArray().Select(s =>
            {
                var p = s!["at"]!.AsArray();
                float x = (float)(double)p[0]! * FigureScale, y = (float)(double)p[1]! * FigureScale;
                // Scale, then rotate, then move: at 90 degrees a star at (100, 0) lands at (ox, oy
                // + 50).
                return (X: ox + x * MathF.Cos(angle) - y * MathF.Sin(angle), Y: oy + x * MathF.Sin(angle) + y * MathF.Cos(angle), R: (float)(double)s["radius"]!);
            }).ToList();
            var chain = playable ? (0.9f, 0.85f, 0.6f) : (0.5f, 0.55f, 0.8f);
            foreach (var c in o["chains"]!.AsArray())
            {
                var pair = c!.AsArray();
                var (a0, b0) = (stars[(int)pair[0]!], stars[(int)pair[1]!]);
                canvas.Line(a0.X, a0.Y, b0.X, b0.Y, chain, playable ? 0.8f : 0.35f, playable ? 3f : 2f);
            }
            // Stars come after the chains so that they cover the line ends.
            foreach (var s in stars)
            {
                canvas.Circle(s.X, s.Y, s.R * 4f, (1f, 0.95f, 0.8f), playable ? 0.25f : 0.1f);
                canvas.Circle(s.X, s.Y, s.R * 2f, (1f, 1f, 1f), playable ? 1f : 0.5f);
            }
        }
        return canvas.ToPng();
    }
}
