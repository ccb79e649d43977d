using System.Numerics;

namespace Prismfall.Fx;

/// <summary>
/// Puts a pooled effect where it sits, when its object wakes (or when it starts, with <see cref="isCreateOnAwake"/>
/// off). The effect is created, not played: its template starts by itself as it becomes active.
/// </summary>
public class EffectsCreator : Behaviour
{
    public string effectName = string.Empty;
    public bool isLooped;
    public bool isCreateOnAwake = true;
    public Vector3 targetLocalScale = Vector3.One;

    [NonSerialized] private ParticleSystemHandler? created;

    public ParticleSystemHandler? Created => created;

    protected override void Awake()
    {
        if (isCreateOnAwake) CreateEffect();
    }

    protected override void Start()
    {
        if (!isCreateOnAwake) CreateEffect();
    }

    public void CreateEffect()
    {
        var manager = ParticleSystemManager.Instance;
        if (manager is null) return;
        created = manager.CreateSystem(effectName, isLooped, Vector3.Zero, Quaternion.Identity, Transform, TransformMode.Local, true);
        if (created is not null) created.Transform.LocalScale = targetLocalScale;
    }
}
