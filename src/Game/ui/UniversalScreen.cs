using Prismfall.App;

namespace Prismfall.UI;

// The least of the screen framework that scenes, the view stack and the game manager use; the screens subsystem
// completes it.

/// <summary>The persistent header over the screens.</summary>
public class UniversalScreen : BaseLevelScreen
{
    public bool AreElementsHidden { get; private set; }

    public override ViewType Type => ViewType.Header;

    public virtual void HideElements(bool isImmediately) => AreElementsHidden = true;

    public virtual void ShowElements(bool isImmediately) => AreElementsHidden = false;
}
