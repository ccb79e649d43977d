namespace Prismfall.Platform;

/// <summary>
/// A notification as it goes to the notification service: kept as data, its fire time a date-time (never a text
/// written in the player's culture and read back).
/// </summary>
public sealed record ScheduledNotification(
    string? Key,
    string? Id,
    string? NotificationIcon,
    string? ViewIcon,
    string? ViewBackground,
    string? Title,
    int TitleColor,
    string? Description,
    int DescriptionColor,
    DateTime FireDate,
    int DaysRepeat,
    string? CustomViewFactoryClassName);
