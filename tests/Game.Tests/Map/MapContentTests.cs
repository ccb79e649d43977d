/*
 * Checks the shipped map layout, settings and texts, so a mistake in the authored data fails here
 * and not during play. The tests read the shared layout and the setting registry, turn the layout
 * into a library where they need one, and compare the parts that must agree. These are the star
 * total against the level count, chain ends against stars, and text keys against each language.
 */
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;
using Prismfall.Map;
using Prismfall.UI.Localisation;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Map;

/// <summary>The authored galaxy map and the map's settings as the game reads them.</summary>
public sealed class MapContentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the app world exists before the shared layout is read.
    /// </summary>
    private readonly AppWorld app = new();
    private readonly GalaxyMapLayout layout = GalaxyMapLayout.Shared!;

    public void Dispose() => app.Dispose();

    [Fact]
    public void TheRegistryReadsEveryMapSettingAsAuthored()
    {
        var storage = DataStorage.Instance;
        Assert.NotEmpty(storage.ConstellationVisualSettings.CompleteSettings.backEffectKey);
        Assert.NotEmpty(storage.ConstellationVisualSettings.effectsData);
        Assert.True(storage.ConstellationOnGlobalMapSettings.tapAnimationDuration > 0f);
        // The registry reports through the log, so a warning or worse that mentions it fails the
        // test even when the values above look right.
        Assert.DoesNotContain(app.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("DataStorage", StringComparison.Ordinal));
    }

    [Fact]
    public void TheConstellationsTakeEveryLevelOfTheMainLibraryAndTheBlackHoleComesLast()
    {
        var library = layout.ToLibrary();
        var main = DataStorage.Instance.SequentLibrary!;
        // Each star stands for one level. Levels are indexed from 0, so a highest index of 29
        // would need 30 stars in total.
        Assert.Equal(main.maxLevelIndex + 1, library.ConstellationDataList.Sum(c => c.StarsCount));
        Assert.IsType<BlackHoleData>(library.playableObjects[^1]);
        Assert.True(library.ConstellationDataList.Count >= 4);
        Assert.All(library.ConstellationDataList, c => Assert.InRange(c.StarsCount, 5, 8));
        // With the black hole as the only other object, every remaining entry must be a
        // constellation.
        Assert.Equal(library.playableObjects.Count - 1, library.ConstellationDataList.Count);
    }

    [Fact]
    public void EveryObjectHasItsOwnNameAndSoundFigureAndTheAnchorsAreDecorative()
    {
        Assert.Equal(layout.objects.Count, layout.objects.Select(o => o.name).Distinct().Count());
        foreach (var name in new[] { layout.upperAnchor, layout.lowerAnchor })
            Assert.Equal(GalaxyObjectType.FakeConstellation, Assert.Single(layout.objects, o => o.name == name).kind);
        // A chain is a pair of star indices. In a figure of five stars, each must lie between 0
        // and 4.
        foreach (var entry in layout.objects)
            Assert.All(entry.chains, pair => Assert.True(pair.Length == 2 && pair.All(i => i >= 0 && i < entry.stars.Count), $"{entry.name}: chain {string.Join(",", pair)}"));
    }

    [Fact]
    public void EveryTextOfTheMapIsLocalisedInEveryLanguage()
    {
        var keys = new List<string>();
        foreach (var data in layout.ToLibrary().playableObjects)
        {
            if (data is ConstellationData c) keys.AddRange([c.NumberName, c.CompleteText]);
            if (data is BlackHoleData b) keys.Add(b.LabelNameText);
        }
        var manager = LocalisationManager.Instance;
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            // The language is changed before the lookup, because the text table is read for the
            // language in use.
            manager.ChangeLanguage(language);
            Assert.All(keys, key => Assert.True(manager.AllTexts.ContainsKey(key), $"'{key}' has no {language} text"));
        }
    }
}
