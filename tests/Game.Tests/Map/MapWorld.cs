/*
 * Builds a running game world around a map library chosen by the test, so map objects can be made
 * and stepped without a screen. The constructor starts the app, registers its content, then swaps
 * the library held by the shared DataStorage. Tests describe an object with Row, turn it into a
 * live one with Build and advance time with the Step methods. Dispose must run, or the swapped
 * library stays in place for later tests.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Content;
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.App;
using Prismfall.Map;

namespace Prismfall.Game.Tests.Map;

/// <summary>
/// A headless world with the map's content and the effects and sound managers, whose constellation library is the
/// test's own (put back on dispose).
/// </summary>
public sealed class MapWorld : IDisposable
{
    private readonly ConstellationLibrary? authored = DataStorage.Instance.constellationLibrary;

    public MapWorld(ConstellationLibrary? library = null)
    {
        App = new AppWorld();
        AppContent.Register();
        FxContent.Register();
        MapContent.Register();
        SortingLayerKeys.Define();
        Library = library ?? MapProgressTests.Library(3, 7);
        // This writes into the entries themselves, so a library passed in by the caller is changed
        // too.
        foreach (var data in Library.ConstellationDataList)
        {
            data.constellationNumberName = "map_constellation_01";
            data.completeText = "map_constellation_01_complete";
        }
        DataStorage.Instance.constellationLibrary = Library;
        Sounds = (SilentAudioBackend)App.World.GetSystem<AudioSystem>().Backend;
        // Sound timing follows the world's stepped clock, so it does not depend on how long the
        // test really takes.
        SoundManager.Instance.MonotonicClock = () => App.World.Time.UnscaledTime;
    }

    public AppWorld App { get; }
    public ConstellationLibrary Library { get; }
    public SilentAudioBackend Sounds { get; }
    public HeadlessHost Host => App.Host;

    public static GalaxyMapLayout Layout() => new() { chainWidth = 0.2f, glowWidth = 1f };

    /// <summary>A figure of stars in a row, 100 apart, chained one to the next.</summary>
    public static GalaxyMapLayout.Entry Row(string name, int stars, GalaxyObjectType kind = GalaxyObjectType.Constellation)
    {
        var entry = new GalaxyMapLayout.Entry { name = name, kind = kind };
        // Three stars give x of 0, 100 and 200 with chains 0-1 and 1-2; one star gives no chain.
        for (int i = 0; i < stars; i++)
        {
            entry.stars.Add(new GalaxyMapLayout.StarEntry { at = [i * 100f, 0f], radius = 10f, look = EffectType.SmallBlue });
            if (i > 0) entry.chains.Add([i - 1, i]);
        }
        return entry;
    }

    /// <summary>The map object of a library entry, live and initialised.</summary>
    public T Build<T>(GalaxyMapLayout.Entry entry, GalaxyObjectData? data = null, bool initialize = true) where T : GalaxyObject
    {
        var parent = new GameObject("MapRoot");
        // Data comes from the library by the entry's name unless given; with no match, null goes
        // on to BuildObject.
        var built = MapContent.BuildObject(Layout(), entry, data ?? Find(entry.name), parent);
        if (initialize) built.Initialize();
        return Assert.IsAssignableFrom<T>(built);
    }

    public GalaxyObjectData? Find(string name) => Library.playableObjects.Find(o => o.Name == name);

    public void StepSeconds(float seconds) => App.StepSeconds(seconds);

    public void Step(int frames = 1) => App.Step(frames);

    public void Dispose()
    {
        // The world shuts down while the test's library is still in place; the authored one
        // returns afterwards.
        App.Dispose();
        DataStorage.Instance.constellationLibrary = authored;
    }
}
