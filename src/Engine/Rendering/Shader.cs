namespace Prismfall.Engine.Rendering;

public enum BlendMode { Alpha, Additive, Premultiplied, Opaque }

/// <summary>
/// A GPU program by name. The engine only knows the name, its number of passes and its file under
/// content/Resources/Shaders (the backend compiles "{File}.vs" and "{File}.fs", or "{File}.{pass}.fs" for pass n > 0).
/// </summary>
public sealed class Shader : Asset
{
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    private Shader(string name, string file, int passCount, BlendMode blend)
    {
        Name = name;
        File = file;
        PassCount = passCount;
        DefaultBlend = blend;
    }

    public string File { get; }
    public int PassCount { get; }
    public BlendMode DefaultBlend { get; }

    // Our own programs (content/Resources/Shaders).
    public const string UnlitName = "Prismfall/Unlit";
    public const string LineGradientName = "Prismfall/LineGradient";
    public const string GlowName = "Prismfall/Glow";
    public const string ShineName = "Prismfall/Shine";
    public const string RadialBackgroundName = "Prismfall/RadialBackground";
    public const string ParticleFadeName = "Prismfall/ParticleFade";
    public const string BlurName = "Prismfall/Blur";
    public const string GridLineName = "Prismfall/GridLine";
    public const string GridGlowName = "Prismfall/GridGlow";

    static Shader()
    {
        Add(UnlitName, "unlit", 1, BlendMode.Alpha);
        Add(LineGradientName, "line_gradient", 1, BlendMode.Alpha);
        Add(GlowName, "glow", 1, BlendMode.Additive);
        Add(ShineName, "shine", 1, BlendMode.Alpha);
        Add(RadialBackgroundName, "radial_background", 1, BlendMode.Alpha);
        Add(ParticleFadeName, "particle_fade", 1, BlendMode.Alpha);
        Add(BlurName, "blur", 2, BlendMode.Opaque);
        Add(GridLineName, "grid_line", 1, BlendMode.Alpha);
        Add(GridGlowName, "grid_glow", 1, BlendMode.Additive);
    }

    private static void Add(string name, string file, int passes, BlendMode blend) => byName[name] = new Shader(name, file, passes, blend);

    public static Shader Unlit => byName[UnlitName];

    /// <summary>A shader by name; unknown names log once and give the unlit one so the thing still draws.</summary>
    public static Shader Find(string name)
    {
        if (byName.TryGetValue(name, out var s)) return s;
        Log.Warning($"Shader '{name}' does not exist; drawing with {UnlitName}");
        byName[name] = byName[UnlitName];
        return byName[UnlitName];
    }

    public static IEnumerable<Shader> All => byName.Values.Distinct();
}
