using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>How the galaxy map slows its background effects down when it hides them.</summary>
public class VfxChangeSettings : ScriptableSingleton<VfxChangeSettings>
{
    /// <summary>The slow-down: its timing, and the simulation speed the effects end at.</summary>
    [Serializable]
    public class VfxChange : CommonAnimation
    {
        /// <summary>Times the authored simulation speed at the end (0 freezes, 1 leaves it).</summary>
        public float endSimulationMultiplier = 1f;
    }

    public VfxChange changingSettings = new();

    public VfxChange ChangingSettings => changingSettings;
}
