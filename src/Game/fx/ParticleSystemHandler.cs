using Prismfall.Engine;

namespace Prismfall.Fx;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>An effect root that plays, stops and clears as one.</summary>
public class ParticleSystemHandler : Behaviour
{
    public bool IsStopped { get; private set; }
    public bool IsCleared { get; private set; }

    public virtual void Stop() => IsStopped = true;

    public virtual void Clear() => IsCleared = true;
}
