using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// The map object of the endless stage: a swirl of particle effects. Its renderers fade through the shader float
/// "_HideFactor", each on its own copy of its material, so hiding the black hole fades no other effect.
/// </summary>
public class BlackHole : GalaxyObject
{
    public const string HIDE_FACTOR_NAME = "_HideFactor";

    /// <summary>The main effect; its systems' start alpha is faded by the transitions.</summary>
    public ParticleSystemHandler? mainVfxHandler;
    /// <summary>The effects' root, scaled and moved by the black-hole transitions.</summary>
    public Transform? vfxRoot;
    /// <summary>The star systems whose start-colour alpha the map's fades set.</summary>
    public List<ParticleSystem> starsSystemRenderers = new();
    /// <summary>The renderers faded through "_HideFactor".</summary>
    public List<ParticleSystemRenderer> systemRenderers = new();
    /// <summary>Turns round and round, carrying the disc of light with it; none: nothing turns.</summary>
    public Transform? spinRoot;
    /// <summary>Seconds of one turn.</summary>
    public float spinSeconds = 14f;

    [NonSerialized] private List<SystemRenderer> hidedRenderers = new();

    public ParticleSystemHandler? MainVfxHandler => mainVfxHandler;
    public Transform? VfxRoot => vfxRoot;
    public IReadOnlyList<ParticleSystem> StarsSystemRenderers => starsSystemRenderers;
    public IReadOnlyList<SystemRenderer> HidedRenderers => hidedRenderers;

    public override void Initialize()
    {
        base.Initialize();
        Tweens.KillById(this);
        if (spinRoot is not null && !spinRoot.GameObject.IsNull() && spinSeconds > 0f)
            spinRoot.TweenLocalRotate(new System.Numerics.Vector3(0f, 0f, -360f), spinSeconds, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetId(this);
        hidedRenderers = new List<SystemRenderer>(systemRenderers.Count);
        foreach (var renderer in systemRenderers)
        {
            var hided = new SystemRenderer(renderer, HIDE_FACTOR_NAME);
            hided.Initialize();
            hidedRenderers.Add(hided);
        }
    }

    public override void Deinitialize()
    {
        Tweens.KillById(this);
        base.Deinitialize();
    }

    /// <summary>0 shows the black hole, 1 hides it.</summary>
    public float HideFactor
    {
        set
        {
            foreach (var hided in hidedRenderers) hided.HideFactor = value;
        }
    }
}
