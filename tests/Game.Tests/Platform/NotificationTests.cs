/*
 * Checks what ZNNotificationManager hands to the notification service and how the desktop version
 * stores it. The scheduling tests read the last recorded Schedule call through Last, except the
 * desktop one, which swaps in a DesktopNotifications and looks at its dictionary. The look comes
 * from shared settings, which are saved before each test and put back in Dispose.
 */
using Prismfall.Engine;
using Prismfall.Game.Tests.Economy;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;
using Prismfall.Platform.LocalNotifications;

namespace Prismfall.Game.Tests.Platform;

public sealed class NotificationTests : IDisposable
{
    private readonly ServicesWorld w = new();
    /// <summary>
    /// Field initializers run before the test body, so these hold the values from before any
    /// change.
    /// </summary>
    private readonly Color32 savedTitle = ZNNotificationSettings.Instance.titleColor;
    private readonly string savedIcon = ZNNotificationSettings.Instance.notificationIconTexture;

    public void Dispose()
    {
        ZNNotificationSettings.Instance.titleColor = savedTitle;
        ZNNotificationSettings.Instance.notificationIconTexture = savedIcon;
        w.Dispose();
    }

    /// <summary>
    /// The notification is argument 6 of the recorded call. Throws when nothing has been scheduled.
    /// </summary>
    private ScheduledNotification Last => (ScheduledNotification)w.Notifications.Of("Schedule").Last()[6]!;

    /// <summary>
    /// Alpha takes the top byte, then red, green and blue: 255, 128, 0 with alpha 255 is
    /// 0xFFFF8000, which as a signed number is -32768.
    /// </summary>
    [Theory]
    [InlineData(255, 128, 0, 255, -32768)]
    [InlineData(0, 0, 0, 255, unchecked((int)0xFF000000))]
    [InlineData(1, 2, 3, 0, 0x00010203)]
    public void AColourGoesAsOneArgbNumber(byte r, byte g, byte b, byte a, int argb)
        => Assert.Equal(argb, ZNNotificationManager.ToArgb(new Color32(r, g, b, a)));

    [Fact]
    public void TheLookIsTakenAtTheStartAndAnUnsetImageGoesAsNone()
    {
        ZNNotificationSettings.Instance.titleColor = new Color32(255, 128, 0, 255);
        ZNNotificationSettings.Instance.notificationIconTexture = "bell";
        ZNNotificationManager.Init();
        // Changed after Init, so it must not reach the notification.
        ZNNotificationSettings.Instance.notificationIconTexture = "changed later";
        var at = new DateTime(2024, 3, 11, 19, 30, 0, DateTimeKind.Local);
        ZNNotificationManager.ScheduleLocalNotification("daily_gift", "id-1", "Prismfall", "Your gift is waiting", at, 1);
        var n = Last;
        Assert.Equal("bell", n.NotificationIcon);
        // An image that was not set is passed as null, not as an empty name.
        Assert.Null(n.ViewIcon);
        Assert.Equal(-32768, n.TitleColor);
        Assert.Equal(unchecked((int)0xFF000000), n.DescriptionColor);
        // The fire time stays a time: no text in the player's culture to read back.
        Assert.Equal(at, n.FireDate);
        Assert.Null(n.CustomViewFactoryClassName);
    }

    [Fact]
    public void TheRecordFormCarriesItsViewFactoryAndTheBuilderChecksKeyIdAndTitleInThatOrder()
    {
        var builder = new NotificationDataBuilder().SetKey("k").SetId("i");
        // Key and id are set here, so the missing title is the one named.
        Assert.Equal("Title", Assert.Throws<ArgumentNullException>(builder.Build).ParamName);
        // Key and id are both missing here, and the key is named first.
        Assert.Equal("Key", Assert.Throws<ArgumentNullException>(new NotificationDataBuilder().SetTitle("t").Build).ParamName);
        // Only a null title is refused; an empty one is allowed.
        var data = builder.SetTitle("").SetCustomViewFactoryClassName("Factory").Build();
        // The finished record must not follow later changes to its builder.
        builder.SetTitle("changed");
        Assert.Equal("", data.Title);
        Assert.Equal(1, data.DaysRepeat);
        ZNNotificationManager.ScheduleLocalNotification(data);
        Assert.Equal("Factory", Last.CustomViewFactoryClassName);
    }

    [Fact]
    public void TheDesktopKeepsWhatIsScheduledByKeyUntilItIsCancelled()
    {
        var desktop = new DesktopNotifications();
        PlatformServices.Notifications = desktop;
        var at = new DateTime(2024, 3, 11, 8, 0, 0);
        ZNNotificationManager.ScheduleLocalNotification("free_gems", "a", "t", "d", at, 1);
        ZNNotificationManager.ScheduleLocalNotification("free_gems", "b", "t", "d", at.AddDays(1), 1);
        ZNNotificationManager.ScheduleLocalNotification("user_missed", "c", "t", "d", at, 1);
        // A second notification under the same key is added after the first and does not replace
        // it.
        Assert.Equal([at, at.AddDays(1)], desktop.Scheduled["free_gems"].Select(n => n.FireDate));
        ZNNotificationManager.CancelAllLocalNotification("free_gems");
        // Cancelling removes the key itself, not just the entries under it.
        Assert.Equal(["user_missed"], desktop.Scheduled.Keys);
    }
}
