/*
 * Turns a level's JSON records into plain polygons and discs, then tests them against each other
 * or paints them. Levels.Build calls Of on the finished level object and throws when Problems
 * returns anything, so a level with a bad layout is not written. Of fills the lists; Problems and
 * Render only read them, and can be called in any order afterwards. Box and Turn make the rotated
 * corners, and the nested Geometry class answers every overlap question, relying on the corner
 * order that Box produces.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Prismfall.Bombs;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>
/// A level's field as the player sees it, in game units from the picture's centre (x right, y up): the picture, the
/// walls over every place their motion takes them, the portals, areas, bubbles and placed bombs. The builder draws it
/// (the layout preview) and refuses what lies off the visible field, crowds the catapult, or overlaps where it must
/// not: a wall or portal over the picture, walls and portals over each other, a bubble touching a wall, a portal or
/// another bubble.
/// </summary>
public sealed class Layout
{
    /// <summary>The visible field: 1080 wide, from the screen's top to the catapult's line below the picture.</summary>
    public const float HalfWidth = 540f, Top = 576f, Bottom = -1024f;
    /// <summary>Where the catapult stands and how much room around it stays clear for the pull and the first flight.</summary>
    public const float CatapultX = 0f, CatapultY = -1020f, CatapultClearance = 200f;
    /// <summary>The screen below the field (the catapult's band), drawn in the preview only.</summary>
    public const float ScreenBottom = -1344f;
    /// <summary>
    /// Only the preview uses this size: Problems does not look at Placed, and Levels.Placed has
    /// already required each placed bomb to lie on a triangle of the picture.
    /// </summary>
    private const float PlacedBombRadius = 26f;
    // How finely a moving or swinging wall's path is sampled for the checks and the preview.
    private const int MotionSamples = 9;

    /// <summary>
    /// Poses holds at least one set of corners, and the first is where the wall starts. Render
    /// draws that one solid, and a count above 1 is what marks the wall as moving or swinging in
    /// the messages.
    /// </summary>
    public sealed record Wall(ObstacleType Type, List<(float X, float Y)[]> Poses);
    /// <summary>
    /// Corners outline the enlarged plate, while X and Y keep the portal's own offset, from which
    /// Render draws the front line. Angle is in degrees and Pair counts from 0.
    /// </summary>
    public sealed record PortalShape((float X, float Y)[] Corners, float X, float Y, float Angle, int Pair);
    /// <summary>
    /// Kind is the enumeration name as text. It goes into the messages, and Render compares it with
    /// nameof values to pick a colour, so it must stay the plain member name.
    /// </summary>
    public sealed record Disc(float X, float Y, float Radius, string Kind);

    public required string Name { get; init; }
    public required PictureMeshAsset Mesh { get; init; }
    /// <summary>
    /// Kept in the order of the level's records, because messages name a wall by its place here,
    /// counted from 1.
    /// </summary>
    public List<Wall> Walls { get; } = new();
    /// <summary>
    /// Each portal record adds its first and then its second portal, so even indexes are first
    /// portals and odd ones second. Problems derives the portal's number from that.
    /// </summary>
    public List<PortalShape> Portals { get; } = new();
    public List<Disc> Areas { get; } = new();
    public List<Disc> Bubbles { get; } = new();
    public List<Disc> Placed { get; } = new();

    /// <summary>The layout of a built level file (its records as the game reads them).</summary>
    public static Layout Of(string name, PictureMeshAsset mesh, double meshScale, JsonObject level)
    {
        // The mesh's vertices and bounds are used unscaled in Problems, OverPicture and Render,
        // while the offsets in the level are in field units. The two agree only at scale 1; the
        // tolerance merely absorbs rounding.
        if (Math.Abs(meshScale - 1.0) > 1e-6) throw new SourceException($"{name}: the layout checks pictures at scale 1 only");
        var layout = new Layout { Name = name, Mesh = mesh };
        // This list and the four read below must exist in the level, even if empty: a missing one
        // throws here instead of counting as no elements.
        foreach (var w in level["boxObstaclesInfo"]!.AsArray())
        {
            var o = w!.AsObject();
            var type = (ObstacleType)(int)o["type"]!;
            var (x, y) = V(o["offset"]);
            var (ex, ey) = V(o["endOffset"]);
            float width = F(o["width"]), height = F(o["height"]), angle = F(o["rotationAngle"]);
            bool moves = (bool)o["canMove"]!, swings = (bool)o["canRotate"]!;
            float swingTo = F(o["angleToRotate"]);
            // One pose for a fixed wall, 9 for one that only moves or only swings, and 81 for one
            // that does both, since every sampled place is combined with every sampled angle. The
            // first pose has m and s at 0, which is the starting position.
            var poses = new List<(float X, float Y)[]>();
            for (int m = 0; m < (moves ? MotionSamples : 1); m++)
                for (int s = 0; s < (swings ? MotionSamples : 1); s++)
                {
                    // Dividing by one less than the sample count makes the samples include both
                    // ends: m = 0, 4 and 8 give u = 0, 0.5 and 1. A wall going from x = 0 to x =
                    // 200 is therefore placed at 0, 25, 50 and so on up to 200.
                    float u = moves ? m / (float)(MotionSamples - 1) : 0f, v = swings ? s / (float)(MotionSamples - 1) : 0f;
                    poses.Add(Box(x + (ex - x) * u, y + (ey - y) * u, width, height, angle + (swingTo - angle) * v));
                }
            layout.Walls.Add(new Wall(type, poses));
        }
        foreach (var p in level["portalsInfo"]!.AsArray())
        {
            var o = p!.AsObject();
            int pair = (int)o["portalOrder"]!;
            foreach (var (offset, angle) in new[] { ("firstPortalOffset", "firstPortalRotationAngle"), ("secondPortalOffset", "secondPortalRotationAngle") })
            {
                var (x, y) = V(o[offset]);
                float a = F(o[angle]);
                // The back plate and the opening in front of it, a little wider than both.
                var (fx, fy) = Turn(4f, 0f, a);
                // The box is centred 4 units forward along the portal's own x axis, so at angle 0
                // it reaches from 28 behind the offset to 36 in front of it.
                layout.Portals.Add(new PortalShape(Box(x + fx, y + fy, 64f, ObstacleContent.PortalHeight + 10f, a), x, y, a, pair));
            }
        }
        foreach (var a in level["areaInfo"]!.AsArray())
        {
            var o = a!.AsObject();
            var (x, y) = V(o["offset"]);
            layout.Areas.Add(new Disc(x, y, F(o["size"]), ((AreaType)(int)o["areaType"]!).ToString()));
        }
        foreach (var b in level["boostersInfo"]!.AsArray())
        {
            var o = b!.AsObject();
            var (x, y) = V(o["offset"]);
            layout.Bubbles.Add(new Disc(x, y, BoosterContent.BubbleRadius, ((BoosterType)(int)o["boosterType"]!).ToString()));
        }
        foreach (var s in level["staticBombsInfo"]!.AsArray())
        {
            var (x, y) = V(s!["offset"]);
            layout.Placed.Add(new Disc(x, y, PlacedBombRadius, "Placed"));
        }
        return layout;
    }

    /// <summary>Everything wrong with the layout, one line each; empty when the level may be played.</summary>
    public List<string> Problems()
    {
        // Problems are gathered rather than stopping at the first, so the author of a level sees
        // them all in one build.
        var problems = new List<string>();
        var min = Mesh.BoundsMin;
        var max = Mesh.BoundsMax;
        // Touching the edge is allowed: a picture reaching exactly x = 540 passes. The bounds are
        // enough here because the field is itself an upright rectangle.
        if (min.X < -HalfWidth || max.X > HalfWidth || max.Y > Top || min.Y < Bottom)
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"the picture ({min.X:0}..{max.X:0} x {min.Y:0}..{max.Y:0}) is not inside the field"));

        for (int i = 0; i < Walls.Count; i++)
        {
            var wall = Walls[i];
            string what = $"{wall.Type} {i + 1}";
            if (wall.Poses.Any(p => !OnField(p))) problems.Add($"{what} leaves the visible field{(wall.Poses.Count > 1 ? " on its way" : "")}");
            if (wall.Poses.Any(CrowdsCatapult)) problems.Add($"{what} comes within {CatapultClearance} of the catapult");
            if (wall.Poses.Any(OverPicture)) problems.Add($"{what} lies over the picture{(wall.Poses.Count > 1 ? " on its way" : "")}");
            // Starting at i + 1 reports each pair once and keeps a wall from being tested against
            // itself. Every pose of one is tried against every pose of the other without regard to
            // timing, so two walls whose paths cross are refused even if they would pass at
            // different moments.
            for (int j = i + 1; j < Walls.Count; j++)
                if (wall.Poses.Any(p => Walls[j].Poses.Any(q => Geometry.Overlap(p, q))))
                    problems.Add($"{what} and {Walls[j].Type} {j + 1} overlap");
            foreach (var portal in Portals)
                if (wall.Poses.Any(p => Geometry.Overlap(p, portal.Corners))) problems.Add($"{what} overlaps a portal of pair {portal.Pair + 1}");
        }
        for (int i = 0; i < Portals.Count; i++)
        {
            var portal = Portals[i];
            string what = $"portal {i % 2 + 1} of pair {portal.Pair + 1}";
            if (!OnField(portal.Corners)) problems.Add($"{what} is off the visible field");
            if (CrowdsCatapult(portal.Corners)) problems.Add($"{what} comes within {CatapultClearance} of the catapult");
            if (OverPicture(portal.Corners)) problems.Add($"{what} lies over the picture");
            for (int j = i + 1; j < Portals.Count; j++)
                if (Geometry.Overlap(portal.Corners, Portals[j].Corners)) problems.Add($"{what} overlaps another portal");
        }
        // Areas are held only to the field's edges; they may lie over the picture, walls, portals
        // and each other.
        foreach (var area in Areas)
            if (!DiscOnField(area)) problems.Add(string.Create(CultureInfo.InvariantCulture, $"the {area.Kind} at ({area.X:0}, {area.Y:0}) is off the visible field"));
        for (int i = 0; i < Bubbles.Count; i++)
        {
            var bubble = Bubbles[i];
            string what = string.Create(CultureInfo.InvariantCulture, $"the {bubble.Kind} bubble at ({bubble.X:0}, {bubble.Y:0})");
            if (!DiscOnField(bubble)) problems.Add($"{what} is off the visible field");
            if (Walls.Any(w => w.Poses.Any(p => Geometry.Overlap(p, bubble)))) problems.Add($"{what} touches a wall");
            if (Portals.Any(p => Geometry.Overlap(p.Corners, bubble))) problems.Add($"{what} touches a portal");
            // Portals and walls were tested above against all of theirs, so only later bubbles
            // remain to compare.
            for (int j = i + 1; j < Bubbles.Count; j++)
                if (Geometry.Overlap(bubble, Bubbles[j])) problems.Add($"{what} touches another bubble");
        }
        return problems;
    }

    private static bool OnField((float X, float Y)[] corners) => corners.All(c => c.X >= -HalfWidth && c.X <= HalfWidth && c.Y <= Top && c.Y >= Bottom);

    private static bool DiscOnField(Disc d) => d.X - d.Radius >= -HalfWidth && d.X + d.Radius <= HalfWidth && d.Y + d.Radius <= Top && d.Y - d.Radius >= Bottom;

    /// <summary>
    /// The disc is centred 4 units above the field's bottom, so in practice it guards the half
    /// circle reaching up to y = -820. A corner straight above at y = -830 is 190 away and counts
    /// as crowding.
    /// </summary>
    private static bool CrowdsCatapult((float X, float Y)[] corners) => Geometry.Overlap(corners, new Disc(CatapultX, CatapultY, CatapultClearance, "catapult"));

    private bool OverPicture((float X, float Y)[] corners)
    {
        // The upright box around the corners lets most triangles be skipped cheaply. It cannot
        // change the answer, since shapes whose boxes are apart cannot overlap.
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        var tri = new (float X, float Y)[3];
        for (int t = 0; t < Mesh.TriangleCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                var v = Mesh.Vertices[Mesh.Indices[3 * t + k]];
                tri[k] = (v.X, v.Y);
            }
            // Triangles whose boxes merely touch go on to the exact test, which counts touching as
            // no overlap.
            if (tri.Max(c => c.X) < minX || tri.Min(c => c.X) > maxX || tri.Max(c => c.Y) < minY || tri.Min(c => c.Y) > maxY) continue;
            if (Geometry.Overlap(corners, tri)) return true;
        }
        return false;
    }

    /// <summary>The field as a player sees it, half size: the screen, the field's edges, the picture and every element.</summary>
    public byte[] Render()
    {
        const float scale = 0.5f;
        // Gives an image of 540 by 960 pixels, with the picture's centre 270 from the left and 288
        // from the top. The height runs to ScreenBottom, so it includes the band below the field.
        var canvas = new Canvas((int)(2 * HalfWidth * scale), (int)((Top - ScreenBottom) * scale), HalfWidth * scale, Top * scale, scale);
        var edge = (0.35f, 0.4f, 0.6f);
        canvas.Line(-HalfWidth + 1, Top, -HalfWidth + 1, Bottom, edge, 0.8f);
        canvas.Line(HalfWidth - 1, Top, HalfWidth - 1, Bottom, edge, 0.8f);
        canvas.Line(-HalfWidth, Bottom, HalfWidth, Bottom, edge, 0.35f, 1f);
        canvas.Circle(CatapultX, CatapultY, CatapultClearance, (0.5f, 0.5f, 0.6f), 0.12f);
        canvas.Circle(CatapultX, CatapultY, 40f, (0.85f, 0.85f, 0.9f), 0.9f);
        foreach (var area in Areas)
        {
            var c = area.Kind == nameof(AreaType.BombsCount) ? (1f, 0.85f, 0.3f) : (0.75f, 0.4f, 1f);
            canvas.Circle(area.X, area.Y, area.Radius, c, 0.18f);
            canvas.Circle(area.X, area.Y, area.Radius, c, 0.8f, 4f);
        }
        canvas.Mesh(Mesh, 0f, 0f, false);
        foreach (var wall in Walls)
        {
            var c = wall.Type switch
            {
                ObstacleType.Sticky => (0.45f, 0.9f, 0.35f),
                ObstacleType.DestructibleSticky => (1f, 0.6f, 0.25f),
                _ => (0.7f, 0.75f, 0.85f),
            };
            // Where a moving wall goes, faintly; where it starts, solid.
            for (int i = 1; i < wall.Poses.Count; i++) canvas.Polygon(wall.Poses[i], c, 0.12f);
            canvas.Polygon(wall.Poses[0], c, 0.95f);
        }
        (float, float, float)[] pairColours = [(0.38f, 0.74f, 1f), (1f, 0.52f, 0.3f), (0.45f, 1f, 0.55f)];
        foreach (var portal in Portals)
        {
            // The colours repeat after three pairs, so pair index 3 shares the colour of pair
            // index 0.
            var c = pairColours[portal.Pair % pairColours.Length];
            canvas.Polygon(portal.Corners, c, 0.85f);
            // Its front, the side a bomb enters by.
            var (fx, fy) = Turn(70f, 0f, portal.Angle);
            // Starts at the portal's offset and runs 70 units forward; the plate ends at 36, so
            // about 34 units stick out and show the facing.
            canvas.Line(portal.X, portal.Y, portal.X + fx, portal.Y + fy, c, 0.9f, 3f);
        }
        foreach (var bubble in Bubbles)
        {
            var c = bubble.Kind switch
            {
                nameof(BoosterType.RedBomb) => (1f, 0.35f, 0.3f),
                nameof(BoosterType.GreenBomb) => (0.4f, 1f, 0.4f),
                nameof(BoosterType.BlueBomb) => (0.35f, 0.6f, 1f),
                nameof(BoosterType.VioletBomb) => (0.8f, 0.4f, 1f),
                nameof(BoosterType.Gem) => (0.3f, 1f, 0.95f),
                _ => (1f, 0.85f, 0.3f),
            };
            canvas.Circle(bubble.X, bubble.Y, bubble.Radius, (0.9f, 0.95f, 1f), 0.25f);
            canvas.Circle(bubble.X, bubble.Y, bubble.Radius * 0.45f, c, 0.95f);
            canvas.Circle(bubble.X, bubble.Y, bubble.Radius, (1f, 1f, 1f), 0.7f, 3f);
        }
        foreach (var bomb in Placed)
        {
            canvas.Circle(bomb.X, bomb.Y, bomb.Radius, (0.1f, 0.45f, 0.15f), 0.95f);
            canvas.Circle(bomb.X, bomb.Y, bomb.Radius, (0.6f, 1f, 0.5f), 0.9f, 4f);
        }
        return canvas.ToPng();
    }

    /// <summary>
    /// Corners run counterclockwise for a positive width and height, and turning keeps that order.
    /// The polygon and disc test relies on it to tell inside from outside, so keep the order when
    /// changing this.
    /// </summary>
    private static (float X, float Y)[] Box(float x, float y, float width, float height, float angle)
    {
        float hw = width * 0.5f, hh = height * 0.5f;
        var corners = new (float X, float Y)[4];
        (float, float)[] local = [(-hw, -hh), (hw, -hh), (hw, hh), (-hw, hh)];
        for (int i = 0; i < 4; i++)
        {
            var (tx, ty) = Turn(local[i].Item1, local[i].Item2, angle);
            corners[i] = (x + tx, y + ty);
        }
        return corners;
    }

    /// <summary>
    /// Positive angles turn counterclockwise with y up: (4, 0) turned by 90 degrees becomes (0, 4).
    /// </summary>
    private static (float X, float Y) Turn(float x, float y, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return (x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));
    }

    /// <summary>
    /// Reads a double before narrowing, because the builder stores doubles (see Offset in Levels)
    /// and a node made in memory from a double does not convert itself to float.
    /// </summary>
    private static float F(JsonNode? n) => (float)(double)n!;

    private static (float X, float Y) V(JsonNode? n) => (F(n!["X"]), F(n["Y"]));

    /// <summary>Overlap tests of convex polygons and discs (separating axes).</summary>
    private static class Geometry
    {
        /// <summary>
        /// Both calls are needed, since the separating direction may be an edge normal of either
        /// shape. The test holds for convex shapes only, which boxes and triangles are.
        /// </summary>
        public static bool Overlap((float X, float Y)[] a, (float X, float Y)[] b) => !Separated(a, b) && !Separated(b, a);

        public static bool Overlap(Disc a, Disc b)
        {
            float dx = a.X - b.X, dy = a.Y - b.Y, r = a.Radius + b.Radius;
            // Comparing squares avoids a square root; the strict comparison lets discs touch
            // without overlapping.
            return dx * dx + dy * dy < r * r;
        }

        public static bool Overlap((float X, float Y)[] polygon, Disc d)
        {
            // Inside, or within the radius of one of the edges.
            bool inside = true;
            for (int i = 0; i < polygon.Length; i++)
            {
                var p = polygon[i];
                var q = polygon[(i + 1) % polygon.Length];
                float ex = q.X - p.X, ey = q.Y - p.Y;
                // Finds how far along the edge the point nearest the disc's centre lies, clamped
                // so that past an end the corner itself is used. For an edge from (0, 0) to (10,
                // 0) and a centre at (14, 3), 140 / 100 is clamped to 1, so the nearest point is
                // (10, 0), at squared distance 25. The lower limit on the divisor avoids dividing
                // by zero on an edge without length.
                float t = Math.Clamp(((d.X - p.X) * ex + (d.Y - p.Y) * ey) / MathF.Max(ex * ex + ey * ey, 1e-6f), 0f, 1f);
                float cx = p.X + ex * t - d.X, cy = p.Y + ey * t - d.Y;
                if (cx * cx + cy * cy < d.Radius * d.Radius) return true;
                // A negative cross product puts the centre to the right of this edge, which is
                // outside for counterclockwise corners. One such edge is enough.
                if (ex * (d.Y - p.Y) - ey * (d.X - p.X) < 0) inside = false;
            }
            // Reached when no edge is within the radius, so this catches a small disc lying wholly
            // within a large polygon.
            return inside;
        }

        // Whether one of a's edge normals separates the two (a's winding either way).
        private static bool Separated((float X, float Y)[] a, (float X, float Y)[] b)
        {
            for (int i = 0; i < a.Length; i++)
            {
                var p = a[i];
                var q = a[(i + 1) % a.Length];
                // The normal is not scaled to length 1, as both shapes are projected on the same
                // one and only the order of the results matters.
                float nx = q.Y - p.Y, ny = p.X - q.X;
                float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
                foreach (var c in a) { float d = c.X * nx + c.Y * ny; minA = MathF.Min(minA, d); maxA = MathF.Max(maxA, d); }
                foreach (var c in b) { float d = c.X * nx + c.Y * ny; minB = MathF.Min(minB, d); maxB = MathF.Max(maxB, d); }
                // Equality counts as separated, so shapes sharing an edge do not overlap. For
                // squares spanning x from 0 to 10 and 10 to 20, the normal (10, 0) gives ranges 0
                // to 100 and 100 to 200, and 100 <= 100 separates them. Checking both directions
                // is what makes the winding irrelevant.
                if (maxA <= minB || maxB <= minA) return true;
            }
            return false;
        }
    }
}
