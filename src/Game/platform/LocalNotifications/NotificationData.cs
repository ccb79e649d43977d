namespace Prismfall.Platform.LocalNotifications;

/// <summary>One local notification as a record: its group key, identifier, texts, fire time and repeat.</summary>
public sealed class NotificationData
{
    public NotificationData() { }

    public NotificationData(NotificationData other)
    {
        Key = other.Key;
        Id = other.Id;
        Title = other.Title;
        Description = other.Description;
        FireDate = other.FireDate;
        DaysRepeat = other.DaysRepeat;
        CustomViewFactoryClassName = other.CustomViewFactoryClassName;
    }

    /// <summary>The group under which it is cancelled.</summary>
    public string? Key { get; set; }
    public string? Id { get; set; }
    public string? Title { get; set; }
    public string? Description { get; set; }
    /// <summary>When it fires, on the caller's local clock.</summary>
    public DateTime FireDate { get; set; }
    /// <summary>The repeat interval in days.</summary>
    public int DaysRepeat { get; set; }
    public string? CustomViewFactoryClassName { get; set; }
}
