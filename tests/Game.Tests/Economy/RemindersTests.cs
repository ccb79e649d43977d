using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The reminders scheduled while the game is away: their times, their spacing, their window and their cancelling.</summary>
public sealed class RemindersTests : IDisposable
{
    private readonly ServicesWorld world = new();
    private readonly NotificationManager reminders;

    public RemindersTests()
    {
        reminders = new GameObject("Reminders").AddComponent<NotificationManager>();
        reminders.minSecondsForNotification = 60;
        reminders.minHoursBetweenNotifications = 2;
        reminders.dailyGift = new NotificationManager.NotificationInfo { saveKey = "gift", localisationKey = "reminder_daily_gift", minSpanHours = 1 };
        reminders.freeGems = new NotificationManager.NotificationInfo { saveKey = "gems", localisationKey = "reminder_free_gems", minSpanHours = 1 };
        reminders.accumulativeBonus = new NotificationManager.NotificationInfo { saveKey = "streak", localisationKey = "reminder_win_streak", minSpanHours = 1 };
        reminders.userMissed = new NotificationManager.UserMissedNotificationInfo { saveKey = "missed", localisationKey = "reminder_missed", minSpanHours = 1, missedHoursForNotification = 48 };
    }

    public void Dispose() => world.Dispose();

    private static DateTime At(string local) => DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    // now, the wanted time, the span in hours, the last reminder's time (none: never) → the time scheduled
    [InlineData("2024-03-10 20:00", "2024-03-10 00:07", 1, null, "2024-03-10 21:00")]
    [InlineData("2024-03-10 20:00", "2024-03-10 00:07", 3, null, "2024-03-11 10:00")]
    [InlineData("2024-03-10 08:00", "2024-03-10 09:30", 0, null, "2024-03-10 10:30")]
    [InlineData("2024-03-10 08:00", "2024-03-10 22:59", 0, null, "2024-03-10 22:59")]
    [InlineData("2024-03-10 08:00", "2024-03-10 23:10", 0, null, "2024-03-11 10:10")]
    [InlineData("2024-03-10 08:00", "2024-03-10 12:30", 0, "2024-03-10 12:00", "2024-03-10 14:00")]
    [InlineData("2024-03-10 08:00", "2024-03-10 11:30", 0, "2024-03-10 12:00", "2024-03-10 14:00")]
    [InlineData("2024-03-10 08:00", "2024-03-10 21:30", 0, "2024-03-10 21:00", "2024-03-11 10:00")]
    [InlineData("2024-03-10 08:00", "2024-03-10 16:00", 0, "2024-03-10 12:00", "2024-03-10 16:00")]
    public void AReminderFiresNoSoonerThanItsSpanApartFromTheLastAndInsideTenToTwentyTwo(string now, string wanted, int span, string? last, string scheduled)
    {
        world.SetLocalTime(At(now));
        if (last is not null) reminders.LastRegisteredNotificationDate = At(last);
        Assert.Equal(At(scheduled), reminders.VerifyDate(At(wanted), span));
    }

    [Fact]
    public void GoingAwaySchedulesEveryReminderInOrderEachKeepingItsDistanceAndComingBackCancelsThem()
    {
        world.SetLocalTime(At("2024-03-10 20:00"));
        ProposalManager.Instance.LastDailyGiftClaimDate = At("2024-03-09 15:00");
        new Prismfall.Economy.Timer(ShopItemFreeGems.FreeGemsOfferTimerKey).Start(3600f);
        ProgressManager.Instance.LastCompletedLevelIndex = 5;
        // The next win-streak window, in UTC: 12:00 + 1800 s + 3600 s = 13:30 UTC, 15:30 local (UTC+2).
        CustomPlayerPrefs.SetDateTime(AccumulativeBonusManager.LastStartKey, new DateTime(2024, 3, 11, 12, 0, 0, DateTimeKind.Utc), false);
        _ = AccumulativeBonusManager.Instance;

        reminders.RegisterAllLocalNotifications();
        Assert.Equal(["gift@2024-03-10 21:00", "gems@2024-03-11 10:00", "streak@2024-03-11 15:30", "missed@2024-03-12 20:00"], world.Notifications.Scheduled);
        var first = world.Notifications.Of("Schedule").First();
        Assert.Equal("Your daily gift is waiting for you!", first[1]);
        Assert.Equal("Prismfall", first[2]);
        Assert.Equal(1, first[5]);

        world.Notifications.Calls.Clear();
        reminders.CancelAllLocalNotifications();
        Assert.Equal(["gift", "gems", "streak", "missed"], world.Notifications.Of("Cancel").Select(a => (string)a[0]!));
    }

    [Fact]
    public void AReminderTooCloseToNowIsSkippedAndTheOthersAreStillTried()
    {
        world.SetLocalTime(At("2024-03-10 12:00"));
        reminders.minSecondsForNotification = 7200;
        reminders.RegisterLocalNotification("soon", "text", At("2024-03-10 13:00"), 0);
        reminders.RegisterLocalNotification("later", "text", At("2024-03-10 15:00"), 0);
        Assert.Equal(["later@2024-03-10 15:00"], world.Notifications.Scheduled);
        Assert.Equal(At("2024-03-10 15:00"), reminders.LastRegisteredNotificationDate);
    }

    [Fact]
    public void TheWinStreakReminderIsLeftOutWhileTheMechanicIsNotUsableAndTheFreeGemsOneWithoutAWait()
    {
        world.SetLocalTime(At("2024-03-10 12:00"));
        _ = AccumulativeBonusManager.Instance;
        reminders.RegisterAllLocalNotifications();
        Assert.Equal(["gift", "missed"], world.Notifications.Of("Schedule").Select(a => (string)a[0]!));
    }
}
