/*
 * Pins how long a transition waits before it counts as done, as worked out from its timing
 * records. Tests fill one or a few records on otherwise empty settings, directly or by field name
 * through Set, and compare AnimationDuration and OutAnimationDuration, which take the longest
 * duration plus delay among the records they count. The last test reads the authored settings from
 * DataStorage and checks that they give real waits.
 */
using Prismfall.App;
using Prismfall.Fx;
using Prismfall.Game.Tests.App;
using Prismfall.Map;

namespace Prismfall.Game.Tests.Map;

/// <summary>The transitions' timing records: which records count toward each wait, worked out at every read.</summary>
public sealed class TransitionSettingsTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    // (record, duration, delay) → the mesh-side waits: every record, and the return's (no star fields, no in-game fades).
    [Theory]
    [InlineData("none", 0f, 0f, 0f, 0f)]
    [InlineData("meshPosition", 1f, 0.5f, 1.5f, 1.5f)]
    [InlineData("frontStarsScale", 2f, 0f, 2f, 0f)]
    [InlineData("frontStarsAlpha", 1f, 1f, 2f, 0f)]
    [InlineData("ingameScale", 3f, 0f, 3f, 0f)]
    [InlineData("ingamePosition", 0.5f, 0f, 0.5f, 0f)]
    [InlineData("ingameAlpha", 0.5f, 0f, 0.5f, 0f)]
    [InlineData("ingameBackground", 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData("otherConstellationsOffet", 1f, 0.25f, 1.25f, 1.25f)]
    [InlineData("mainSingleStarScale", 0.75f, 0f, 0.75f, 0.75f)]
    [InlineData("meshPosition", -3f, 0f, 0f, 0f)]
    [InlineData("meshPosition", 1f, -2f, 0f, 0f)]
    public void AMeshSideWaitIsItsLongestCountedRecordAndNeverNegative(string record, float duration, float delay, float all, float back)
    {
        // The 9 second warp delay is present in every row, yet the "none" row expects 0: this
        // delay is not part of either wait.
        var t = new ConstellationTransitionSettings.MeshTransition { vfxWarpDelay = 9f };
        Set(t, record, duration, delay);
        // A record counts as duration plus delay, so 1 and 0.5 give 1.5, and the result stops at
        // zero: 1 and -2 would make -1 but give 0.
        Assert.Equal(all, t.AnimationDuration, 5);
        Assert.Equal(back, t.OutAnimationDuration, 5);
    }

    [Fact]
    public void AChangedRecordCountsAtTheNextRead()
    {
        var t = new ConstellationTransitionSettings.MeshTransition();
        Assert.Equal(0f, t.AnimationDuration);
        t.globalBackground.duration = 0.8f;
        Assert.Equal(0.8f, t.AnimationDuration);
        // The drop from 0.8 to 0.3 is the telling step: a stored maximum would still answer 0.8.
        t.globalBackground.duration = 0.3f;
        Assert.Equal(0.3f, t.OutAnimationDuration);
    }

    [Fact]
    public void TheBlackHolesOwnRecordsDoNotCountAndTheReplayWaitsForItsFadeAndItsStar()
    {
        var hole = new BlackHoleTransitionSettings.BlackHoleTransition();
        // Five seconds on the hole's own records must not show; the wait stays at the 1 second of
        // meshScale.
        hole.blackHoleScale.duration = 5f;
        hole.blackHoleHideFactor.duration = 5f;
        hole.meshScale.duration = 1f;
        Assert.Equal(1f, hole.AnimationDuration);

        var replay = new ReplayOutTransitionSettings.MeshOutTransition { afterMeshVfxDelay = 4f };
        replay.meshAlphaAnimation.duration = 2f;
        replay.meshPosition.duration = 1f;
        // The longest of the star's 4, the fade's 2 and the position's 1. With the star down to
        // 0.5 the fade decides, and the out wait leaves out both and gives 1.
        Assert.Equal(4f, replay.AnimationDuration);
        replay.afterMeshVfxDelay = 0.5f;
        Assert.Equal(2f, replay.AnimationDuration);
        Assert.Equal(1f, replay.OutAnimationDuration);
    }

    [Theory]
    [InlineData("none", 0f, 0f)]
    [InlineData("mapPosition", 1f, 1f)]
    [InlineData("backgroundOffset", 1.5f, 1.5f)]
    [InlineData("vfxStarsPosition", 2f, 2f)]
    [InlineData("vfxScaling", 3f, 0f)]
    [InlineData("warpVfxDelay", 3f, 0f)]
    [InlineData("mapScale", -1f, 0f)]
    public void AMapWaitLeavesTheStarFieldsScalesAndTheWarpOut(string record, float time, float wait)
    {
        var t = new MapTransitionSettings.MapTransition();
        // A name with no case, such as "none", leaves the record as constructed and so expects 0.
        switch (record)
        {
            case "mapPosition": t.mapPosition.duration = time; break;
            case "backgroundOffset": t.backgroundOffset.duration = time; break;
            case "vfxStarsPosition": t.vfxStarsPosition.delay = time; break;
            // Both a front duration and a middle delay are set, so counting either would lift the
            // wait above 0.
            case "vfxScaling": t.vfxScaling.front.duration = time; t.vfxScaling.middle.delay = time; break;
            case "warpVfxDelay": t.warpVfxDelay = time; break;
            case "mapScale": t.mapScale.duration = time; break;
        }
        Assert.Equal(wait, t.AnimationDuration, 5);
    }

    [Fact]
    public void EveryAuthoredRecordRunsExceptThoseThatMeanAtOnce()
    {
        var storage = DataStorage.Instance;
        // The name goes along as the assertion message, so a failure tells which record is too
        // short.
        var records = new (string Name, ConstellationTransitionSettings.MeshTransition Record)[]
        {
            ("show mesh", storage.ConstellationTransitionSettings.ShowMeshTransition),
            ("hide mesh", storage.ConstellationTransitionSettings.HideMeshTransition),
            ("show black hole", storage.BlackHoleTransitionSettings.ShowBlackHole),
            ("hide black hole", storage.BlackHoleTransitionSettings.HideBlackHole),
            ("replay", storage.ReplayOutTransitionSettings.MeshOutTransitionData),
        };
        foreach (var (name, record) in records)
            Assert.True(record.AnimationDuration > 0.5f && record.OutAnimationDuration > 0.5f, name);
        foreach (var map in new[] { storage.MapTransitionSettings, storage.MapResultTransitionSettings })
        {
            Assert.True(map.ShowMapTransition.AnimationDuration > 0.5f);
            Assert.True(map.HideMapTransition.AnimationDuration > 0.5f);
            Assert.NotEqual(map.ShowMapTransition.constellationsScale.beginValue, map.ShowMapTransition.constellationsScale.endValue);
        }
        Assert.True(storage.MapTransitionSettings.DelayBeforeTransition > 0f);
        Assert.NotNull(storage.VfxChangingSettings);
    }

    private static void Set(ConstellationTransitionSettings.MeshTransition t, string record, float duration, float delay)
    {
        if (record == "none") return;
        // The lookup is by exact, case-sensitive name; a misspelt row gets null and fails at the
        // next line.
        var field = typeof(ConstellationTransitionSettings.MeshTransition).GetField(record)!;
        var value = field.GetValue(t)!;
        // This reaches the transition because the record is a reference object; with a struct,
        // GetValue would hand out a boxed copy and the change would be lost.
        value.GetType().GetField("duration")!.SetValue(value, duration);
        value.GetType().GetField("delay")!.SetValue(value, delay);
    }
}
