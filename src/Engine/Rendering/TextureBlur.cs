namespace Prismfall.Engine.Rendering;

/// <summary>
/// A soft blur of a texture: halve it <c>downsample</c> times (each halving is a bilinear 2×2 average), run the blur
/// material's two gaussian passes at the smallest size, then scale back up into the destination. Jumping straight to
/// a small size looks blocky; the chain keeps the result smooth. Temporary targets are pooled by size.
/// </summary>
public static class TextureBlur
{
    private static readonly Dictionary<(int, int), RenderTexture[]> pool = new();
    private static Material? blurMaterial;

    /// <summary>The material with our gaussian kernel (a copy per caller is fine: the kernel lives in "_GaussCoeffs").</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (blurMaterial is null)
            {
                blurMaterial = new Material(Shader.Find(Shader.BlurName)) { Name = "Blur" };
                blurMaterial.SetFloatArray("_GaussCoeffs", GaussianKernel(8, 3.2f));
                blurMaterial.SetFloat("_BlurSpread", 1.25f);
            }
            return blurMaterial;
        }
    }

    /// <summary>Half a normalised gaussian kernel (centre first), as the blur shader reads it.</summary>
    public static float[] GaussianKernel(int taps, float sigma)
    {
        var k = new float[taps];
        float sum = 0f;
        for (int i = 0; i < taps; i++)
        {
            k[i] = MathF.Exp(-(i * i) / (2f * sigma * sigma));
            sum += i == 0 ? k[i] : 2f * k[i];
        }
        for (int i = 0; i < taps; i++) k[i] /= sum;
        return k;
    }

    public static void Blur(Texture source, RenderTexture destination, int downsample = 2, Material? material = null)
    {
        material ??= DefaultMaterial;
        downsample = Math.Clamp(downsample, 0, 6);
        int w = destination.Width, h = destination.Height;
        Texture current = source;
        int level = 0;
        for (; level < downsample && w > 8 && h > 8; level++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            var down = Temporary(w, h, 0);
            Graphics.Blit(current, down);
            current = down;
        }
        var a = Temporary(w, h, 1);
        var b = Temporary(w, h, 2);
        Graphics.Blit(current, a, material, 0);
        Graphics.Blit(a, b, material, 1);
        current = b;
        // Back up through the chain's sizes, then into the destination.
        for (int l = level - 1; l > 0; l--)
        {
            int uw = Math.Max(1, destination.Width >> l), uh = Math.Max(1, destination.Height >> l);
            var up = Temporary(uw, uh, 3);
            Graphics.Blit(current, up);
            current = up;
        }
        Graphics.Blit(current, destination);
    }

    private static RenderTexture Temporary(int w, int h, int slot)
    {
        if (!pool.TryGetValue((w, h), out var set))
        {
            set = new RenderTexture[4];
            pool[(w, h)] = set;
        }
        return set[slot] ??= new RenderTexture(w, h) { Name = $"Blur {w}x{h} #{slot}" };
    }
}
