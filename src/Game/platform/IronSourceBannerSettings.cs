/*
 * Carries a banner's size kind, screen position and custom dimensions in public fields, starting
 * as a default-size banner at the top. The custom size starts at 100 by 100 whatever the size
 * kind, since nothing here links the two.
 */
namespace Prismfall.Platform;

/// <summary>The banner's size and place.</summary>
[Serializable]
public sealed class IronSourceBannerSettings
{
    public enum IronSourceBannerSizeType
    {
        Default = 0,
        Large = 1,
        Rectangle = 2,
        Smart = 3,
        Custom = 4,
    }

    public enum IronSourceBannerPosition
    {
        Top = 0,
        Bottom = 1,
        TopLeft = 2,
        TopRight = 3,
        BottomLeft = 4,
        BottomRight = 5,
    }

    public IronSourceBannerSizeType sizeType = IronSourceBannerSizeType.Default;
    public IronSourceBannerPosition position = IronSourceBannerPosition.Top;
    /// <summary>Width and height of a custom banner.</summary>
    public System.Numerics.Vector2 customBannerSize = new(100f, 100f);
}
