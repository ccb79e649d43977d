/*
 * Holds the plane geometry for picture shapes: Outlines makes point lists, and Ring wraps such a
 * list as a closed outline that can be measured and resampled. No list repeats its first point to
 * close itself; loops over a ring join the last point to the first. Ring puts its points in
 * counter-clockwise order (Y up) and works out its box once, in the constructor, so the points
 * must not be changed afterwards. Sample splits the outline at its sharp corners and lets
 * SampleChain space points evenly between them.
 */
namespace Prismfall.ContentBuilder;

/// <summary>2D point in doubles: the builder does all its geometry in doubles and rounds only the output.</summary>
public readonly record struct P2(double X, double Y)
{
    public static P2 operator +(P2 a, P2 b) => new(a.X + b.X, a.Y + b.Y);
    public static P2 operator -(P2 a, P2 b) => new(a.X - b.X, a.Y - b.Y);
    public static P2 operator *(P2 a, double f) => new(a.X * f, a.Y * f);
    public double Length => Math.Sqrt(X * X + Y * Y);
    public static double Dot(P2 a, P2 b) => a.X * b.X + a.Y * b.Y;
    /// <summary>
    /// Positive when b lies counter-clockwise from a: (1,0) with (0,1) gives 1. Signed areas and
    /// the turn angles rest on this sign.
    /// </summary>
    public static double Cross(P2 a, P2 b) => a.X * b.Y - a.Y * b.X;
    /// <summary>
    /// Turns counter-clockwise about the origin, so outline makers rotate first and add the center
    /// afterwards.
    /// </summary>
    public P2 Rotate(double degrees)
    {
        double r = degrees * Math.PI / 180.0, c = Math.Cos(r), s = Math.Sin(r);
        return new P2(X * c - Y * s, X * s + Y * c);
    }
}

/// <summary>A closed outline (a simple polygon, drawn finely enough that curves look round).</summary>
public sealed class Ring
{
    /// <summary>
    /// Keeps the list it is given and may reverse it in place, so the caller's own list can change
    /// order and is shared with the ring from then on.
    /// </summary>
    public Ring(List<P2> points)
    {
        if (SignedArea(points) < 0) points.Reverse();
        Points = points;
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y);
        }
        Min = new P2(minX, minY);
        Max = new P2(maxX, maxY);
    }

    public List<P2> Points { get; }
    public double Perimeter
    {
        get
        {
            double length = 0;
            // j trails i by one and starts at the last point, so the closing edge is counted too.
            // The loops in SignedArea and SignedDistance work the same way.
            for (int i = 0, j = Points.Count - 1; i < Points.Count; j = i++) length += (Points[i] - Points[j]).Length;
            return length;
        }
    }
    public P2 Min { get; }
    public P2 Max { get; }

    /// <summary>
    /// Half the sum of the cross products along the edges: positive for counter-clockwise order,
    /// negative for clockwise. The unit square from (0,0) through (1,0), (1,1) and (0,1) sums to 2
    /// and gives 1.
    /// </summary>
    public static double SignedArea(List<P2> pts)
    {
        double a = 0;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++) a += P2.Cross(pts[j], pts[i]);
        return a * 0.5;
    }

    /// <summary>Negative inside, positive outside, the distance to the outline.</summary>
    public double SignedDistance(P2 p)
    {
        double best = double.MaxValue;
        bool inside = false;
        var pts = Points;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            // Counts edges crossed by a ray from p towards larger X; an odd count means inside.
            // Comparing with > on both ends counts a vertex level with p once for a passing
            // outline, and also ensures a.Y and b.Y differ before the division.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
            best = Math.Min(best, SegmentDistanceSquared(p, a, b));
        }
        double d = Math.Sqrt(best);
        return inside ? -d : d;
    }

    /// <summary>A lower bound of the distance from p to the ring's box (0 inside the box).</summary>
    public double BoxDistance(P2 p)
    {
        // At most one side is positive per axis: with a box from 0 to 10, X = 13 gives 3 and X = 4
        // gives 0.
        double dx = Math.Max(Math.Max(Min.X - p.X, 0), p.X - Max.X);
        double dy = Math.Max(Math.Max(Min.Y - p.Y, 0), p.Y - Max.Y);
        return Math.Sqrt(dx * dx + dy * dy);
    }

    public static double SegmentDistanceSquared(P2 p, P2 a, P2 b)
    {
        var ab = b - a;
        var ap = p - a;
        double len2 = P2.Dot(ab, ab);
        // Clamping keeps the nearest point on the segment: for a = (0,0), b = (4,0), p = (5,3), t
        // is 1.25, becomes 1, and the result is 1 + 9 = 10. A segment of no length uses t = 0, the
        // distance to a.
        double t = len2 > 0 ? Math.Clamp(P2.Dot(ap, ab) / len2, 0, 1) : 0;
        var q = a + ab * t - p;
        return P2.Dot(q, q);
    }

    /// <summary>
    /// Points along the outline about <paramref name="spacing"/> apart, keeping sharp corners exactly (a star's tips, a
    /// crown's points) so outer edges stay crisp. Consecutive samples form the returned chain segments.
    /// </summary>
    public List<P2> Sample(double spacing, double cornerDegrees = 35)
    {
        var pts = Points;
        int n = pts.Count;
        // The turn at each point measured over a short stretch either side, so a corner rounded off over a few
        // fine points still counts as one corner (at its sharpest point).
        double reach = spacing * 0.3;
        var turn = new double[n];
        // cum[i] is the length along the outline from point 0 to point i; the extra last entry
        // includes the closing edge and so is the perimeter.
        var cum = new double[n + 1];
        for (int i = 0; i < n; i++) cum[i + 1] = cum[i] + (pts[(i + 1) % n] - pts[i]).Length;
        double perimeter = cum[n];
        for (int i = 0; i < n; i++)
        {
            var a = Walk(i, -reach);
            var c = Walk(i, reach);
            var u = pts[i] - a;
            var v = c - pts[i];
            // The angle between the stretch arriving and the stretch leaving: 0 on a straight
            // line, 90 at a square's corner. The absolute value makes inward corners count like
            // outward ones.
            turn[i] = Math.Abs(Math.Atan2(P2.Cross(u, v), P2.Dot(u, v))) * 180 / Math.PI;
        }
        var corners = new List<int>();
        for (int i = 0; i < n; i++)
        {
            if (turn[i] <= cornerDegrees) continue;
            bool peak = true;
            for (int k = 1; k < n && peak; k++)
            {
                int j = (i + k) % n;
                double d = cum[j] - cum[i];
                // The neighbor lies past the start of the list: with a perimeter of 100, going
                // from 98 to 1 gives -97, which becomes 3.
                if (d < 0) d += perimeter;
                if (d > reach) break;
                if (turn[j] > turn[i]) peak = false;
            }
            for (int k = 1; k < n && peak; k++)
            {
                int j = (i - k + n) % n;
                double d = cum[i] - cum[j];
                if (d < 0) d += perimeter;
                if (d > reach) break;
                // Here an equal turn also disqualifies, while the forward search needs a greater
                // one. Of two equally sharp points within reach, only the earlier along the
                // outline can remain, so one corner is not taken twice.
                if (turn[j] >= turn[i]) peak = false;
            }
            if (peak) corners.Add(i);
        }

        // Follows the outline from a point, backwards for a negative distance, and interpolates
        // within the edge where the distance runs out. The guard stops it after n edges if the
        // distance is longer than the outline.
        P2 Walk(int from, double distance)
        {
            int step = distance < 0 ? -1 : 1;
            double left = Math.Abs(distance);
            int i = from;
            for (int guard = 0; guard < n; guard++)
            {
                int j = (i + step + n) % n;
                double len = (pts[j] - pts[i]).Length;
                if (len >= left) return pts[i] + (pts[j] - pts[i]) * (len > 0 ? left / len : 0);
                left -= len;
                i = j;
            }
            return pts[i];
        }
        var result = new List<P2>();
        if (corners.Count == 0)
        {
            // A smooth closed curve: even spacing all round.
            SampleChain(0, n, spacing, result, closed: true);
            return result;
        }
        for (int k = 0; k < corners.Count; k++)
        {
            int start = corners[k];
            // The last chain runs past the end of the list to the first corner: with 100 points
            // and corners 10 and 60, the chains are 10 to 60 and 60 to 110. A single corner gives
            // one chain all the way round.
            int end = k + 1 < corners.Count ? corners[k + 1] : corners[0] + n;
            SampleChain(start, end, spacing, result, closed: false);
        }
        return result;
    }

    /// <summary>
    /// Adds the start point and evenly spaced points after it, but not the end point, which the
    /// next chain adds as its start. Indexes may exceed n and are wrapped by the modulo.
    /// </summary>
    private void SampleChain(int start, int end, double spacing, List<P2> output, bool closed)
    {
        var pts = Points;
        int n = pts.Count;
        double length = 0;
        for (int i = start; i < end; i++) length += (pts[(i + 1) % n] - pts[i % n]).Length;
        // Rounding to whole segments stretches or shrinks the spacing to fit: length 10 at spacing
        // 3 gives 3 steps of 3.33. The minimum of 1 keeps the corner of a very short chain.
        int segments = Math.Max(1, (int)Math.Round(length / spacing));
        double step = length / segments;
        output.Add(pts[start % n]);
        double walked = 0, next = step;
        int produced = 1;
        for (int i = start; i < end && produced < segments; i++)
        {
            var a = pts[i % n];
            var b = pts[(i + 1) % n];
            double len = (b - a).Length;
            // One long edge can take several points, hence a loop. The small tolerance keeps a
            // point that falls on an edge's end from being missed through rounding.
            while (produced < segments && next <= walked + len + 1e-9)
            {
                double t = len > 0 ? (next - walked) / len : 0;
                output.Add(a + (b - a) * t);
                produced++;
                next += step;
            }
            walked += len;
        }
        _ = closed;
    }
}

/// <summary>Outline makers for the source shapes.</summary>
public static class Outlines
{
    /// <summary>Point count for a curve of this length: fine enough that the curve looks round at any zoom the game uses.</summary>
    private static int Fine(double length) => Math.Clamp((int)Math.Ceiling(length / 2.0), 24, 2000);

    public static List<P2> Ellipse(P2 center, double rx, double ry, double rotation)
    {
        // Uses the circle of the larger radius as the length: radius 50 gives about 314, so 158
        // points.
        int n = Fine(2 * Math.PI * Math.Max(rx, ry));
        var pts = new List<P2>(n);
        for (int i = 0; i < n; i++)
        {
            double t = 2 * Math.PI * i / n;
            pts.Add(new P2(rx * Math.Cos(t), ry * Math.Sin(t)).Rotate(rotation) + center);
        }
        return pts;
    }

    public static List<P2> RoundedRect(P2 center, double w, double h, double radius, double rotation)
    {
        // The radius cannot pass half the shorter side: a 40 by 20 box with radius 15 gets 10, and
        // its short ends become half circles.
        radius = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        var pts = new List<P2>();
        double hx = w / 2 - radius, hy = h / 2 - radius;
        // Centers of the corner arcs, counter-clockwise from the lower right. The order must match
        // a0, which starts the arcs at -90, 0, 90 and 180 degrees.
        var corners = new[] { new P2(hx, -hy), new P2(hx, hy), new P2(-hx, hy), new P2(-hx, -hy) };
        for (int k = 0; k < 4; k++)
        {
            double a0 = -90 + 90 * k;
            // A square corner needs one point; an arc of radius 0 would stack many on the same
            // spot.
            if (radius <= 0)
            {
                pts.Add(corners[k] + new P2(0, 0));
                continue;
            }
            int steps = Math.Max(4, Fine(Math.PI * radius / 2));
            for (int i = 0; i <= steps; i++)
            {
                double a = (a0 + 90.0 * i / steps) * Math.PI / 180;
                pts.Add(corners[k] + new P2(radius * Math.Cos(a), radius * Math.Sin(a)));
            }
        }
        return pts.Select(p => p.Rotate(rotation) + center).ToList();
    }

    /// <summary>
    /// Outer and inner points alternate, starting with a tip straight up at rotation 0. Five points
    /// make ten vertices, 36 degrees apart.
    /// </summary>
    public static List<P2> Star(P2 center, double outer, double inner, int points, double rotation)
    {
        var pts = new List<P2>();
        for (int i = 0; i < points * 2; i++)
        {
            double r = i % 2 == 0 ? outer : inner;
            double a = (90 + rotation + 180.0 * i / points) * Math.PI / 180;
            pts.Add(new P2(center.X + r * Math.Cos(a), center.Y + r * Math.Sin(a)));
        }
        return pts;
    }

    public static List<P2> Heart(P2 center, double size, double rotation)
    {
        int n = Fine(size * 3.2);
        var pts = new List<P2>(n);
        for (int i = 0; i < n; i++)
        {
            double t = 2 * Math.PI * i / n;
            double x = 16 * Math.Pow(Math.Sin(t), 3);
            double y = 13 * Math.Cos(t) - 5 * Math.Cos(2 * t) - 2 * Math.Cos(3 * t) - Math.Cos(4 * t);
            // x runs from -16 to 16, so dividing by 32 makes the width equal to size. y runs from
            // -17 to about 12, and adding 2.5 centers it. The points come out clockwise; Ring
            // reverses them.
            pts.Add(new P2(x, y + 2.5) * (size / 32.0));
        }
        // The parametric curve doubles back on itself at the top notch and the tip: drop repeats.
        var clean = new List<P2>();
        foreach (var p in pts)
            if (clean.Count == 0 || (p - clean[^1]).Length > 1e-6) clean.Add(p);
        return clean.Select(p => p.Rotate(rotation) + center).ToList();
    }

    /// <summary>A capsule: the segment a-b thickened to width, with round ends.</summary>
    public static List<P2> Capsule(P2 a, P2 b, double width)
    {
        double r = width / 2;
        var d = b - a;
        // Equal end points give an angle of 0, and the two half circles then form a full circle.
        double angle = Math.Atan2(d.Y, d.X) * 180 / Math.PI;
        int steps = Math.Max(6, Fine(Math.PI * r));
        var pts = new List<P2>();
        for (int i = 0; i <= steps; i++)
        {
            double t = (angle - 90 + 180.0 * i / steps) * Math.PI / 180;
            pts.Add(b + new P2(r * Math.Cos(t), r * Math.Sin(t)));
        }
        // The second half circle carries on from the opposite side, so the straight sides are
        // simply the edges joining the two arcs.
        for (int i = 0; i <= steps; i++)
        {
            double t = (angle + 90 + 180.0 * i / steps) * Math.PI / 180;
            pts.Add(a + new P2(r * Math.Cos(t), r * Math.Sin(t)));
        }
        return pts;
    }

    /// <summary>Corner cutting: each pass rounds the polygon a little more (a few passes make soft organic shapes).</summary>
    public static List<P2> Smooth(List<P2> pts, int passes)
    {
        // Each edge is replaced by its points at one and three quarters, so an edge from 0 to 8
        // gives 2 and 6 and the old corner disappears. The count doubles per pass: 4 points become
        // 32 after three. With no passes the caller's own list is returned.
        for (int pass = 0; pass < passes; pass++)
        {
            var next = new List<P2>(pts.Count * 2);
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Count];
                next.Add(a * 0.75 + b * 0.25);
                next.Add(a * 0.25 + b * 0.75);
            }
            pts = next;
        }
        return pts;
    }
}
