using Prismfall.Engine;

namespace Prismfall.Bombs;

// A stand-in until the bombs subsystem replaces it: a bomb stops, explodes and leaves play only when something
// tells it to, which is enough for a level to run its turns.

/// <summary>Camera shake per bomb type: one elapsed-time counter per settings entry.</summary>
public class ShakeByBombTypeController : Behaviour
{
    [Serializable]
    public sealed class ShakeSettings
    {
        public BombType bombType;
        public float duration = 0.3f;
        public float strength = 3f;
        public int vibrato = 10;
        public float randomness = 90f;
        public bool isFadeOut = true;
        public float delayBetweenShakes;
    }

    public List<ShakeSettings> shakeSettings = new();
    public List<Transform> objectsToShake = new();

    private float[] elapsed = Array.Empty<float>();

    public int ShakesCount { get; private set; }

    public void Initialize()
    {
        elapsed = new float[shakeSettings.Count];
    }

    public void CustomUpdate(float deltaTime)
    {
        for (int i = 0; i < elapsed.Length; i++) elapsed[i] += deltaTime;
    }

    public void MakeShake(BombType bombType)
    {
        for (int i = 0; i < shakeSettings.Count && i < elapsed.Length; i++)
        {
            var s = shakeSettings[i];
            if (s.bombType != bombType) continue;
            if (elapsed[i] < s.delayBetweenShakes) return;
            elapsed[i] = 0f;
            ShakesCount++;
            return;
        }
    }
}
