using Prismfall.UI.Popups;

namespace Prismfall.Economy;

// A stand-in until the economy replaces it: the last-chance popup as the header listens to it.

/// <summary>Offers one more bomb when a level runs out; tells who listens whether the player took it.</summary>
public class LastChancePopup : GuiPopup
{
    private readonly List<Action<LastChancePopup>> chooseBombActions = new();
    private readonly List<Action<LastChancePopup>> notChooseBombActions = new();

    /// <summary>Called with the popup when the player takes the extra bomb.</summary>
    public void AddChooseBombAction(Action<LastChancePopup> callback) => chooseBombActions.Add(callback);

    /// <summary>Called with the popup when the player declines it.</summary>
    public void AddNotChooseBombAction(Action<LastChancePopup> callback) => notChooseBombActions.Add(callback);

    public void ChooseBomb() => Run(chooseBombActions);

    public void NotChooseBomb() => Run(notChooseBombActions);

    private void Run(List<Action<LastChancePopup>> actions)
    {
        foreach (var action in actions.ToArray()) action(this);
    }
}
