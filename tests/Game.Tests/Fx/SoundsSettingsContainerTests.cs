/*
 * Checks how sound keys are looked up by bomb, booster, announcer, button and popup type. A lookup
 * finds the entry for its type and picks one of that entry's names; without a usable entry it
 * gives an empty string, so callers need no null check. Bomb lookups may fall back to the None
 * entry, but the announcer lookup does not. Most tests fill a settings object by hand, while the
 * last goes through the shared cached instance and has to reset it.
 */
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.Framework;
using static Prismfall.Fx.SoundsSettingsContainer;

namespace Prismfall.Game.Tests.Fx;

public sealed class SoundsSettingsContainerTests
{
    /// <summary>
    /// Called without names it gives an entry with an empty list, which is a different case from
    /// having no entry.
    /// </summary>
    private static SoundsByBombTypeContainer Bomb(BombType type, params string[] names) => new() { bombType = type, soundNames = names.ToList() };

    [Theory]
    [InlineData(BombType.Blue, "zap")]
    [InlineData(BombType.Red, "boom")] // no entry: the None entry's sound
    [InlineData(BombType.Green, "")] // an entry with no names: nothing, even though a None entry exists
    public void ABombTypeFindsItsOwnEntryOrTheNoneEntry(BombType type, string expected)
    {
        var settings = new SoundsSettingsContainer
        {
            bombExplosionSounds = [Bomb(BombType.None, "boom"), Bomb(BombType.Blue, "zap"), Bomb(BombType.Green)],
        };
        // Green finds its own empty entry and stops there, giving an empty key; only Red, which
        // has no entry, goes on to None and gets boom.
        Assert.Equal(expected, settings.BombExplosionSoundByBombType(type));
    }

    [Fact]
    public void WithNeitherTheTypeNorNoneTheKeyIsEmpty()
    {
        var settings = new SoundsSettingsContainer { bombShotSounds = [Bomb(BombType.Blue, "zap")] };
        Assert.Equal("", settings.BombShotSoundByBombType(BombType.Red));
        Assert.Equal("", settings.BoosterAppearSoundByBoosterType(BoosterType.Gem));
        // The polygon sound is a property without a type to look up, and it reports having no
        // names as null where the typed lookups give an empty string.
        Assert.Null(settings.PolygonsExplosionSound);
    }

    [Fact]
    public void SeveralNamesAreEachPickedOverEnoughRequests()
    {
        var settings = new SoundsSettingsContainer { bombRicochetSounds = [Bomb(BombType.None, "a", "b", "c")], poligonsExplosionSounds = ["x", "y", "z"] };
        var ricochets = new HashSet<string>();
        var damage = new HashSet<string?>();
        // The pick is random, so the test relies on repetition: with even odds, the chance that
        // one given name out of three is missed 200 times is (2/3)^200, about 6 in 10^36.
        for (int i = 0; i < 200; i++)
        {
            ricochets.Add(settings.BombRicochetSoundByBombType(BombType.Red));
            damage.Add(settings.PolygonsExplosionSound);
        }
        Assert.Equal(["a", "b", "c"], ricochets.Order());
        Assert.Equal(["x", "y", "z"], damage.Order());
    }

    [Fact]
    public void APraiseTypeWithoutAnEntryIsSilentEvenWithANoneEntry()
    {
        var settings = new SoundsSettingsContainer
        {
            announcerSounds = [new SoundsByAnnouncerTypeContainer { announcerType = AnnouncerType.None, soundNames = ["generic"] }],
            buttonSoundsByType = [new ButtonSoundByType { pushSoundType = ButtonPushSoundType.SimplePush, soundName = "click" }],
        };
        // Wow has no entry, and the generic sound under None must not stand in for it, unlike in
        // the bomb lookups.
        Assert.Equal("", settings.AnnouncerSoundByAnnouncerType(AnnouncerType.Wow));
        Assert.Equal("click", settings.ButtonSoundsByType(ButtonPushSoundType.SimplePush));
        Assert.Equal("", settings.ButtonSoundsByType(ButtonPushSoundType.None));
        Assert.Equal("", settings.AppearPopupSoundByType(PopupAppearSoundType.Simple));
    }

    [Fact]
    public void WithoutTheAssetEveryLookupIsEmptyAndOneLineSaysWhy()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        using (new TempContentRoot())
        {
            // The cache is static, so an instance loaded earlier would hide the missing asset.
            SoundsSettingsContainer.ResetCache();
            try
            {
                var settings = SoundsSettingsContainer.Instance;
                Assert.Equal("", settings.BombExplosionSoundByBombType(BombType.Red));
                Assert.Equal("", settings.LevelAppearSound);
                // The empty fallback is cached too. That is why the several reads above leave one
                // log line instead of one each.
                Assert.Same(settings, SoundsSettingsContainer.Instance);
                Assert.Equal(1, log.Count("No SoundsSettingsContainer asset"));
            }
            finally { SoundsSettingsContainer.ResetCache(); }
        }
    }
}
