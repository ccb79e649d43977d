using Prismfall.Engine;

namespace Prismfall.Map;

// A stand-in until its subsystem replaces it: the template component with the fields the content factory picks
// templates by and the set-up calls it makes.

public class GalaxyObject : Behaviour
{
    public bool IsVisibleEnabled { get; private set; } = true;

    public virtual void SetVisibleEnabled(bool isEnabled) => IsVisibleEnabled = isEnabled;
}
