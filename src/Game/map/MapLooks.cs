using System.Numerics;

namespace Prismfall.Map;

/// <summary>
/// The constellations' drawn looks, made in code: the star disc's template fan and material, the chain's gradient
/// band and its soft glow. The settings hand these out unless an asset gives its own.
/// </summary>
public static class MapLooks
{
    public const string BeginColor = "_BeginColor";
    public const string EndColor = "_EndColor";
    public const string GlowBeginColor = "_GlowBeginColor";
    public const string GlowEndColor = "_GlowEndColor";
    public const string BeginAlphaFactor = "_BeginAlphaFactor";
    public const string EndAlphaFactor = "_EndAlphaFactor";

    /// <summary>Glow, band, disc: each drawn over the one before, all under the stars' effects.</summary>
    public const int ChainGlowOrder = -3;
    public const int ChainOrder = -2;
    public const int StarOrder = -1;

    public const string CaptionPath = "Prefabs/Map/ConstellationCaption";
    public const string LineEffectPath = "Prefabs/Map/ConstellationLineEffect";

    /// <summary>Where the completion caption stands: below the constellation, over the middle of the screen.</summary>
    public static readonly Vector3 CaptionPosition = new(0f, -110f, 0f);

    /// <summary>Points round the star disc's rim.</summary>
    public const int StarRimPoints = 20;

    public static readonly Color UnlitChainBegin = new(0.62f, 0.72f, 1f, 0.55f);
    public static readonly Color UnlitChainEnd = new(0.80f, 0.70f, 1f, 0.55f);
    public static readonly Color UnlitGlow = new(0.45f, 0.55f, 1f, 0.5f);

    /// <summary>A soft, additive dot: the star's core.</summary>
    public static Material StarMaterial()
    {
        var material = new Material(Shader.Find("Prismfall/Unlit")) { Name = "ConstellationStar", Blend = BlendMode.Additive };
        material.MainTexture = ProceduralArt.Get("Glow")?.Texture;
        material.Color = new Color(1f, 0.96f, 0.86f, 1f);
        return material;
    }

    /// <summary>The chain's thin band: a colour gradient from its first star to its second.</summary>
    public static Material ChainMaterial()
    {
        var material = new Material(Shader.Find("Prismfall/LineGradient")) { Name = "ConstellationChain", Blend = BlendMode.Additive };
        material.SetColor(BeginColor, UnlitChainBegin);
        material.SetColor(EndColor, UnlitChainEnd);
        return material;
    }

    /// <summary>The glow behind the band, brightest along its middle.</summary>
    public static Material ChainBlurMaterial()
    {
        var material = new Material(Shader.Find("Prismfall/Glow")) { Name = "ConstellationChainGlow", Blend = BlendMode.Additive };
        material.SetColor(GlowBeginColor, UnlitGlow);
        material.SetColor(GlowEndColor, UnlitGlow);
        material.SetFloat(BeginAlphaFactor, 0.35f);
        material.SetFloat(EndAlphaFactor, 0.35f);
        return material;
    }

    /// <summary>A unit fan: vertex 1 is the centre, the others lie on the rim; u and v map the glow texture onto it.</summary>
    public static Mesh StarMesh()
    {
        int n = StarRimPoints;
        var vertices = new Vector3[n + 1];
        var uv = new Vector2[n + 1];
        // Rim points take every slot but the centre's.
        int Slot(int rim) => rim == 0 ? 0 : rim + 1;
        vertices[1] = Vector3.Zero;
        uv[1] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vertices[Slot(i)] = new Vector3(p, 0f);
            uv[Slot(i)] = new Vector2(0.5f + p.X * 0.5f, 0.5f + p.Y * 0.5f);
        }
        var triangles = new int[n * 3];
        for (int i = 0; i < n; i++)
        {
            triangles[i * 3] = 1;
            triangles[i * 3 + 1] = Slot(i);
            triangles[i * 3 + 2] = Slot((i + 1) % n);
        }
        return new Mesh("StarDisc") { Vertices = vertices, Uv = uv, Triangles = triangles };
    }
}
