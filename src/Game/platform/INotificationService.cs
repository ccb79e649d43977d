namespace Prismfall.Platform;

/// <summary>The local notifications service behind <see cref="ZNNotificationManager"/>; nothing answers.</summary>
public interface INotificationService
{
    void Init();
    void Schedule(ScheduledNotification notification);
    /// <summary>Cancels every pending notification scheduled under the key.</summary>
    void Cancel(string? key);
}
