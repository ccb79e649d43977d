namespace Prismfall.Controls;

// The tutorial step that switches in-level elements. The tutorials themselves come later; this carries only the
// event the catapult listens to.

public class EnableOrDisableGameScreenElementsTutorialComponent
{
    public static event Action<Prismfall.UI.GameScreenElementsType, bool>? OnGuiStateChanged;

    public static void RaiseGuiStateChanged(Prismfall.UI.GameScreenElementsType element, bool isEnabled)
        => OnGuiStateChanged?.Invoke(element, isEnabled);
}
