namespace Prismfall.UI;

/// <summary>The settings screen.</summary>
public class SettingsScreen : BaseLevelScreen
{
    /// <summary>What a toggle of the pause or settings screen switches.</summary>
    public enum ButtonType
    {
        None = 0,
        Sfx = 1,
        Music = 2,
        Taptic = 3,
        RateUs = 4,
        Language = 5,
    }
}
