namespace Prismfall.Controls;

/// <summary>Seconds of a HUD cell's show and hide.</summary>
[Serializable]
public class BombButtonAnimationData
{
    public float animationDelay;
    public float animationOutDelay;
    public float animationDuration = 0.3f;
}
