/*
 * Feeds reports of the destroyed share and direct requests into a ShowAnnouncerComponent, then
 * reads back PendingAnnouncer, the single banner waiting until ShowLastAnnouncer shows it and
 * empties the place. The constructor gives the shared `praise` component its priority order and
 * two thresholds, which most of the banner tests build on. The remaining tests run a single banner
 * or label by stepping the world, or call the label settings' calculations directly.
 */
using Priority = Prismfall.UI.ShowAnnouncerComponent.PrioityAnnouncerType;
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

/// <summary>The praise banners' choice by destroyed share and priority, and the floating labels' tiers and curves.</summary>
public sealed class AnnouncerTests : IDisposable
{
    private readonly UiWorld world = new();
    private readonly ShowAnnouncerComponent praise;

    public AnnouncerTests()
    {
        praise = new GameObject("Praise").AddComponent<ShowAnnouncerComponent>();
        // The position in this list is the rank: an earlier entry replaces a waiting banner of a
        // later one.
        praise.announcerTypePriority = [Priority.EndLevel, Priority.PercentOnGlobalDamage, Priority.PercentOfExplosionsInSerialBombs];
        // One banner for each threshold, so the draw has a single possible result and these tests
        // do not depend on chance.
        praise.announcerByFullPercent =
        [
            new() { value = 0.3f, allowedAnnouncers = [AnnouncerType.YouGotIt] },
            new() { value = 0.6f, allowedAnnouncers = [AnnouncerType.Perfect] },
        ];
    }

    public void Dispose()
    {
        // The switch is static and one test turns it off; setting it here keeps a failure halfway
        // through that test from silencing the tests after it.
        ShowAnnouncerComponent.ShouldShow = true;
        world.Dispose();
    }

    [Fact]
    public void AReportThatJumpsOverTwoThresholdsQueuesTheLastAndALaterReportAboveThemQueuesNothing()
    {
        // 0.2 is below the first threshold of 0.3, so nothing is queued, but the value is
        // remembered as the start of the next step.
        praise.LevelMeshHandler_OnProgressChanged(0.2f, true);
        Assert.Null(praise.PendingAnnouncer);
        // The step from 0.2 to 0.7 crosses both 0.3 and 0.6, and only the banner of the higher one
        // is queued.
        praise.LevelMeshHandler_OnProgressChanged(0.7f, true);
        Assert.Equal(AnnouncerType.Perfect, praise.PendingAnnouncer!.announcerType);
        praise.ShowLastAnnouncer();
        Assert.Null(praise.PendingAnnouncer);
        // From 0.7 to 0.8 there is no threshold left to cross, so the place stays empty and the
        // last shown type is unchanged.
        praise.LevelMeshHandler_OnProgressChanged(0.8f, true);
        Assert.Null(praise.PendingAnnouncer);
        Assert.Equal(AnnouncerType.Perfect, praise.LastShowedAnnouncerType);
    }

    [Theory]
    // the allowed types, the one shown last, every draw index → what is always drawn
    [InlineData(new[] { AnnouncerType.Wow, AnnouncerType.Perfect }, AnnouncerType.Wow, AnnouncerType.Perfect)]
    [InlineData(new[] { AnnouncerType.Wow, AnnouncerType.Perfect }, AnnouncerType.Perfect, AnnouncerType.Wow)]
    [InlineData(new[] { AnnouncerType.Wow }, AnnouncerType.Wow, AnnouncerType.Wow)]
    public void TheBannerShownLastIsLeftOutOfTheDrawUnlessItIsTheOnlyOne(AnnouncerType[] allowed, AnnouncerType shownLast, AnnouncerType drawn)
    {
        // Each index is tried in turn, so the result cannot rest on a lucky draw.
        for (int index = 0; index < allowed.Length; index++)
        {
            // A new world and component for each index, so neither the remembered progress nor the
            // last banner carries over.
            using var fresh = new UiWorld();
            var component = new GameObject("Praise").AddComponent<ShowAnnouncerComponent>();
            // The lower threshold allows only `shownLast`, which is how the component comes to
            // have shown it. The draw being tested happens at the upper one.
            component.announcerByFullPercent = [new() { value = 0.1f, allowedAnnouncers = [shownLast] }, new() { value = 0.5f, allowedAnnouncers = [.. allowed] }];
            // A copy for the lambda to capture, because a for loop has one index variable shared
            // by all its passes.
            int at = index;
            component.randomIndex = _ => at;
            component.LevelMeshHandler_OnProgressChanged(0.2f, true);
            component.ShowLastAnnouncer();
            component.LevelMeshHandler_OnProgressChanged(0.6f, true);
            Assert.Equal(drawn, component.PendingAnnouncer!.announcerType);
        }
    }

    [Fact]
    public void APendingBannerKeepsItsPlaceAgainstOneOfTheSamePriorityAndGivesWayToAnEarlierOne()
    {
        // The first to come holds the place against an equal rank, and the serial-bomb request
        // ranks below it. Only EndLevel, first in the list, pushes it out.
        praise.AddAnnouncerInPriorityQueue(new(AnnouncerType.Wow, Priority.PercentOnGlobalDamage));
        praise.AddAnnouncerInPriorityQueue(new(AnnouncerType.Perfect, Priority.PercentOnGlobalDamage));
        Assert.Equal(AnnouncerType.Wow, praise.PendingAnnouncer!.announcerType);
        praise.AddAnnouncerInPriorityQueue(new(AnnouncerType.Splendid, Priority.PercentOfExplosionsInSerialBombs));
        Assert.Equal(AnnouncerType.Wow, praise.PendingAnnouncer!.announcerType);
        praise.AddAnnouncerInPriorityQueue(new(AnnouncerType.Delightful, Priority.EndLevel));
        Assert.Equal(AnnouncerType.Delightful, praise.PendingAnnouncer!.announcerType);
    }

    [Fact]
    public void WithTheSwitchOffProgressIsNotEvenRemembered()
    {
        ShowAnnouncerComponent.ShouldShow = false;
        praise.LevelMeshHandler_OnProgressChanged(0.7f, true);
        ShowAnnouncerComponent.ShouldShow = true;
        // A remembered 0.7 would make 0.65 a step back that crosses nothing. Perfect is queued
        // only because progress still counts from below 0.6.
        praise.LevelMeshHandler_OnProgressChanged(0.65f, true);
        Assert.Equal(AnnouncerType.Perfect, praise.PendingAnnouncer!.announcerType);
    }

    [Fact]
    public void ABannerWithZeroFadeComesInOverAHundredthOfASecondThenStaysAndGoes()
    {
        var go = new GameObject("Banner");
        go.Transform.SetParent(world.Canvas.Transform, false);
        var banner = go.AddComponent<BaseAnnouncer>();
        banner.announcerImage = go.AddComponent<Image>();
        // Makes the banner use the fade times set on it here.
        banner.isUseCustomSettings = true;
        banner.animationSettingsContainer = new AnnouncerAnimationSettingsContainer { fadeInDuration = 0f, fadeOutDuration = 0.2f };
        bool hidden = false;
        banner.ShowAndHide(0.5f, false, () => hidden = true);
        Assert.True(banner.IsShowing);
        // 0.05 s is well past the 0.01 s that a fade of zero length takes, so the banner is fully
        // opaque and no longer counts as showing.
        world.StepSeconds(0.05f);
        Assert.False(banner.IsShowing);
        Assert.Equal(1f, banner.announcerImage.Color.A, 3);
        // About 0.55 s have now passed, beyond the half second on screen. The exact frame of the
        // change is left open, so either hiding or already hidden will do.
        world.StepSeconds(0.5f);
        Assert.True(banner.IsHiding || hidden);
        // Another 0.3 s outlasts the 0.2 s fade out, after which the callback must have been made.
        world.StepSeconds(0.3f);
        Assert.True(hidden);
        Assert.Equal(0f, banner.announcerImage.Color.A, 3);
    }

    [Theory]
    [InlineData(12, 1)]
    [InlineData(10, 1)]
    [InlineData(5, 0)]
    [InlineData(-1, -1)]
    public void ALabelTakesTheFirstTierWithTheGreatestMinimumNotAboveItsValue(int value, int tier)
    {
        var settings = new MicroAnnouncerSettings
        {
            microAnnouncerSettings = [new() { minShownValue = 0 }, new() { minShownValue = 10 }, new() { minShownValue = 10 }],
        };
        // For 12 the tiers with minimum 0, 10 and 10 all qualify; the greatest minimum is 10, and
        // the first of the two equals, index 1, is taken. A value of -1 is below them all and
        // gives null, written here as -1.
        var chosen = settings.GetProperty(value);
        Assert.Equal(tier, chosen is null ? -1 : settings.microAnnouncerSettings.IndexOf(chosen));
    }

    /// <summary>
    /// 1 / 0.5 = 2 is passed on unclamped, so an argument above 1 is possible. A zero span gives 1
    /// whatever the run's value, which also avoids 0 / 0 at the very start.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 2f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0f, 0f, 1f)]
    public void TheCurvesArgumentIsTheRunsValueOverTheSpanAndAZeroSpanIsOverAtOnce(float x, float duration, float argument)
        => Assert.Equal(argument, MicroAnnouncerSettings.CurveArgument(x, duration));

    [Fact]
    public void AZeroDurationAnimationSetsItsEndStateWithoutDividingByZero()
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(world.Canvas.Transform, false);
        var label = go.AddComponent<MicroAnnouncerElement>();
        label.scaleTransform = go.Transform;
        label.affectedAlphaGraphic = go.AddComponent<Image>();
        // Tangents of 1 at both keys make a straight line, so the curve's value equals its
        // argument and the end values can be read directly: scale 2 and alpha 0.8.
        var linear = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        var settings = new MicroAnnouncerSettings.AnimationSettings
        {
            scaleCurve = linear, alphaCurve = linear,
            scaleValues = new(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One * 2f),
            alphaValues = new(0f, 0.8f),
        };
        bool done = false;
        label.Animate(settings, () => done = true);
        world.Step(2);
        Assert.True(done);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);
        Assert.Equal(0.8f, label.affectedAlphaGraphic.Color.A, 3);
        // Dividing zero by zero would give NaN, which raises no exception and would spread through
        // the transform.
        Assert.False(float.IsNaN(go.Transform.LocalScale.X));
    }

    // Banners are made ahead and shown again: each show must still be of its own type's word, and a type whose copy is
    // still on screen gets a second one instead of taking it away.
    [Fact]
    public void BannersMadeAheadAreShownAgainWithTheirOwnWordAndABusyTypeGetsASecondCopy()
    {
        var parent = new GameObject("Banners");
        parent.Transform.SetParent(world.Canvas.Transform, false);
        // The parent and the factory have to be set before the first MakeAheadStep, which builds
        // banners with them.
        praise.announcersParentTransform = parent.Transform;
        praise.fallbackFactory = Prismfall.Content.ScreenContent.PraiseBanner;
        var children = parent.Transform;
        int steps = 0;
        while (praise.MakeAheadStep()) steps++;
        // Each call makes one banner and returns false when none is left to make. The thresholds
        // allow two types, YouGotIt and Perfect, hence two steps and two children, all switched
        // off until they are shown.
        Assert.Equal(2, steps);
        Assert.Equal(2, children.ChildCount);
        for (int i = 0; i < children.ChildCount; i++) Assert.False(children.GetChild(i).GameObject.ActiveSelf);

        // Queues with the highest rank and shows at once, so the returned banner is the one for
        // this request.
        BaseAnnouncer Show(AnnouncerType type)
        {
            praise.AddAnnouncerInPriorityQueue(new(type, Priority.EndLevel));
            praise.ShowLastAnnouncer();
            return praise.LastShowedAnnouncer!;
        }
        // The expected word comes from a newly built banner. Its separate parent keeps it out of
        // the child count checked below.
        string Word(AnnouncerType type) => ((Text)Prismfall.Content.ScreenContent.PraiseBanner(type, new GameObject("Fresh").Transform)!.announcerImage!).Value;

        var perfect = Show(AnnouncerType.Perfect);
        Assert.True(perfect.GameObject.ActiveSelf);
        Assert.Equal(Word(AnnouncerType.Perfect), ((Text)perfect.announcerImage!).Value);
        // Two seconds outlast the whole show. The banner is then switched off but not destroyed,
        // which is what lets it be used again.
        world.StepSeconds(2f);
        Assert.False(perfect.GameObject.ActiveSelf);
        Assert.False(perfect.IsDestroyed);

        var youGotIt = Show(AnnouncerType.YouGotIt);
        Assert.NotSame(perfect, youGotIt);
        Assert.Equal(Word(AnnouncerType.YouGotIt), ((Text)youGotIt.announcerImage!).Value);
        // The first Perfect copy is free, so the same object comes back although YouGotIt was just
        // shown. YouGotIt stops showing at once, and the reused banner moves to the last place
        // among its siblings.
        Assert.Same(perfect, Show(AnnouncerType.Perfect));
        Assert.False(youGotIt.IsShowing);
        Assert.Same(perfect.Transform, children.GetChild(children.ChildCount - 1));

        // Perfect is still on screen this time, so a second copy is built: two of Perfect and one
        // of YouGotIt make three children.
        var second = Show(AnnouncerType.Perfect);
        Assert.NotSame(perfect, second);
        Assert.Equal(3, children.ChildCount);
        world.StepSeconds(2f);
        for (int i = 0; i < children.ChildCount; i++) Assert.False(children.GetChild(i).GameObject.ActiveSelf);
        // The extra copy is kept for later shows and not removed when it has gone.
        Assert.Equal(3, children.ChildCount);
    }

    [Fact]
    public void APraiseBannerWakesWithItsTextSetAndShowsItsWord()
    {
        // Started before the banner is built, since the message it looks for would be logged while
        // the banner wakes.
        using var log = new Prismfall.Game.Tests.Framework.LogCapture();
        var banner = Prismfall.Content.ScreenContent.PraiseBanner(AnnouncerType.Wow, new GameObject("Parent").Transform);
        Assert.NotNull(banner);
        Assert.True(banner!.GameObject.ActiveSelf);
        Assert.False(log.Has("Set text component on Awake"));
        Assert.False(string.IsNullOrEmpty(((Text)banner.announcerImage!).Value));
    }
}
