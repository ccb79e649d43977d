namespace Prismfall.UI.Popups;

/// <summary>Roles of popup cells whose timing comes from the shared cell settings.</summary>
public enum PopupControlType
{
    None = 0,
    GlobalPopupOffset = 1,
    GlobalPopupScale = 2,
    GlobalPopupOpacity = 3,
    GlobalPopupBlur = 4,
}
