namespace Prismfall.Platform;

/// <summary>One button of a native popup: its label, what it does, and its slot.</summary>
public readonly record struct ZNAndroidButtonOnPopup(string label, Action? clickCallback, ZNAndroidButtonOnPopup.ButtonIndex index)
{
    public enum ButtonIndex
    {
        Positive = 0,
        Negative = 1,
        Neutral = 2,
    }
}
