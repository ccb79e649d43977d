namespace Prismfall.Platform;

/// <summary>The local-notification service: reminders scheduled by key and cancelled by key.</summary>
public interface INotificationService
{
    void Init();

    /// <summary>A reminder at <paramref name="fireDate"/> (local wall-clock time), repeated every <paramref name="daysRepeat"/> days.</summary>
    void Schedule(string key, string id, string title, string description, DateTime fireDate, int daysRepeat);

    /// <summary>Every pending reminder scheduled under the key goes.</summary>
    void Cancel(string key);
}
