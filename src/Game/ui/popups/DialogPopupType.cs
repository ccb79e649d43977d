namespace Prismfall.UI.Popups;

/// <summary>What the simple text dialog says.</summary>
public enum DialogPopupType
{
    None = 0,
    NoInternet = 1,
    TermAndPrivactWrong = 5,
    VideoNotAvailable = 6,
}
