using Prismfall.Fx;

namespace Prismfall.Economy;

/// <summary>The header gem icon's bounce and the vibration on each arrival.</summary>
[Serializable]
public sealed class BounceGemsComponentSettings
{
    public float delay;
    public float duration = 0.25f;
    public AnimationCurve? curve;
    public Vibration vibration = new();
}
