/*
 * Reads and writes a material's lightmap texture through whichever of two properties the material
 * has; _Lightmap is tried first and wins over _AO when both exist.
 */
namespace Prismfall.Framework;

public static class MaterialExtension
{
    public const string LIGHTMAP_KEY = "_Lightmap";
    public const string AO_KEY = "_AO";

    public static bool IsAOMaterial(this Material mat) => mat.HasProperty(AO_KEY);

    public static Texture? GetLightmapTexture(this Material mat)
    {
        if (mat.HasProperty(LIGHTMAP_KEY)) return mat.GetTexture(LIGHTMAP_KEY);
        if (mat.HasProperty(AO_KEY)) return mat.GetTexture(AO_KEY);
        return null;
    }

    /// <summary>
    /// Uses the same order as GetLightmapTexture, so a written texture is read back from the same
    /// property. With neither property, nothing happens.
    /// </summary>
    public static void SetLightmapTexture(this Material mat, Texture? texture)
    {
        if (mat.HasProperty(LIGHTMAP_KEY)) mat.SetTexture(LIGHTMAP_KEY, texture);
        else if (mat.HasProperty(AO_KEY)) mat.SetTexture(AO_KEY, texture);
    }
}
