using Prismfall.Engine;

namespace Prismfall.Platform;

// A stand-in the platform subsystem completes: the least of it that start-up and the splash use.

/// <summary>
/// Chooses the loader picture. The desktop has one portrait size: "Textures/Loader/loader_1080x1920.png" in the
/// streaming assets when it is there, else a drawn one.
/// </summary>
public static class ZNSplashManager
{
    public const string LoaderFormat = "Textures/Loader/loader_{0}x{1}.png";

    private static Texture2D? drawn;

    public static SplashData GetSplashData(bool isUseLandscapeOrientation)
    {
        int width = Screen.ReferenceWidth, height = Screen.ReferenceHeight;
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, LoaderFormat, width, height);
        Texture2D? texture = null;
        if (StreamingAssets.TryReadBytes(path, out var bytes, out _))
        {
            try { texture = Png.Decode(bytes); }
            catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IndexOutOfRangeException)
            {
                Log.Warning($"Loader picture '{path}' is unreadable ({ex.Message}); drawing one instead");
            }
        }
        return new SplashData { texture = texture ?? (drawn ??= DrawLoader()), width = width, height = height };
    }

    // A deep gradient with a prism in the middle, at a quarter of the screen's size.
    private static Texture2D DrawLoader()
    {
        const int w = 270, h = 480;
        var tex = new Texture2D(w, h);
        var a = new System.Numerics.Vector2(135, 330);
        var b = new System.Numerics.Vector2(75, 210);
        var c = new System.Numerics.Vector2(195, 210);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = y / (float)(h - 1);
                var bg = Color.Lerp(new Color(0.05f, 0.04f, 0.12f), new Color(0.16f, 0.07f, 0.28f), t);
                var p = new System.Numerics.Vector2(x + 0.5f, y + 0.5f);
                if (Barycentric(p, a, b, c, out float u, out float v, out float q))
                    bg = new Color(1f, 0.36f, 0.47f) * u + new Color(0.35f, 0.78f, 1f) * v + new Color(1f, 0.86f, 0.35f) * q;
                tex.SetPixel(x, y, Color32.FromColor(bg.WithAlpha(1f)));
            }
        tex.Apply();
        return tex;
    }

    private static bool Barycentric(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c,
        out float u, out float v, out float w)
    {
        float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        u = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
        v = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
        w = 1f - u - v;
        return u >= 0f && v >= 0f && w >= 0f;
    }
}
