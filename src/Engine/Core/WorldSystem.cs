namespace Prismfall.Engine.Core;

/// <summary>
/// A piece of the engine that takes part in the frame (physics, tweens, input, rendering, audio, settings...).
/// Systems are made on first use through <see cref="World.GetSystem{T}"/> and run in <see cref="Order"/> within each phase.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttached() { }

    /// <summary>Phase 1: audio's clock, pointer events and gestures.</summary>
    protected internal virtual void Input() { }

    /// <summary>Phase 2, once per fixed step, after FixedUpdate: the physics step and its callbacks.</summary>
    protected internal virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>Phase 5: interpolated physics bodies, then tweens (scaled, then unscaled).</summary>
    protected internal virtual void Animate(float scaledDeltaTime, float unscaledDeltaTime) { }

    /// <summary>Phase 7: canvas layout, particles, then drawing.</summary>
    protected internal virtual void Render() { }

    /// <summary>Phase 8, after end-of-frame routines and deferred destroys (coalesced saves go here).</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>When the world shuts down.</summary>
    protected internal virtual void Shutdown() { }
}
