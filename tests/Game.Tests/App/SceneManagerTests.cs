/*
 * Follows scenes through CustomSceneManager frame by frame: loading, animating in, switching,
 * unloading and failing. Test scenes are registered once under "T." names, and ProbeRoot writes
 * its callbacks to a static list, so a test can check their order against the number of app steps
 * taken. The recurring rule is that touches go off when a transition is requested and return when
 * the last one ends, failed or not. The frame counts matter, because each stage of a transition is
 * picked up on a later frame.
 */
using Prismfall.App;
using Prismfall.Content;
using Prismfall.Engine;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.App;

/// <summary>
/// A root that finishes its animations inside the call, unless HoldIn is set. The scene manager
/// creates it from a factory, so tests reach it through static members instead of a reference.
/// </summary>
public sealed class ProbeRoot : RootObject, ISelfAnimatible
{
    public static readonly List<string> Events = new();
    /// <summary>
    /// Read at the moment AnimateIn is called. Clearing it later does not release a root already
    /// held; its callback waits in PendingIn.
    /// </summary>
    public static bool HoldIn;
    public static Action? PendingIn;
    public object? LastData;

    public void AnimateIn(Action? onCompleted, object? data)
    {
        LastData = data;
        Events.Add("in");
        if (HoldIn) PendingIn = onCompleted;
        else onCompleted?.Invoke();
    }

    public void AnimateOut(Action? onCompleted)
    {
        Events.Add("out");
        onCompleted?.Invoke();
    }

    public override void OnLoaded(object? data) => Events.Add("root-loaded");
}

/// <summary>
/// Is a root but lacks ISelfAnimatible, so a load finds it and then has no way to animate it in.
/// </summary>
public sealed class MuteRoot : RootObject;

public sealed class SceneManagerTests : IDisposable
{
    private readonly AppWorld app = new();

    /// <summary>
    /// Registration is static and runs once for the class, whereas the probe's state is reset
    /// before each test by the instance constructor.
    /// </summary>
    static SceneManagerTests()
    {
        SceneManager.Register("T.Probe", _ => new GameObject("probe").AddComponent<ProbeRoot>());
        SceneManager.Register("T.NoRoot", _ => new GameObject("nothing"));
        SceneManager.Register("T.Mute", _ => new GameObject("mute").AddComponent<MuteRoot>());
    }

    public SceneManagerTests()
    {
        // xUnit makes a new instance for each test, but these fields are static and would carry
        // the last test's events and held callback over.
        ProbeRoot.Events.Clear();
        ProbeRoot.HoldIn = false;
        ProbeRoot.PendingIn = null;
    }

    public void Dispose() => app.Dispose();

    private CustomSceneManager NewSceneManager() => new GameObject("scenes").AddComponent<CustomSceneManager>();

    private static bool Touches => CameraManager.Instance.EnabledTouches;

    [Fact]
    public void ALoadFinishesOnALaterFrameGetsANumberedNameAndAnimatesInWithItsData()
    {
        var sm = NewSceneManager();
        var data = new object();
        var events = ProbeRoot.Events;
        var t = new SelfAnimatibleInTransition("T.Probe", data, s => events.Add("completed:" + s?.Name));
        t.Loaded += s => events.Add("loaded:" + s?.Name);
        sm.LoadScene(t);
        // Touches go off in the LoadScene call itself, before any frame has run.
        Assert.False(Touches);

        app.Step();
        // After one frame the scene is still loading, so neither the root nor the handlers have
        // been called.
        Assert.Empty(events);

        app.Step();
        // Within one frame the root is animated first, then the Loaded handlers run, then the
        // root's OnLoaded. The name already has its number at that point.
        Assert.Equal(["in", "loaded:T.Probe_01", "root-loaded"], events);
        Assert.Same(data, ((ProbeRoot)t.Root!).LastData);
        Assert.Contains(t.Root!, sm.CurrentRoots);
        // The probe's animation has already called back, yet the transition is completed on the
        // next frame, so touches are still off.
        Assert.False(Touches);

        app.Step();
        Assert.Equal("completed:T.Probe_01", events[^1]);
        Assert.Empty(sm.ActiveTransitions);
        Assert.True(Touches);
        Assert.Contains("T.Probe_01", app.LoadedSceneNames());
        // The registered name stays a key; what gets loaded carries the numbered name.
        Assert.DoesNotContain("T.Probe", app.LoadedSceneNames());
    }

    [Fact]
    public void CopiesOfOneSceneTakeTheNextFreeNumber()
    {
        var sm = NewSceneManager();
        var first = new SelfAnimatibleInTransition("T.Probe");
        var second = new SelfAnimatibleInTransition("T.Probe");
        sm.LoadScene(first);
        sm.LoadScene(second);
        app.Step(3);
        Assert.Equal("T.Probe_01", first.SceneName);
        Assert.Equal("T.Probe_02", second.SceneName);
        Assert.NotSame(first.Root, second.Root);

        // Frees number 01 while 02 stays loaded, so the third load shows that the lowest free
        // number is taken and not 03.
        sm.UnloadScene(new SelfAnimatibleOutTransition(first.Scene));
        app.Step(3);
        var third = new SelfAnimatibleInTransition("T.Probe");
        sm.LoadScene(third);
        app.Step(3);
        Assert.Equal("T.Probe_01", third.SceneName);
        // Names come back in load order, not sorted: 02 was loaded before the scene that reused
        // 01.
        Assert.Equal(["T.Probe_02", "T.Probe_01"], app.LoadedSceneNames().Where(n => n.StartsWith("T.Probe", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnloadAnimatesOutAtOnceRunsItsHandlerWhileLoadedThenUnloads()
    {
        var sm = NewSceneManager();
        var load = new SelfAnimatibleInTransition("T.Probe");
        sm.LoadScene(load);
        app.Step(3);
        var scene = load.Scene!;
        ProbeRoot.Events.Clear();

        bool loadedInHandler = false;
        // Samples IsLoaded inside the completion handler, to prove that the handler can still use
        // the scene.
        var unload = new SelfAnimatibleOutTransition(scene, s => loadedInHandler = s!.IsLoaded);
        sm.UnloadScene(unload);
        Assert.False(Touches);
        app.Step();
        Assert.Equal(["out"], ProbeRoot.Events);
        // The root leaves CurrentRoots as soon as it starts to animate out, while its scene is
        // still loaded.
        Assert.DoesNotContain(load.Root!, sm.CurrentRoots);
        app.Step();
        Assert.True(loadedInHandler);
        Assert.True(Touches);
        // The transition is over by now; the scene itself goes one frame after its handler ran.
        app.Step();
        Assert.False(scene.IsLoaded);
        Assert.DoesNotContain(scene.Name, app.LoadedSceneNames());
    }

    [Fact]
    public void SequentialSwitchStartsTheNewLoadInThePassThatCompletesTheOld()
    {
        var sm = NewSceneManager();
        var load = new SelfAnimatibleInTransition("T.Probe");
        sm.LoadScene(load);
        app.Step(3);

        var next = new SelfAnimatibleInTransition("T.Probe");
        var unload = new SelfAnimatibleOutTransition(load.Scene);
        sm.SwitchScene(unload, next, CustomSceneManager.TransitionType.Sequentially);
        app.Step();
        // After one frame the old scene is still on its way out, so the new load has not been
        // started.
        Assert.DoesNotContain(next, sm.ActiveTransitions);
        app.Step();
        Assert.Contains(next, sm.ActiveTransitions);
        // Passes if there is no loading operation yet or it is unfinished: the load has begun in
        // this frame but cannot be done.
        Assert.Null(next.LoadingOperation?.IsDone == true ? "done" : null);
        app.Step(3);
        // The old scene gave up number 01 before the new one was named, so the number is used
        // again.
        Assert.Equal("T.Probe_01", next.SceneName);
    }

    [Fact]
    public void EmptyNamesAndUnloadedScenesAreRefusedWithAnError()
    {
        var sm = NewSceneManager();
        sm.LoadScene(new SelfAnimatibleInTransition(""));
        Assert.True(app.Logged(LogLevel.Error, "Scene Manager: Trying to open a scene with empty name!"));

        var load = new SelfAnimatibleInTransition("T.Probe");
        sm.LoadScene(load);
        app.Step(3);
        var scene = load.Scene!;
        sm.UnloadScene(new SelfAnimatibleOutTransition(scene));
        // Enough frames for the unload to finish, so the second request below refers to a scene
        // that is gone.
        app.Step(4);
        sm.UnloadScene(new SelfAnimatibleOutTransition(scene));
        Assert.True(app.Logged(LogLevel.Error, "Scene Manager: Trying to unload not loaded scene (T.Probe_01)!"));
        Assert.Empty(sm.ActiveTransitions);
        // A refused request must leave no transition behind and must not keep touches off.
        Assert.True(Touches);
    }

    /// <summary>
    /// Three ways to fail: a scene without a root, a root that cannot animate, and a name with no
    /// factory. Each must end as completed, because a transition left hanging would keep touches
    /// off.
    /// </summary>
    [Theory]
    [InlineData("T.NoRoot", "has no root object")]
    [InlineData("T.Mute", "cannot animate in")]
    [InlineData("T.NotRegistered", "could not be loaded")]
    public void ALoadThatCannotComeInCompletesAsFailedAndGivesTouchesBack(string sceneName, string error)
    {
        var sm = NewSceneManager();
        SceneTransition? completed = null;
        var t = new SelfAnimatibleInTransition(sceneName);
        t.Completed += _ => completed = t;
        sm.LoadScene(t);
        app.Step(4);
        Assert.Same(t, completed);
        Assert.True(t.IsFailed);
        Assert.True(app.Logged(LogLevel.Error, error));
        Assert.Empty(sm.ActiveTransitions);
        Assert.True(Touches);
    }

    [Fact]
    public void AnUnloadOfASceneWithoutARootStillUnloadsIt()
    {
        var sm = NewSceneManager();
        var load = new SelfAnimatibleInTransition("T.NoRoot");
        sm.LoadScene(load);
        app.Step(4);
        var scene = load.Scene!;
        var unload = new SelfAnimatibleOutTransition(scene);
        sm.UnloadScene(unload);
        app.Step(3);
        // The transition counts as failed, having no root to animate, but the scene is unloaded
        // all the same.
        Assert.True(unload.IsFailed);
        Assert.False(scene.IsLoaded);
        Assert.True(Touches);
    }

    [Fact]
    public void TouchesStayOffUntilTheLastOfOverlappingTransitionsEnds()
    {
        var sm = NewSceneManager();
        ProbeRoot.HoldIn = true;
        var held = new SelfAnimatibleInTransition("T.Probe");
        sm.LoadScene(held);
        // Two frames bring the held load as far as its animation, where its callback is parked.
        app.Step(2);
        ProbeRoot.HoldIn = false;
        var quick = new SelfAnimatibleInTransition("T.Probe");
        sm.LoadScene(quick);
        // The quick load runs to its end in these frames. Touches must stay off, since the held
        // one is still animating.
        app.Step(3);
        Assert.Equal(SceneTransition.TransitionState.Animation, held.State);
        Assert.False(Touches);
        // Ends the held animation by hand; the next frame completes the transition and gives
        // touches back.
        ProbeRoot.PendingIn!();
        app.Step();
        Assert.True(Touches);
    }

    [Fact]
    public void ScreenLookupsFindTheFirstRegisteredScreenAndTheCachedHeader()
    {
        // Registers the real screens, because this test loads them by name instead of the probe
        // scenes.
        AppContent.Register();
        var sm = NewSceneManager();
        new GameObject("views").AddComponent<ViewManager>();
        Assert.Null(sm.CachedUniversalScreen);

        sm.LoadScene(new SelfAnimatibleInTransition("UniversalScreen", new SceneScreen.InData(ScreenType.None, null, true)));
        var first = new SelfAnimatibleInTransition("GameScreen", new SceneScreen.InData(ScreenType.None, null, true));
        var second = new SelfAnimatibleInTransition("GameScreen", new SceneScreen.InData(ScreenType.None, null, true));
        sm.LoadScene(first);
        sm.LoadScene(second);
        app.Step(3);

        Assert.NotNull(sm.CachedUniversalScreen);
        // Two GameScreens are loaded, and the lookup returns the one requested first.
        Assert.Same(first.Root, sm.RootObjectWithScreenType(ScreenType.GameScreen));
        Assert.True(sm.IsScreenExist(ScreenType.GameScreen));
        Assert.False(sm.IsScreenExist(ScreenType.ResultScreen));
        // With a list of types, one that is not loaded is passed over and does not stop the
        // search.
        Assert.Same(first.Root, sm.RootObjectWithScreenType([ScreenType.ResultScreen, ScreenType.GameScreen]));
        Assert.Equal(3, ViewManager.Instance.AllViews.Count);
        // The header was requested first but stands last in the list, so the order of views is not
        // the order of loading.
        Assert.Equal(ViewType.Header, ViewManager.Instance.AllViews[^1]!.Type);

        var header = sm.CachedUniversalScreen!;
        EngineObject.Destroy(header.GameObject);
        // The cached header is not handed out after its object is destroyed; the property reads as
        // null again.
        Assert.Null(sm.CachedUniversalScreen);
    }
}
