using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

/// <summary>A notification service that remembers what was scheduled and cancelled, in order.</summary>
internal sealed class RecordingNotifications : RecordingService, INotificationService
{
    public static RecordingNotifications Install()
    {
        var fake = new RecordingNotifications();
        PlatformServices.Notifications = fake;
        return fake;
    }

    public void Init() => Record(nameof(Init));

    public void Schedule(ScheduledNotification n) => Record(nameof(Schedule), n.Key, n.Id, n.Title, n.Description, n.FireDate, n.DaysRepeat, n);

    public void Cancel(string? key) => Record(nameof(Cancel), key);

    /// <summary>"key@yyyy-MM-dd HH:mm" of each scheduled reminder.</summary>
    public IEnumerable<string> Scheduled => Of(nameof(Schedule)).Select(a => $"{a[0]}@{(DateTime)a[4]!:yyyy-MM-dd HH:mm}");
}
