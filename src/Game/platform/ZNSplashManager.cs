using System.Globalization;
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Platform;

/// <summary>
/// Picks the loader picture that best fits the screen and loads it. An empty list shows no splash; a listed picture
/// that cannot be read is drawn instead (a deep gradient with a prism), so the loader still shows.
/// </summary>
public static class ZNSplashManager
{
    public const string LoaderFolder = "Textures/Loader";

    private static Texture2D? drawn;
    private static Task<Texture2D>? drawnAhead;

    static ZNSplashManager() => World.Disposed += _ => drawn = null;

    /// <summary>The orientation argument has no effect.</summary>
    public static SplashData GetSplashData(bool isUseLandscapeOrientation)
    {
        _ = isUseLandscapeOrientation;
        var screen = new Vector2(Screen.Height, Screen.Width);
        var infos = ZNSplashSettings.SplashInfos;
        if (infos.Count == 0) return new SplashData();
        var info = GetBestFitSplashScreen(screen, infos);
        var path = LoaderFolder + "/loader_" + info.width.ToString(CultureInfo.InvariantCulture) + "x" + info.height.ToString(CultureInfo.InvariantCulture) + ".png";
        var texture = Load(path) ?? (drawn ??= Interlocked.Exchange(ref drawnAhead, null)?.Result ?? DrawLoader());
        return Fit(texture, Screen.Width, Screen.Height);
    }

    /// <summary>The program's start paints the drawn loader on a worker, so the first frame does not (taken once).</summary>
    public static void DrawAhead() => drawnAhead ??= Task.Run(DrawLoader);

    /// <summary>The image's scale to the screen, so that one side fits exactly and the other fits or overflows.</summary>
    public static SplashData Fit(Texture2D texture, float screenWidth, float screenHeight)
    {
        float scale = texture.Width / screenWidth;
        if (texture.Height / scale < screenHeight) scale = scale * (texture.Height / scale) / screenHeight;
        return new SplashData
        {
            texture = texture,
            needRotate = false,
            pixelsPerMeter = scale,
            newResolution = new Vector2(texture.Width / scale, texture.Height / scale),
        };
    }

    /// <summary>
    /// The entry of the screen's aspect ratio closest in size; with none of that ratio, the closest ratio. The list is
    /// sorted in place by the distance of its ratio from the screen's.
    /// </summary>
    public static SplashInfo GetBestFitSplashScreen(Vector2 screenSize, List<SplashInfo> infosArray)
    {
        float longSide = MathF.Max(screenSize.X, screenSize.Y), shortSide = MathF.Min(screenSize.X, screenSize.Y);
        float aspect = shortSide <= 0f ? 0f : longSide / shortSide;
        infosArray.Sort((a, b) => CompareAspectRatio(aspect, a).CompareTo(CompareAspectRatio(aspect, b)));
        SplashInfo? pick = null;
        float best = float.PositiveInfinity;
        foreach (var info in infosArray)
        {
            if (MathF.Abs(info.AspectRatio - aspect) >= 1e-6f * MathF.Max(info.AspectRatio, aspect)) continue;
            float distance = MathF.Abs(longSide - Math.Max(info.width, info.height)) + MathF.Abs(shortSide - Math.Min(info.width, info.height));
            if (distance < best)
            {
                best = distance;
                pick = info;
            }
        }
        pick ??= infosArray[0];
        CustomDebug.Log("Loaded splash: " + pick.splashName + " : " + screenSize);
        return pick;
    }

    /// <summary>The smallest (or largest) entry, one that is smaller (larger) on both sides than the pick so far.</summary>
    public static SplashInfo? GetBoundaryInfo(bool isGetMin, List<SplashInfo> infosArray)
    {
        if (infosArray.Count == 0) return null;
        var pick = infosArray[0];
        foreach (var info in infosArray)
        {
            bool smaller = info.height < pick.height && info.width < pick.width;
            bool larger = info.height > pick.height && info.width > pick.width;
            if (isGetMin ? smaller : larger) pick = info;
        }
        return pick;
    }

    public static float CompareAspectRatio(float screenAspectRation, SplashInfo info) => MathF.Abs(screenAspectRation - info.AspectRatio);

    private static Texture2D? Load(string path)
    {
        if (!StreamingAssets.TryReadBytes(path, out var bytes, out _)) return null;
        try { return Png.Decode(bytes); }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Loader picture '{path}' is unreadable ({ex.Message}); drawing one instead");
            return null;
        }
    }

    // A deep gradient with a prism in the middle, at a quarter of the screen's size.
    private static Texture2D DrawLoader()
    {
        const int w = 270, h = 480;
        var tex = new Texture2D(w, h);
        var a = new Vector2(135, 330);
        var b = new Vector2(75, 210);
        var c = new Vector2(195, 210);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = y / (float)(h - 1);
                var bg = Color.Lerp(new Color(0.05f, 0.04f, 0.12f), new Color(0.16f, 0.07f, 0.28f), t);
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (Barycentric(p, a, b, c, out float u, out float v, out float q))
                    bg = new Color(1f, 0.36f, 0.47f) * u + new Color(0.35f, 0.78f, 1f) * v + new Color(1f, 0.86f, 0.35f) * q;
                tex.SetPixel(x, y, Color32.FromColor(bg.WithAlpha(1f)));
            }
        tex.Apply();
        return tex;
    }

    private static bool Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out float u, out float v, out float w)
    {
        float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        u = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
        v = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
        w = 1f - u - v;
        return u >= 0f && v >= 0f && w >= 0f;
    }
}
