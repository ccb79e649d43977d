using System.Numerics;

namespace Prismfall.Engine.Rendering;

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>Quads for sprites: simple (one quad) and sliced (nine, the border kept at its size). The UI draws with it too.</summary>
public static class SpriteGeometry
{
    /// <summary>
    /// A sprite stretched over <paramref name="rect"/> (in <paramref name="localToPass"/>'s space); sliced keeps the
    /// border at <paramref name="borderScale"/> units per sprite pixel, shrinking it when the rectangle is too small.
    /// </summary>
    public static void Add(RenderContext ctx, Sprite? sprite, Rect rect, SpriteDrawMode mode, float borderScale, bool flipX, bool flipY,
        Color32 color, in Matrix4x4 localToPass, Material? material, in DrawKeys keys, object? source)
    {
        var tex = sprite?.Texture ?? material?.MainTexture ?? Texture2D.WhiteTexture;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (flipX) uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        if (flipY) uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        var border = sprite?.Border ?? Vector4.Zero;
        if (mode == SpriteDrawMode.Simple || sprite is null || border == Vector4.Zero)
        {
            ctx.AddRect(rect, localToPass, uv, color, material, tex, keys, source);
            return;
        }

        // Border in local units (left, bottom, right, top), shrunk evenly when the rectangle cannot hold it.
        float l = border.X * borderScale, b = border.Y * borderScale, r = border.Z * borderScale, t = border.W * borderScale;
        float sx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        float sy = b + t > rect.Height && b + t > 0 ? rect.Height / (b + t) : 1f;
        l *= sx; r *= sx; b *= sy; t *= sy;
        if (flipX) (l, r) = (r, l);
        if (flipY) (b, t) = (t, b);
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + b, rect.YMax - t, rect.YMax };
        var px = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> us = stackalloc float[] { px.X / tw, (px.X + border.X) / tw, (px.XMax - border.Z) / tw, px.XMax / tw };
        Span<float> vs = stackalloc float[] { px.Y / th, (px.Y + border.Y) / th, (px.YMax - border.W) / th, px.YMax / th };
        if (flipX) { us.Reverse(); }
        if (flipY) { vs.Reverse(); }

        var v = ctx.AddTriangles(material, tex, 16, 54, keys, source, out var idx);
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
                v[j * 4 + i] = new DrawVertex(Vector3.Transform(new Vector3(xs[i], ys[j], 0), localToPass), new Vector2(us[i], vs[j]), color);
        int k = 0;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                int a = j * 4 + i;
                idx[k++] = a; idx[k++] = a + 4; idx[k++] = a + 5;
                idx[k++] = a; idx[k++] = a + 5; idx[k++] = a + 1;
            }
    }
}

/// <summary>Draws a sprite in the world: its size in world units (pixels / pixels per unit) or <see cref="Size"/> when sliced.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool flipX;
    [SerializeField] private bool flipY;
    [SerializeField] private SpriteDrawMode drawMode;
    [SerializeField] private Vector2 size = Vector2.One;

    public Sprite? Sprite { get => sprite; set { sprite = value; if (value is not null && drawMode == SpriteDrawMode.Simple) size = value.Size; } }
    public Color Color { get => color; set => color = value; }
    public bool FlipX { get => flipX; set => flipX = value; }
    public bool FlipY { get => flipY; set => flipY = value; }
    public SpriteDrawMode DrawMode { get => drawMode; set => drawMode = value; }

    /// <summary>Drawn size in world units (sliced); simple sprites draw at their own size.</summary>
    public Vector2 Size { get => drawMode == SpriteDrawMode.Simple && sprite is not null ? sprite.Size : size; set => size = value; }

    private Rect LocalRect
    {
        get
        {
            var s = Size;
            var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public override Bounds Bounds => WorldBounds(LocalRect, Transform.LocalToWorldMatrix);

    private static Bounds WorldBounds(Rect local, in Matrix4x4 localToWorld)
        => new Bounds(new Vector3(local.Center, 0), new Vector3(local.Width, local.Height, 0)).Transformed(localToWorld);

    // One look at the transform for both the view test and the draw.
    internal override bool EmitIfVisible(RenderContext ctx)
    {
        var m = Transform.LocalToWorldMatrix;
        var r = LocalRect;
        if (!ctx.IsInView(WorldBounds(r, m))) return false;
        Draw(ctx, m, r);
        return true;
    }

    protected internal override void Emit(RenderContext ctx) => Draw(ctx, Transform.LocalToWorldMatrix, LocalRect);

    private void Draw(RenderContext ctx, in Matrix4x4 m, Rect localRect)
    {
        if (sprite is null || color.A <= 0f) return;
        SpriteGeometry.Add(ctx, sprite, localRect, drawMode, 1f / sprite.PixelsPerUnit, flipX, flipY, color, m, EffectiveMaterial,
            Keys(ctx, m.Translation), this);
    }
}
