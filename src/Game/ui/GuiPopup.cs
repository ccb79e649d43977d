using Prismfall.Engine;

namespace Prismfall.UI;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>A popup as the level's rules see it: it hides once and tells who listened.</summary>
public class GuiPopup : Behaviour
{
    private readonly List<Action<GuiPopup>> hideCallbacks = new();

    public void AddOnHideCallback(Action<GuiPopup> callback) => hideCallbacks.Add(callback);

    public void Hide()
    {
        var callbacks = hideCallbacks.ToArray();
        hideCallbacks.Clear();
        foreach (var c in callbacks) c(this);
        Destroy(GameObject);
    }
}
