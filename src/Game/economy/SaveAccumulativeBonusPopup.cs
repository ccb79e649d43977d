using Prismfall.UI.Popups;

namespace Prismfall.Economy;

// A stand-in until the economy replaces it: the popup class the header tells apart.

public class SaveAccumulativeBonusPopup : GuiPopup;
