using Prismfall.Engine;
using Prismfall.Platform.LocalNotifications;

namespace Prismfall.Platform;

/// <summary>
/// Local notifications by key: started once with their look, scheduled with a key, identifier, texts, fire time and
/// repeat, and cancelled by key. The service keeps them; this keeps no list.
/// </summary>
public static class ZNNotificationManager
{
    public const string MethodInit = "ZNNotificationInit";
    public const string MethodScheduleLocalNotification = "ZNNotificationScheduleLocalNotification";
    public const string MethodCancelAllLocalNotificationWithKey = "ZNNotificationCancelAllLocalNotificationWithKey";

    private static string? notificationIconTextureName;
    private static string? viewIconTextureName;
    private static string? viewBackgroundTextureName;
    private static int titleColor;
    private static int descriptionColor;

    static ZNNotificationManager() => World.Disposed += _ =>
    {
        notificationIconTextureName = viewIconTextureName = viewBackgroundTextureName = null;
        titleColor = descriptionColor = 0;
    };

    private static INotificationService Service => PlatformServices.Notifications;

    /// <summary>Takes the look of the settings as they are now; a later change is seen at the next start.</summary>
    public static void Init()
    {
        var settings = ZNNotificationSettings.Instance;
        notificationIconTextureName = NameOrNull(settings.NotificationIconTexture);
        viewIconTextureName = NameOrNull(settings.ViewIconTexture);
        viewBackgroundTextureName = NameOrNull(settings.ViewBackgroundTexture);
        titleColor = ToArgb(settings.TitleColor);
        descriptionColor = ToArgb(settings.DescriptionColor);
        Service.Init();
    }

    public static void ScheduleLocalNotification(string? notificationKey, string? notificationId, string? title, string? description, DateTime fireDate, int daysRepeat)
        => Schedule(notificationKey, notificationId, title, description, fireDate, daysRepeat, null);

    public static void ScheduleLocalNotification(NotificationData data)
        => Schedule(data.Key, data.Id, data.Title, data.Description, data.FireDate, data.DaysRepeat, data.CustomViewFactoryClassName);

    public static void CancelAllLocalNotification(string? notificationKey) => Service.Cancel(notificationKey);

    /// <summary>Alpha in the top byte, then red, green, blue.</summary>
    public static int ToArgb(Color32 c) => unchecked((int)((uint)c.A << 24 | (uint)c.R << 16 | (uint)c.G << 8 | c.B));

    private static void Schedule(string? key, string? id, string? title, string? description, DateTime fireDate, int daysRepeat, string? factory)
        => Service.Schedule(new ScheduledNotification(key, id, notificationIconTextureName, viewIconTextureName, viewBackgroundTextureName,
            title, titleColor, description, descriptionColor, fireDate, daysRepeat, factory));

    private static string? NameOrNull(string? name) => string.IsNullOrEmpty(name) ? null : name;
}
