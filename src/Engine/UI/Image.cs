/*
 * Turns a sprite or a texture into tinted triangles for the canvas and tells layout groups how
 * large the sprite wants to be. Populate takes the rectangle and the sprite's uv window and picks
 * one path: a plain quad, a 4 by 4 vertex grid for a sliced border, or a partial fill, where
 * DrawFilled crops a quad for straight fills and builds a triangle fan with RayToEdge for radial
 * ones. BorderScale serves both the sliced drawing and the minimum size, so the two agree on the
 * border's thickness. RawImage draws one quad with a uv window of its own.
 */
using System.Numerics;

namespace Prismfall.Engine.UI;

public enum ImageType { Simple = 0, Sliced = 1, Filled = 3 }

public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

/// <summary>
/// A sprite (or a plain rectangle without one) tinted by its colour: stretched (simple), nine-sliced by the sprite's
/// border, or filled part-way by <see cref="FillAmount"/> along an edge or around a corner, an edge or the centre.
/// Fill origins: horizontal left 0 / right 1; vertical bottom 0 / top 1; radial 90 from the corner bottom-left 0,
/// top-left 1, top-right 2, bottom-right 3; radial 180 around the edge bottom 0, left 1, top 2, right 3; radial 360
/// starting at the bottom 0, right 1, top 2, left 3.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>Sprite pixels per canvas unit at pixels-per-unit 100.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public bool PreserveAspect;
    /// <summary>Sliced: draw the middle part too.</summary>
    public bool FillCenter = true;
    public FillMethod FillMethod = FillMethod.Radial360;
    public int FillOrigin;
    public bool FillClockwise = true;
    /// <summary>Sliced: larger values draw the border thinner.</summary>
    public float PixelsPerUnitMultiplier = 1f;
    [SerializeField] private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>The sprite's size in canvas units.</summary>
    public Vector2 NativeSize
    {
        // A sprite 64 pixels wide at 200 pixels per unit is 64 * 100 / 200 = 32 units wide. Zero
        // without a sprite is a stated preferred size of 0 to a layout group, not a missing
        // opinion.
        get
        {
            if (Sprite is null) return Vector2.Zero;
            float k = ReferencePixelsPerUnit / Sprite.PixelsPerUnit;
            return new Vector2(Sprite.Rect.Width * k, Sprite.Rect.Height * k);
        }
    }

    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        // The anchors are brought together first, since SizeDelta is the whole size only when they
        // coincide.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = NativeSize;
    }

    // ---- layout ----

    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }
    /// <summary>
    /// Only a sliced image has a minimum: its two opposite borders, X and Z across or Y and W
    /// upwards, so a group that controls the size leaves room for both.
    /// </summary>
    float ILayoutElement.MinWidth => Type == ImageType.Sliced && Sprite is not null ? (Sprite.Border.X + Sprite.Border.Z) * BorderScale : 0f;
    float ILayoutElement.MinHeight => Type == ImageType.Sliced && Sprite is not null ? (Sprite.Border.Y + Sprite.Border.W) * BorderScale : 0f;
    float ILayoutElement.PreferredWidth => NativeSize.X;
    float ILayoutElement.PreferredHeight => NativeSize.Y;
    float ILayoutElement.FlexibleWidth => -1f;
    float ILayoutElement.FlexibleHeight => -1f;
    int ILayoutElement.LayoutPriority => 0;

    /// <summary>
    /// Canvas units per border pixel. At 200 pixels per unit and a multiplier of 2 it is 100 / 200
    /// / 2 = 0.25, so a border of 16 pixels is drawn 4 units thick. A multiplier of 0 or less
    /// counts as 1, which keeps the division valid.
    /// </summary>
    private float BorderScale => Sprite is null ? 1f
        : ReferencePixelsPerUnit / Sprite.PixelsPerUnit / (PixelsPerUnitMultiplier > 0f ? PixelsPerUnitMultiplier : 1f);

    // ---- drawing ----

    protected internal override void Populate(CanvasDrawContext d)
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var tex = Sprite?.Texture;
        // A sliced image whose sprite has no border and a filled one at 1 need no special
        // geometry, so both drop to the plain quad.
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && Sprite.Border != Vector4.Zero:
                DrawSliced(d, rect, uv, tex);
                break;
            case ImageType.Filled when fillAmount < 1f:
                DrawFilled(d, rect, uv, tex);
                break;
            default:
                if (PreserveAspect && Sprite is not null) rect = FitAspect(rect);
                d.AddRect(rect, uv, Color, tex, Material);
                break;
        }
    }

    /// <summary>
    /// Keeps the full width if the sprite is wider in shape than the rectangle, else the full
    /// height, and splits the leftover by the pivot. A 200 by 100 sprite in a 100 by 100 rectangle
    /// has ratio 2, so its height is 50 and a pivot of 0.5 lifts it by 25.
    /// </summary>
    private Rect FitAspect(Rect r)
    {
        var size = Sprite!.Rect.Size;
        if (size.X <= 0f || size.Y <= 0f) return r;
        float ratio = size.X / size.Y;
        var pivot = RectTransform.Pivot;
        if (ratio > r.Width / r.Height)
        {
            float h = r.Width / ratio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * ratio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private void DrawSliced(CanvasDrawContext d, Rect rect, Rect uv, Texture? tex)
    {
        var s = Sprite!;
        var b = s.Border * BorderScale;
        // A rectangle smaller than its borders shrinks them in proportion.
        float bw = b.X + b.Z, bh = b.Y + b.W;
        if (bw > rect.Width && bw > 0f) { float k = rect.Width / bw; b.X *= k; b.Z *= k; }
        if (bh > rect.Height && bh > 0f) { float k = rect.Height / bh; b.Y *= k; b.W *= k; }
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + b.X, rect.XMax - b.Z, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + b.Y, rect.YMax - b.W, rect.YMax };
        float tw = s.Texture.Width, th = s.Texture.Height;
        // The uv lines use the unscaled border in texels over the texture size, so a border drawn
        // thinner still shows its whole piece of the sprite.
        var sb = s.Border;
        Span<float> us = stackalloc float[] { uv.XMin, uv.XMin + sb.X / tw, uv.XMax - sb.Z / tw, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.YMin, uv.YMin + sb.Y / th, uv.YMax - sb.W / th, uv.YMax };
        int quads = FillCenter ? 9 : 8;
        var v = d.AddTriangles(16, quads * 6, tex, Material, out var idx);
        var col = d.Tint(Color);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                v[y * 4 + x] = new DrawVertex(d.ToPass(new Vector2(xs[x], ys[y])), new Vector2(us[x], vs[y]), col);
        int k2 = 0;
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                // Vertices lie in rows of four, so the one above is 4 further on. The first cell
                // uses 0, 4, 5 and 0, 5, 1.
                int bl = y * 4 + x, br = bl + 1, tl = bl + 4, tr = tl + 1;
                idx[k2++] = bl; idx[k2++] = tl; idx[k2++] = tr;
                idx[k2++] = bl; idx[k2++] = tr; idx[k2++] = br;
            }
        }
    }

    private void DrawFilled(CanvasDrawContext d, Rect rect, Rect uv, Texture? tex)
    {
        if (fillAmount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The uv window is cut by the same fraction as the rectangle, so the sprite is
                // uncovered and not squeezed.
                float w = rect.Width * fillAmount, uw = uv.Width * fillAmount;
                bool fromRight = FillOrigin == 1;
                var r = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                var u = new Rect(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height);
                d.AddRect(r, u, Color, tex, Material);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * fillAmount, uh = uv.Height * fillAmount;
                bool fromTop = FillOrigin == 1;
                var r = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                var u = new Rect(uv.X, fromTop ? uv.YMax - uh : uv.Y, uv.Width, uh);
                d.AddRect(r, u, Color, tex, Material);
                return;
            }
        }
        // Radial: a sector around a centre (the middle, an edge's middle or a corner), clipped to the rectangle.
        int origin = ((FillOrigin % 4) + 4) % 4;
        Vector2 centre;
        float start, span;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                centre = origin switch
                {
                    0 => new Vector2(rect.XMin, rect.YMin),
                    1 => new Vector2(rect.XMin, rect.YMax),
                    2 => new Vector2(rect.XMax, rect.YMax),
                    _ => new Vector2(rect.XMax, rect.YMin),
                };
                start = 90f - 90f * origin;
                span = 90f;
                break;
            case FillMethod.Radial180:
                centre = origin switch
                {
                    0 => new Vector2(rect.Center.X, rect.YMin),
                    1 => new Vector2(rect.XMin, rect.Center.Y),
                    2 => new Vector2(rect.Center.X, rect.YMax),
                    _ => new Vector2(rect.XMax, rect.Center.Y),
                };
                start = 180f - 90f * origin;
                span = 180f;
                break;
            default:
                centre = rect.Center;
                start = -90f + 90f * origin;
                span = 360f;
                break;
        }
        // Clockwise turns the angle down from the start; counter-clockwise sweeps the same range from its other end.
        float dir = -1f;
        if (!FillClockwise)
        {
            // Radial 90 from the bottom left runs from 90 down to 0; counter-clockwise it starts
            // at 0 and climbs to 90. A full circle has no other end, so its start stays.
            if (span < 360f) start -= span;
            dir = 1f;
        }
        float sweep = span * fillAmount;
        // The centre, the start point, up to four corners and the end point make seven at the
        // most.
        Span<Vector2> pts = stackalloc Vector2[8];
        Span<float> rel = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int n = 0;
        pts[n++] = centre;
        pts[n++] = RayToEdge(rect, centre, start);
        corners[0] = new Vector2(rect.XMin, rect.YMin);
        corners[1] = new Vector2(rect.XMin, rect.YMax);
        corners[2] = new Vector2(rect.XMax, rect.YMax);
        corners[3] = new Vector2(rect.XMax, rect.YMin);
        int inside = 0;
        Span<Vector2> hit = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var off = corners[i] - centre;
            // For radial 90 the centre is itself a corner and has no angle to sort by.
            if (off.LengthSquared() < 1e-6f) continue;
            float a = MathF.Atan2(off.Y, off.X) * MathUtil.Rad2Deg;
            // Degrees from the start in the direction of the sweep, brought into 0 to 360. With
            // start 90 going clockwise, a corner at 45 gives (45 - 90) * -1 = 45.
            float r = ((a - start) * dir % 360f + 360f) % 360f;
            // A corner at either end of the sweep coincides with a point RayToEdge gives and would
            // only add a triangle without area.
            if (r <= 1e-3f || r >= sweep - 1e-3f) continue;
            int j = inside++;
            // Insertion sort by angle: the outline has to follow the sweep, or the fan's triangles
            // would overlap.
            while (j > 0 && rel[j - 1] > r) { rel[j] = rel[j - 1]; hit[j] = hit[j - 1]; j--; }
            rel[j] = r;
            hit[j] = corners[i];
        }
        for (int i = 0; i < inside; i++) pts[n++] = hit[i];
        pts[n++] = RayToEdge(rect, centre, start + dir * sweep);

        // A fan of n points around point 0 has n - 2 triangles. A radial 90 at 0.75 on a square
        // has the centre, the start, one corner and the end, so two triangles.
        var v = d.AddTriangles(n, (n - 2) * 3, tex, Material, out var idx);
        var col = d.Tint(Color);
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var t = new Vector2(uv.X + (p.X - rect.X) / rect.Width * uv.Width, uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height);
            v[i] = new DrawVertex(d.ToPass(p), t, col);
        }
        for (int i = 1, k = 0; i < n - 1; i++)
        {
            idx[k++] = 0; idx[k++] = i; idx[k++] = i + 1;
        }
    }

    /// <summary>
    /// Takes the nearest crossing of the ray with the sides it heads for. Components near zero are
    /// left out: at 90 degrees the float cosine can be a tiny nonzero number, and with the centre
    /// on that side the distance of 0 would collapse the point onto the centre. The clamp at the
    /// end trims rounding.
    /// </summary>
    private static Vector2 RayToEdge(Rect r, Vector2 c, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float t = float.MaxValue;
        if (dx > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, (r.XMin - c.X) / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, (r.YMin - c.Y) / dy);
        if (t == float.MaxValue) t = 0f;
        var p = new Vector2(c.X + dx * t, c.Y + dy * t);
        return new Vector2(Math.Clamp(p.X, r.XMin, r.XMax), Math.Clamp(p.Y, r.YMin, r.YMax));
    }
}

/// <summary>A texture (a render texture too) drawn over the rectangle, with a uv window.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;
    public Rect UvRect = new(0, 0, 1, 1);

    protected internal override void Populate(CanvasDrawContext d)
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        d.AddRect(rect, UvRect, Color, Texture, Material);
    }
}
