using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// One portal of a pair: its triggers report the bombs that fly in, its walls are solid around the opening, and its
/// front (the right direction) is where bombs must come from to enter and where they leave.
/// </summary>
public class Portal : Behaviour, IEffectHandler, IEffectInitializable
{
    /// <summary>A bomb entered one of this portal's triggers.</summary>
    public event Action<SimpleBomb, Portal>? OnShouldTeleportBomb;

    /// <summary>Where the teleport flash plays.</summary>
    public Transform? effectRoot;
    /// <summary>Parent of the idle effect; the portal itself when unset.</summary>
    public Transform? idleEffectRoot;
    public SpriteRenderer? borderSpriteRenderer;
    public Collider2D[] wallColliders = [];
    public Collider2D[] teleportColliders = [];
    /// <summary>The part scaled in and out.</summary>
    public Transform? visualRoot;
    /// <summary>The looping idle effect.</summary>
    public string effectName = string.Empty;

    [NonSerialized] private PooledEffect effectHandler;

    public Transform? EffectRoot => effectRoot;
    public Collider2D[] WallColliders => wallColliders;
    public Transform? VisualRoot => visualRoot;
    public bool IsBorderSpriteFliped => borderSpriteRenderer.IsAlive() && borderSpriteRenderer!.FlipX;

    public virtual void ShowEffect()
    {
        if (string.IsNullOrEmpty(effectName)) return;
        var handler = FieldEffects.CreateLooped(effectName, idleEffectRoot.IsAlive() ? idleEffectRoot! : Transform);
        effectHandler = new PooledEffect(handler, handler?.Generation ?? 0);
        if (handler is null) return;
        handler.Transform.LocalScale = Vector3.One;
        handler.Play(true, false);
    }

    public virtual void HideEffect()
    {
        // The effect may have gone back to its pool and served someone else meanwhile: then it is no longer ours to stop.
        if (!effectHandler.IsCurrent) return;
        var handler = effectHandler.Handler!;
        handler.Stop();
        handler.Clear();
        // Back to its pool rather than down with the pair's object.
        effectHandler.ReturnToPool();
        effectHandler = default;
    }

    public virtual void InitializeEffectName(string name) => effectName = name ?? string.Empty;

    public void SetCollidersEnabled(bool enabled)
    {
        foreach (var c in wallColliders) if (c.IsAlive()) c.Enabled = enabled;
        foreach (var c in teleportColliders) if (c.IsAlive()) c.Enabled = enabled;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var tag = other.GetComponent<CollidableObject>();
        if (tag is null || tag.Type != CollidableObjectType.Bomb || tag.Object is not SimpleBomb bomb) return;
        OnShouldTeleportBomb?.Invoke(bomb, this);
    }
}
