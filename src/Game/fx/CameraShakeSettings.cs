namespace Prismfall.Fx;

/// <summary>A camera shake by bomb type, as authored (the bombs' shake controller holds its own record of this shape).</summary>
[Serializable]
public class CameraShakeSettings
{
    public BombType bombType;
    /// <summary>Seconds.</summary>
    public float duration;
    /// <summary>World units at the strongest.</summary>
    public float strength = 3f;
    /// <summary>Direction changes per second.</summary>
    public int vibrato = 10;
    /// <summary>Degrees each direction change may turn off the opposite one.</summary>
    public float randomness = 90f;
    public bool isFadeOut = true;
    /// <summary>Seconds a second shake must wait after one.</summary>
    public float delayBetweenShakes;
}
