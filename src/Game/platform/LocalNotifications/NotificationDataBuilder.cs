namespace Prismfall.Platform.LocalNotifications;

/// <summary>Builds a <see cref="NotificationData"/>; a new builder repeats every day.</summary>
public sealed class NotificationDataBuilder
{
    private readonly NotificationData data = new() { DaysRepeat = 1 };

    public NotificationDataBuilder SetKey(string? key) { data.Key = key; return this; }
    public NotificationDataBuilder SetId(string? id) { data.Id = id; return this; }
    public NotificationDataBuilder SetTitle(string? title) { data.Title = title; return this; }
    public NotificationDataBuilder SetDescription(string? description) { data.Description = description; return this; }
    public NotificationDataBuilder SetFireDate(DateTime fireDate) { data.FireDate = fireDate; return this; }
    public NotificationDataBuilder SetDaysRepeat(int daysRepeat) { data.DaysRepeat = daysRepeat; return this; }
    public NotificationDataBuilder SetCustomViewFactoryClassName(string? className) { data.CustomViewFactoryClassName = className; return this; }

    /// <summary>A copy of the record; the key, the identifier and the title must be set (empty text passes).</summary>
    public NotificationData Build()
    {
        if (data.Key is null) throw new ArgumentNullException("Key");
        if (data.Id is null) throw new ArgumentNullException("Id");
        if (data.Title is null) throw new ArgumentNullException("Title");
        return new NotificationData(data);
    }
}
