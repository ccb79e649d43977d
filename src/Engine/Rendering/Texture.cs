namespace Prismfall.Engine.Rendering;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// Anything a draw can sample. The backend keeps its own GPU copy in <see cref="BackendHandle"/> and refreshes it when
/// <see cref="Version"/> moves.
/// </summary>
public abstract class Texture : Asset
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped when the pixels change; the backend re-uploads.</summary>
    public long Version { get; protected set; }

    /// <summary>The backend's GPU object for this texture (opaque to the engine).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>True when the pixels' first row is the bottom of the picture (what a GPU render target holds).</summary>
    public virtual bool BottomUp => false;
}

/// <summary>
/// A texture with pixels on the CPU: RGBA, 8 bits a channel, rows from the top of the picture down (as image files
/// store them). <see cref="GetPixel"/> and <see cref="SetPixel"/> take y from the bottom, like uvs.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgbaTopDown) : this(width, height)
    {
        if (rgbaTopDown.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size");
        pixels = rgbaTopDown;
    }

    /// <summary>RGBA bytes, rows top-down. Edit then call <see cref="Apply"/>.</summary>
    public byte[] Pixels => pixels;

    public void Apply() => Version++;

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = ((Height - 1 - y) * Width + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = ((Height - 1 - y) * Width + x) * 4;
        pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B; pixels[i + 3] = c.A;
    }

    private static Texture2D? white;

    /// <summary>A 1×1 white texture: what untextured draws sample.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (white is null)
            {
                white = new Texture2D(1, 1) { Name = "White", FilterMode = FilterMode.Point };
                Array.Fill(white.pixels, (byte)255);
            }
            return white;
        }
    }
}

/// <summary>A texture that cameras draw into and blits write to.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size");
        Width = width;
        Height = height;
        Depth = depth;
    }

    public int Depth { get; }

    public override bool BottomUp => true;

    /// <summary>Counts the passes that drew into it (tests and the recorder read it).</summary>
    public int RenderCount { get; internal set; }

    internal void MarkRendered() { RenderCount++; Version++; }

    /// <summary>Frees the GPU copy (the backend does it when it sees the handle dropped).</summary>
    public void Release() => Released = true;

    public bool Released { get; private set; }
}
