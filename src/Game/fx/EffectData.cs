namespace Prismfall.Fx;

/// <summary>The effects of one star look: when its star is completed, and when it appears after the picture broke.</summary>
[Serializable]
public class EffectData
{
    public EffectType type;
    /// <summary>Effect name played on a completed star.</summary>
    public string completedStarEffect = string.Empty;
    /// <summary>Effect name played where the star appears once the picture is broken.</summary>
    public string starAppearAfterMeshBrokeEffect = string.Empty;
}
