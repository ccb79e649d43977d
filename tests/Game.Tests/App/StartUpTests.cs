/*
 * Covers the life of ApplicationManager: creating managers in two waves, waiting for the privacy
 * answer, ticking them, and reporting version changes, time away and low memory. Create builds a
 * manager from two prefab lists, and StepUntilStarted runs frames until the start is allowed.
 * Probe managers write to a static list, and the class's own handlers write application events to
 * a second list. Time comes from a clock the tests move by hand, so the intervals are exact.
 */
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Game.Tests.Platform;
using Prismfall.Platform;

namespace Prismfall.Game.Tests.App;

/// <summary>
/// Implements each of the manager interfaces, so one template shows both initialisation and all the
/// tick lists.
/// </summary>
public sealed class ProbeManager : Behaviour, IInitializable, IUpdatable, IFixedUpdatable, ILateUpdatable
{
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Records how many children the parent has at this moment, which tells whether the rest of the
    /// wave existed before initialisation began.
    /// </summary>
    public void Initialize() => Calls.Add($"init:{Name}:{Transform.Parent?.ChildCount}");
    public void CustomUpdate(float deltaTime) => Calls.Add("update:" + Name);
    public void CustomFixedUpdate(float deltaTime) => Calls.Add("fixed:" + Name);
    public void CustomLateUpdate(float deltaTime) => Calls.Add("late:" + Name);
}

/// <summary>
/// Implements none of the interfaces: it must be created, but not initialised or ticked.
/// </summary>
public sealed class PlainManager : Behaviour;

/// <summary>A scene object that notes its own update.</summary>
public sealed class UpdateProbe : Behaviour
{
    public List<string>? Log;

    protected override void Update() => Log?.Add("scene update");
}

public sealed class StartUpTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly List<string> events = new();
    /// <summary>
    /// Version and clock are static, so their values are kept here and put back in Dispose for the
    /// tests that follow.
    /// </summary>
    private readonly string savedVersion = ApplicationManager.ApplicationVersion;
    private readonly Func<DateTime> savedClock = ApplicationManager.LocalNow;
    private DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);

    public StartUpTests()
    {
        ProbeManager.Calls.Clear();
        // The lambda reads the field on each call, so assigning a new value to now moves the
        // application's clock.
        ApplicationManager.LocalNow = () => now;
        ApplicationManager.OnApplicationStarted += Started;
        ApplicationManager.OnApplicationVersionChanged += VersionChanged;
        ApplicationManager.OnApplicationSuspend += Suspended;
        ApplicationManager.OnCustomUpdate += CustomUpdated;
    }

    public void Dispose()
    {
        ApplicationManager.ApplicationVersion = savedVersion;
        ApplicationManager.LocalNow = savedClock;
        app.Dispose();
    }

    private void Started() => events.Add("started");
    private void VersionChanged() => events.Add("version");
    /// <summary>
    /// Written as side and seconds: "suspend:True:10" means going to the background after ten
    /// seconds in front.
    /// </summary>
    private void Suspended(bool background, TimeSpan interval) => events.Add($"suspend:{background}:{interval.TotalSeconds}");
    private void CustomUpdated() => events.Add("custom-update");

    private static GameObject Template<T>(string name) where T : Component
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent(typeof(T));
        return t;
    }

    // The consent flow answers within a few frames: the identifier, the region check, each a frame.
    private void StepUntilStarted() => Assert.True(app.Host.StepUntil(() => ApplicationManager.InstanceIfExist is { IsStarted: true }, 30), "the application never started");

    private static ApplicationManager Create(List<GameObject?> first, List<GameObject?> second)
    {
        var go = new GameObject("ApplicationManager");
        // Kept inactive while the component is added and its lists are filled. The first wave is
        // created when the object wakes, and waking it earlier would find no prefabs.
        go.SetActive(false);
        var manager = go.AddComponent<ApplicationManager>();
        manager.preLoadedManagersPrefabs = first;
        manager.postLoadedManagersPrefabs = second;
        go.SetActive(true);
        return manager;
    }

    [Fact]
    public void WavesAreCreatedInListOrderSkippingAnEmptySlotAndInitialisedAfterTheWholeWave()
    {
        var manager = Create(
            [Template<ProbeManager>("A"), null, Template<PlainManager>("Plain"), Template<ProbeManager>("B")],
            [Template<ProbeManager>("C")]);

        Assert.True(app.Logged(LogLevel.Error, "Manager prefab in ApplicationManager by index 1 is empty!"));
        // The null slot logs its index and leaves no gap; the managers after it are still created,
        // in order.
        Assert.Equal(["A", "Plain", "B"], manager.Transform.Children.Select(c => c.GameObject.Name));
        // Both entries say 3, so all three children existed before A was initialised.
        Assert.Equal(["init:A:3", "init:B:3"], ProbeManager.Calls);
        // Plain is left out, as only A and B can be updated. The count grows to 3 once C arrives.
        Assert.Equal(2, manager.UpdatableManagers.Count);
        Assert.False(manager.IsStarted);

        StepUntilStarted();
        Assert.True(manager.IsStarted);
        Assert.Equal("C", manager.Transform.GetChild(3).GameObject.Name);
        // C sees four children: the three of the first wave and itself.
        Assert.Contains("init:C:4", ProbeManager.Calls);
        Assert.Equal(3, manager.UpdatableManagers.Count);
        Assert.Equal(3, manager.FixedUpdatableManagers.Count);
        Assert.Equal(3, manager.LateUpdatableManagers.Count);
        // Counts the entries equal to "started", so other events such as custom-update do not
        // matter here.
        Assert.Single(events, "started");
    }

    [Fact]
    public void ManagersAreTickedInCreationOrderAndTheCustomUpdateEventFollows()
    {
        Create([Template<ProbeManager>("A"), Template<ProbeManager>("B")], [Template<ProbeManager>("C")]);
        // Two frames bring in the second wave here; the lists are then cleared so that one later
        // frame is measured alone.
        app.Step(2);
        ProbeManager.Calls.Clear();
        events.Clear();
        app.Step();
        var updates = ProbeManager.Calls.Where(c => c.StartsWith("update", StringComparison.Ordinal)).ToList();
        var lates = ProbeManager.Calls.Where(c => c.StartsWith("late", StringComparison.Ordinal)).ToList();
        Assert.Equal(["update:A", "update:B", "update:C"], updates);
        Assert.Equal(["late:A", "late:B", "late:C"], lates);
        Assert.Contains("custom-update", events);
    }

    [Fact]
    public void TheGamesFrameTicksTheManagersThenTheScheduledCallsThenTheSceneObjects()
    {
        // Boots the game's own manager lists, because the order under test depends on the real
        // Scheduler.
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => ApplicationManager.InstanceIfExist is { IsStarted: true }, 60));
        var manager = ApplicationManager.Instance;
        // The scheduler is the first manager the game makes, whatever asks for it first.
        Assert.Equal("Scheduler", manager.Transform.GetChild(0).GameObject.Name);
        Assert.Same(manager.Transform.GetChild(0).GameObject.GetComponent<Scheduler>(), Scheduler.InstanceIfExist);

        var order = new List<string>();
        new GameObject("Probe").AddComponent<UpdateProbe>().Log = order;
        void ManagersTicked() => order.Add("managers");
        ApplicationManager.OnCustomUpdate += ManagersTicked;
        try
        {
            // Lets the new probe settle in for a frame; what it writes now is thrown away by the
            // Clear below.
            app.Step();
            // With a delay of 0 the call still waits for the next frame, where its place between
            // managers and scene objects can be seen.
            Scheduler.Instance.CallMethodWithDelay(this, () => order.Add("scheduled call"), 0f, false);
            order.Clear();
            app.Step();
        }
        finally { ApplicationManager.OnCustomUpdate -= ManagersTicked; }
        Assert.Equal(["managers", "scheduled call", "scene update"], order);
    }

    [Fact]
    public void OnlyTheAnswerThatAllowsTheStartStartsTheApplication()
    {
        var manager = Create([], [Template<ProbeManager>("Second")]);
        // An answer of None must change nothing: no second wave, no event, and the manager can
        // still start later.
        manager.OnPrivacyResponse(PrivacyPluginResponse.None);
        Assert.False(manager.IsStarted);
        Assert.Equal(0, manager.Transform.ChildCount);
        Assert.Empty(events);

        StepUntilStarted();
        Assert.True(manager.IsStarted);
        Assert.Equal(1, manager.Transform.ChildCount);
        // A second permission after the start is ignored; otherwise the child count would become 2
        // and "started" would appear twice.
        manager.OnPrivacyResponse(PrivacyPluginResponse.AppInitializationAvailable);
        Assert.Equal(1, manager.Transform.ChildCount);
        Assert.Single(events, "started");
    }

    /// <summary>
    /// With no stored version there is nothing to compare, so a first run does not count as a
    /// change. In each case the running version is stored afterwards.
    /// </summary>
    [Theory]
    [InlineData(null, "2.0", false)]
    [InlineData("2.0", "2.0", false)]
    [InlineData("1.9", "2.0", true)]
    public void TheStoredVersionIsComparedWithTheRunningOne(string? stored, string running, bool changed)
    {
        if (stored is not null) Prefs.SetString(ApplicationManager.ApplicationVersionKey, stored);
        ApplicationManager.ApplicationVersion = running;
        Create([], []);
        StepUntilStarted();
        Assert.Equal(running, Prefs.GetString(ApplicationManager.ApplicationVersionKey));
        // On a change the version event has to come before the start event, so the order is
        // compared as well.
        var expected = changed ? new[] { "version", "started" } : ["started"];
        Assert.Equal(expected, events.Where(e => e is "version" or "started"));
    }

    [Fact]
    public void TheStartTimeSuspendEventComesAtTheEndOfTheStartFrameWithTheTimeAway()
    {
        Create([], []);
        StepUntilStarted();
        // On this first run the time away is 0, and the event follows "started".
        Assert.Equal(["started", "suspend:False:0"], events.Where(e => e != "custom-update"));

        // Later runs report the time since the change the previous run recorded.
        using var later = new AppWorldReuse(app);
        events.Clear();
        // Moves the clock between the two runs: five minutes must be reported as 300 seconds.
        now = now.AddMinutes(5);
        Create([], []);
        StepUntilStarted();
        Assert.Contains("suspend:False:300", events);
    }

    [Fact]
    public void BackgroundAndBackReportTheTimeSpentOnEachSideNeverNegative()
    {
        Create([], []);
        StepUntilStarted();
        ZNApplicationStateRegister.Initialize();
        // Drops the events of the start, including its own suspend event, so the lists below hold
        // just the changes made by hand.
        events.Clear();

        now = now.AddSeconds(10);
        WindowVisibility.Set(false);
        // Hiding is reported inside the call, without a frame in between, with the ten seconds
        // spent in front.
        Assert.Equal(["suspend:True:10"], events);

        now = now.AddSeconds(60);
        WindowVisibility.Set(true);
        // Coming back is not reported at once. The list is unchanged until the next frame runs,
        // which then reports the 60 seconds away.
        Assert.Equal(["suspend:True:10"], events);
        app.Step();
        Assert.Contains("suspend:False:60", events);

        events.Clear();
        // Sets the clock back, as a user can. The raw difference would be -3600 seconds, and the
        // report must read 0.
        now = now.AddHours(-1);
        WindowVisibility.Set(false);
        Assert.Equal(["suspend:True:0"], events);
    }

    [Fact]
    public void ASecondApplicationManagerLeavesTheBackgroundEventsToTheFirst()
    {
        Create([], []);
        StepUntilStarted();
        Create([], []);
        ZNApplicationStateRegister.Initialize();
        events.Clear();

        now = now.AddSeconds(10);
        WindowVisibility.Set(false);
        // One entry, not two: the second manager in the same world adds no report of its own.
        Assert.Equal(["suspend:True:10"], events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALowMemoryReportIsRaisedThenTheSettingsAreOnDisk(bool fromAnotherThread)
    {
        Create([], []);
        StepUntilStarted();
        int raised = 0;
        void Raised() => raised++;
        ApplicationManager.OnApplicationMemoryWarning += Raised;
        try
        {
            Prefs.SetString("memory_probe", "kept");
            if (fromAnotherThread)
            {
                var worker = new Thread(ZNMemoryWarningManager.RaiseMemoryWarning);
                worker.Start();
                // Waits for the worker to finish, so the zero below means that the report was put
                // off, not that the thread had yet to run.
                worker.Join();
                // The report waits for the main thread: the store is not touched from the platform's thread.
                Assert.Equal(0, raised);
            }
            else ZNMemoryWarningManager.RaiseMemoryWarning();
            // The save is written at the end of the frame that asked for it.
            app.Step();
        }
        finally { ApplicationManager.OnApplicationMemoryWarning -= Raised; }

        // One report raises the event once, whichever thread it came from.
        Assert.Equal(1, raised);
        // Reads the file itself, since Prefs would return the value from memory even if nothing
        // had been written.
        Assert.Contains("memory_probe", File.ReadAllText(Path.Combine(DataPaths.DataDirectory, "settings.json")));
    }

    /// <summary>Destroys the first manager so a second one can wake in the same world, as a new run would.</summary>
    private sealed class AppWorldReuse : IDisposable
    {
        public AppWorldReuse(AppWorld app)
        {
            var manager = ApplicationManager.InstanceIfExist;
            // Destroyed at once and not at the end of a frame, because the test creates the next
            // manager straight away.
            if (manager is not null) app.World.DestroyImmediate(manager.GameObject);
        }

        /// <summary>
        /// The work is done in the constructor, so there is nothing to undo when the using scope
        /// ends.
        /// </summary>
        public void Dispose() { }
    }
}
