using System.Globalization;
using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>
/// The desktop has no service that fires a notification once the game has quit: the scheduled ones are kept here
/// by key, as data with their fire times, for as long as the game runs, and are never shown.
/// </summary>
public sealed class DesktopNotifications : INotificationService
{
    private readonly Dictionary<string, List<ScheduledNotification>> byKey = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }

    /// <summary>What is scheduled now, by key.</summary>
    public IReadOnlyDictionary<string, List<ScheduledNotification>> Scheduled => byKey;

    public void Init() => IsInitialized = true;

    public void Schedule(ScheduledNotification notification)
    {
        var key = notification.Key ?? string.Empty;
        if (!byKey.TryGetValue(key, out var list)) byKey[key] = list = new List<ScheduledNotification>();
        list.Add(notification);
        CustomDebug.Log(string.Create(CultureInfo.InvariantCulture,
            $"Reminder '{key}' kept for {notification.FireDate:yyyy-MM-dd HH:mm} (the desktop fires none): {notification.Description}"));
    }

    public void Cancel(string? key)
    {
        if (byKey.Remove(key ?? string.Empty)) CustomDebug.Log("Reminder '" + key + "' cancelled");
    }
}
