/*
 * Drives the economy Timer on a test clock, stepping the world so the timer gets frames in which
 * to notice passed time. A running timer lives in two stored dates, its key plus _start_time and
 * _finish_time, so the tests check the object and the store alike. One of them writes those dates
 * before building the timer, which is how a restart looks to it.
 */
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Framework;
using Timer = Prismfall.Economy.Timer;

namespace Prismfall.Game.Tests.Economy;

public sealed class TimerTests : IDisposable
{
    private readonly ServicesWorld w = new();

    public TimerTests() => w.StartApplication();

    public void Dispose() => w.Dispose();

    [Fact]
    public void AStartedTimerStopsItselfOnceOverAndItsKeysGo()
    {
        var timer = new Timer("free_gems");
        timer.Start(60);
        Assert.True(timer.IsTimerActive);
        Assert.Equal(TimeSpan.FromSeconds(60), timer.TimeLeft);
        // 59 of 60 seconds leave one, so this step must not stop the timer; two more make 61, and
        // the next step must.
        w.Clock.Pass(TimeSpan.FromSeconds(59));
        w.Step();
        Assert.True(timer.IsTimerActive);
        w.Clock.Pass(TimeSpan.FromSeconds(2));
        w.Step();
        Assert.False(timer.IsTimerActive);
        Assert.False(Prefs.HasKey("free_gems_start_time") || Prefs.HasKey("free_gems_finish_time"));
    }

    [Fact]
    public void AfterARestartTheKeysStayUntilSomeoneStopsTheTimer()
    {
        // What a run that started it and quit left behind.
        CustomPlayerPrefs.SetDateTime("reminder_start_time", w.Clock.Utc, false);
        CustomPlayerPrefs.SetDateTime("reminder_finish_time", w.Clock.Utc.AddSeconds(60), false);
        w.Clock.Pass(TimeSpan.FromMinutes(5));
        var later = new Timer("reminder");
        w.Step(3);
        Assert.True(later.IsTimerActive);
        // 60 s less the 5 minutes passed is -240 s: time left is not clamped at zero.
        Assert.Equal(TimeSpan.FromMinutes(-4), later.TimeLeft);
        later.Stop();
        Assert.False(later.IsTimerActive);
        Assert.Equal(DateTime.MinValue, later.FinishTime);
    }

    [Fact]
    public void StartingAnActiveTimerTellsAndStartsItAgain()
    {
        var timer = new Timer("twice");
        timer.Start(60);
        w.Clock.Pass(TimeSpan.FromSeconds(30));
        timer.Start(60);
        Assert.True(w.Log.Has("Trying to Start already active timer with key twice"));
        // Counted anew from now: neither the 30 s still left nor 90 s.
        Assert.Equal(TimeSpan.FromSeconds(60), timer.TimeLeft);
    }

    [Theory]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(-30f)]
    public void ADurationBeyondReasonStillGivesATimer(float duration)
    {
        var timer = new Timer("odd");
        timer.Start(duration);
        Assert.True(timer.IsTimerActive);
        // Only reading the stored date without an exception matters here, so the value is dropped.
        _ = CustomPlayerPrefs.GetDateTime("odd_finish_time");
    }
}
