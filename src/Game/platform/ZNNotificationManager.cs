namespace Prismfall.Platform;

// The least of the local-notification bridge that the reminders need: initialise, schedule by key, cancel by key.

/// <summary>Local notifications by key, through the platform's notification service.</summary>
public static class ZNNotificationManager
{
    public static void Init() => PlatformServices.Notifications.Init();

    public static void ScheduleLocalNotification(string notificationKey, string notificationId, string title, string description, DateTime fireDate, int daysRepeat)
        => PlatformServices.Notifications.Schedule(notificationKey, notificationId, title, description, fireDate, daysRepeat);

    public static void CancelAllLocalNotification(string notificationKey) => PlatformServices.Notifications.Cancel(notificationKey);
}
