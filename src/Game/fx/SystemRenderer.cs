using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>A particle renderer with its own copy of its material, faded through one float property.</summary>
public class SystemRenderer : IInitializable
{
    private readonly ParticleSystemRenderer? workRenderer;
    private readonly string hideFactorName;
    private Material? workMaterial;

    public SystemRenderer(ParticleSystemRenderer? renderer, string hideFactorName)
    {
        workRenderer = renderer;
        this.hideFactorName = hideFactorName;
    }

    /// <summary>Gives the renderer its own copy of its shared material, so fading it leaves other effects alone.</summary>
    public void Initialize()
    {
        if (workRenderer.IsNull()) return;
        workMaterial = workRenderer!.Material;
    }

    public float HideFactor
    {
        get => workMaterial?.GetFloat(hideFactorName) ?? 0f;
        set => workMaterial?.SetFloat(hideFactorName, value);
    }
}
