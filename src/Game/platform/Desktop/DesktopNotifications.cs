using System.Globalization;
using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>The desktop has no notification centre of the game's own: a reminder is a developer log line.</summary>
public sealed class DesktopNotifications : INotificationService
{
    public void Init() { }

    public void Schedule(string key, string id, string title, string description, DateTime fireDate, int daysRepeat)
        => CustomDebug.Log("Reminder '" + key + "' at " + fireDate.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + ": " + description);

    public void Cancel(string key) => CustomDebug.Log("Reminder '" + key + "' cancelled");
}
