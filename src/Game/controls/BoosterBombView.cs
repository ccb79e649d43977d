using Prismfall.Engine;

namespace Prismfall.Controls;

// A stand-in until its subsystem replaces it: the template component with the fields the content factory picks
// templates by and the set-up calls it makes.

public class BoosterBombView : Behaviour
{
    public Prismfall.Bombs.BombType bombType;

    public Prismfall.Bombs.BombType BombType => bombType;
    public bool IsInitialized { get; private set; }
    public bool IsViewEnabled { get; private set; }

    public virtual void Initialize() => IsInitialized = true;

    public virtual void SetEnabled(bool isEnabled) => IsViewEnabled = isEnabled;
}
