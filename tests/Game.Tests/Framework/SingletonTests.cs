/*
 * Checks two kinds of shared instance: a component singleton that registers when added and creates
 * itself on demand, and settings assets read from a content folder by type name. Each test builds
 * a headless host, whose new world also starts the singleton's registry afresh, and a log capture,
 * since several rules show only as log lines. The registry counts awakened instances beside the
 * one it has registered, and the duplicate and destroy tests check what happens when the two drift
 * apart. The settings tests add a temporary content root and reset the static caches afterwards.
 */
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    // The made singleton is a routine line: written with the developer switch only.
    public SingletonTests() => Log.DevelopmentBuild = true;

    public void Dispose()
    {
        // The capture copied the switch in a field initializer, before the constructor body turned
        // it on, so log.Dispose then puts back the value from before the test.
        Log.DevelopmentBuild = false;
        log.Dispose();
        host.Dispose();
    }

    private sealed class TestManager : SingletonMonoBehaviour<TestManager>;

    [Fact]
    public void InstanceIfExistNeverCreatesAndInstanceCreatesOnceUnderTheAutoRoot()
    {
        // Has to come before the first read of Instance: the two null checks show that merely
        // asking has made no object.
        Assert.Null(TestManager.InstanceIfExist);
        Assert.Null(GameObject.Find("TestManager"));

        var first = TestManager.Instance;
        Assert.NotNull(first);
        Assert.Same(first, TestManager.Instance);
        Assert.Equal("TestManager", first.GameObject.Name);
        Assert.Equal("AutoSingletons", first.Transform.Parent!.GameObject.Name);
        Assert.Same(host.World.Scenes.Persistent, first.GameObject.Scene);
        // Instance was read twice above, yet there is one creation line.
        Assert.Equal(1, log.Count("Create singleton : TestManager"));
    }

    [Fact]
    public void ASecondInstanceIsIgnoredAndItsDestructionOnlyLowersTheCount()
    {
        var first = new GameObject("a").AddComponent<TestManager>();
        var second = new GameObject("b").AddComponent<TestManager>();
        // Checked without a host step in between, so registering and the warning about a duplicate
        // both happen inside AddComponent.
        Assert.True(log.Has("More than one awake of SingletonMonoBehaviour TestManager"));
        Assert.Same(first, TestManager.Instance);

        // Two instances are counted. Destroying the duplicate lowers that to 1 and leaves the
        // registered one in place, so nothing new is created.
        EngineObject.Destroy(second.GameObject);
        host.Step();
        Assert.Same(first, TestManager.Instance);
        Assert.False(log.Has("Create singleton"));
    }

    [Fact]
    public void DestroyingTheRegisteredOneWhileADuplicateLivesCreatesAFreshOne()
    {
        var first = new GameObject("a").AddComponent<TestManager>();
        new GameObject("b").AddComponent<TestManager>();
        // The registered instance goes while b keeps the count above zero. The duplicate is not
        // promoted: the next read of Instance makes a new object instead.
        EngineObject.Destroy(first.GameObject);
        host.Step();

        var fresh = TestManager.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
        Assert.Equal("AutoSingletons", fresh.Transform.Parent!.GameObject.Name);
        // One warning came from b and the other from the fresh instance, which awoke while b was
        // still counted.
        Assert.Equal(2, log.Count("More than one awake"));
    }

    [Fact]
    public void AfterTheLastInstanceIsDestroyedNothingIsCreatedAgain()
    {
        var only = new GameObject("a").AddComponent<TestManager>();
        EngineObject.Destroy(only.GameObject);
        host.Step();
        // Emptied here so that the final check covers only the two reads that follow.
        log.Lines.Clear();

        Assert.Null(TestManager.Instance);
        Assert.Null(TestManager.InstanceIfExist);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ANewWorldStartsTheRegistryAfresh()
    {
        var only = new GameObject("a").AddComponent<TestManager>();
        EngineObject.Destroy(only.GameObject);
        host.Step();
        Assert.Null(TestManager.Instance);

        // The first host is still alive at this point; building another one is enough to lift the
        // rule that nothing is created after the last instance went.
        using var next = new HeadlessHost();
        Assert.NotNull(TestManager.Instance);
    }

    [Fact]
    public void UnbalancedDestroyWarnsAndChangesNothing()
    {
        // Brings the count to 1. The direct calls below lower it without destroying the object, so
        // the component lives on while the registry regards it as gone.
        new GameObject("a").AddComponent<TestManager>();
        Prismfall.Framework.InternalSingleton.UnitySingleton<TestManager>.InternalDestroy(); // the last one went
        Prismfall.Framework.InternalSingleton.UnitySingleton<TestManager>.InternalDestroy(); // one too many
        Assert.True(log.Has("More than one destroy of SingletonMonoBehaviour TestManager"));

        // Still gone, and nothing is made after the last one went.
        Assert.Null(TestManager.Instance);
        Assert.False(log.Has("Create singleton"));
        // The count stayed at 0: the next instance registers and the one after it is a duplicate.
        var next = new GameObject("b").AddComponent<TestManager>();
        Assert.Same(next, TestManager.InstanceIfExist);
        Assert.False(log.Has("More than one awake"));
        // From 0, the instance on b raised the count to 1 and this one makes it 2, which is what
        // brings the warning.
        new GameObject("c").AddComponent<TestManager>();
        Assert.True(log.Has("More than one awake of SingletonMonoBehaviour TestManager"));
        Assert.Same(next, TestManager.Instance);
    }
}

/// <summary>
/// The instances are cached in statics, so each test has a settings class of its own and Dispose
/// resets all three; otherwise an instance could outlive the content folder it was read from.
/// </summary>
public sealed class SettingsAssetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly TempContentRoot content = new();

    public void Dispose()
    {
        MissingSettings.ResetCache();
        PresentSettings.ResetCache();
        LookedUpSettings.ResetCache();
        content.Dispose();
        log.Dispose();
        host.Dispose();
    }

    public sealed class MissingSettings : ScriptableSingleton<MissingSettings>
    {
        public int value = 7;
    }

    public sealed class PresentSettings : ScriptableSingleton<PresentSettings>
    {
        /// <summary>
        /// Differs from the 42 in the written file, so reading 42 proves that the file was used and
        /// not the default.
        /// </summary>
        public int value = 7;
    }

    public sealed class LookedUpSettings : SerializedScriptableSingleton<LookedUpSettings>
    {
        public string name = "";
    }

    [Fact]
    public void AMissingAssetWarnsOnceAndGivesTheSameDefaultInstance()
    {
        var a = MissingSettings.Instance;
        var b = MissingSettings.Instance;
        Assert.Same(a, b);
        Assert.Equal(7, a.value);
        Assert.Equal(1, log.Count("No instance of MissingSettings found, using default values"));
        // True for a default instance as well, so it does not tell whether an asset was found.
        Assert.True(MissingSettings.DoesInstanceExist);
    }

    [Fact]
    public void APresentAssetIsLoadedByTheTypeName()
    {
        content.Write("Resources/PresentSettings.json", "{\"value\": 42}");
        // Asked before Instance is touched, so the check has to find the asset by itself.
        Assert.True(PresentSettings.DoesInstanceExist);
        Assert.Equal(42, PresentSettings.Instance.value);
        Assert.False(log.Has("No instance of"));
    }

    [Fact]
    public void ALookedUpAssetIsNullWhileMissingAndFoundOnceItExists()
    {
        // Unlike the other base class, this one gives null for a missing asset, logs nothing and
        // looks again on a later read.
        Assert.Null(LookedUpSettings.Instance);
        Assert.Null(LookedUpSettings.Instance);
        Assert.Empty(log.Lines);

        content.Write("Resources/LookedUpSettings.json", "{\"name\": \"wiggle\"}");
        // The lookups above missed, so the resource cache is emptied to make the next one go to
        // the folder again.
        Resources.ClearCache();
        Assert.Equal("wiggle", LookedUpSettings.Instance!.name);
    }
}
