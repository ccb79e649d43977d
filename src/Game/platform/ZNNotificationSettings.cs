using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Platform;

/// <summary>The look of the notifications (<c>Resources/ZNNotificationSettings.json</c>): three image names and two text colours.</summary>
public sealed class ZNNotificationSettings : ScriptableSingleton<ZNNotificationSettings>
{
    /// <summary>The asset name of the notification's icon; empty: none.</summary>
    public string notificationIconTexture = string.Empty;
    public string viewIconTexture = string.Empty;
    public string viewBackgroundTexture = string.Empty;
    public Color32 titleColor = new(0, 0, 0, 255);
    public Color32 descriptionColor = new(0, 0, 0, 255);

    public string NotificationIconTexture => notificationIconTexture;
    public string ViewIconTexture => viewIconTexture;
    public string ViewBackgroundTexture => viewBackgroundTexture;
    public Color32 TitleColor => titleColor;
    public Color32 DescriptionColor => descriptionColor;
}
