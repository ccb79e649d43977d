using Raylib_cs;

namespace Prismfall.Engine.Raylib;

/// <summary>
/// A texture's smaller levels made here, each texel the mean of the two-by-two block above it, and uploaded with the
/// first. The software GL makes the same bytes on its own, but the first time it does so costs some hundred
/// milliseconds of setting up, all of it on the window's first frame (the font atlas is the only texture with levels).
/// </summary>
public static class TextureMipmaps
{
    /// <summary>How many levels a texture of this size has, down to one texel.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        for (; width > 1 || height > 1; n++)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return n;
    }

    /// <summary>
    /// Every level one after another, the first a copy of <paramref name="top"/>: texels of <paramref name="channels"/>
    /// bytes, rows tightly packed. A side already one texel long is kept, and its blocks are one texel along it.
    /// </summary>
    public static byte[] Chain(ReadOnlySpan<byte> top, int width, int height, int channels, out int levels)
    {
        levels = LevelCount(width, height);
        long size = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            size += (long)w * h * channels;
        var all = new byte[size];
        top[..(width * height * channels)].CopyTo(all);
        int from = 0, to = width * height * channels;
        for (int l = 1, w = width, h = height; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dx = w > 1 ? 1 : 0, dy = h > 1 ? 1 : 0;
            for (int y = 0; y < nh; y++)
            {
                int row0 = from + (y << dy) * w * channels, row1 = row0 + dy * w * channels;
                int outRow = to + y * nw * channels;
                for (int x = 0; x < nw; x++)
                {
                    int a = (x << dx) * channels, b = a + dx * channels;
                    for (int c = 0; c < channels; c++)
                    {
                        // Across, then down, each halving rounded up: what the software GL's filter gives, to the byte.
                        int h1 = (all[row0 + a + c] + all[row0 + b + c] + 1) >> 1, h2 = (all[row1 + a + c] + all[row1 + b + c] + 1) >> 1;
                        all[outRow + x * channels + c] = (byte)((h1 + h2 + 1) >> 1);
                    }
                }
            }
            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }
        return all;
    }

    /// <summary>
    /// Gives <paramref name="texture"/> its levels: read back, made here and uploaded as a new texture in its place.
    /// A format whose texels are not whole bytes is left to the GL.
    /// </summary>
    public static unsafe void Generate(ref Raylib_cs.Texture2D texture)
    {
        int texel = Raylib_cs.Raylib.GetPixelDataSize(1, 1, texture.Format);
        var image = texel > 0 ? Raylib_cs.Raylib.LoadImageFromTexture(texture) : default;
        if (image.Data == null || image.Width != texture.Width || image.Height != texture.Height || image.Format != texture.Format)
        {
            if (image.Data != null) Raylib_cs.Raylib.UnloadImage(image);
            Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
            return;
        }
        var chain = Chain(new ReadOnlySpan<byte>(image.Data, texture.Width * texture.Height * texel), texture.Width, texture.Height, texel, out int levels);
        Raylib_cs.Raylib.UnloadImage(image);
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, texture.Format, levels);
        if (id == 0)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
            return;
        }
        Rlgl.UnloadTexture(texture.Id);
        texture.Id = id;
        texture.Mipmaps = levels;
    }
}
