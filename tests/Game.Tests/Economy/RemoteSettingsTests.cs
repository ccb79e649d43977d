using Prismfall.Economy;
using Prismfall.Game.Tests.Framework;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The desktop's remote settings: the authored defaults, and the override file in the data folder.</summary>
public sealed class RemoteSettingsTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        data.Dispose();
    }

    private void Override(string json) => File.WriteAllText(Path.Combine(data.Path, RemoteSettingsOverride.FileName), json);

    [Fact]
    public void WithoutAnOverrideTheAuthoredDefaultsAnswerBeforeTheServiceStarts()
    {
        Assert.False(ZNFirebaseManager.IsInitialized);
        Assert.Equal(10, FirebaseManager.GetRemoteSettingsInt("Daily_Gems_Reward"));
        Assert.Equal(60f, FirebaseManager.GetRemoteSettingsFloat("Last_Chance_Cooldown_Accept"));
        Assert.Equal(3, FirebaseManager.GetRemoteSettingsInt("Hide_Simple_Hint_Tutorial_After_Level_Index"));
        Assert.Equal(0, FirebaseManager.GetRemoteSettingsInt("No_Such_Key"));
        Assert.Equal(string.Empty, FirebaseManager.GetRemoteSettingsString("No_Such_Key"));
        Assert.Equal("10", FirebaseManager.GetLocalSettingsString("Daily_Gems_Reward"));
        Assert.False(log.Has("Remote"));
    }

    [Fact]
    public void TheOverrideFileReplacesTheValuesItNamesAndABadEntryCostsOnlyItself()
    {
        Override("""{"Daily_Gems_Reward": 99, "Last_Chance_Cooldown_Accept": "2.5", "Last_Chance_Popup_Price": "cheap", "Odd": {"a": 1}}""");
        Assert.Equal(99, FirebaseManager.GetRemoteSettingsInt("Daily_Gems_Reward"));
        Assert.Equal(2.5f, FirebaseManager.GetRemoteSettingsFloat("Last_Chance_Cooldown_Accept"));
        Assert.Equal(0, FirebaseManager.GetRemoteSettingsInt("Last_Chance_Popup_Price"));
        Assert.Equal(0, FirebaseManager.GetRemoteSettingsInt("Last_Chance_Popup_Price"));
        Assert.Equal(20, FirebaseManager.GetRemoteSettingsInt("Save_Progress_Popup_Price"));
        Assert.Equal(1, log.Count("'Odd' is not a text, number or boolean"));
        Assert.Equal(1, log.Count("Remote setting 'Last_Chance_Popup_Price' is not a whole number"));
        // The authored default stays what it is.
        Assert.Equal("10", FirebaseManager.GetLocalSettingsString("Daily_Gems_Reward"));
    }

    [Theory]
    [InlineData("{\"Daily_Gems_Reward\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\0\0")]
    public void ADamagedOverrideFileIsToldOnceAndTheDefaultsAnswer(string text)
    {
        Override(text);
        Assert.Equal(10, FirebaseManager.GetRemoteSettingsInt("Daily_Gems_Reward"));
        Assert.Equal(10, FirebaseManager.GetRemoteSettingsInt("Daily_Gems_Reward"));
        Assert.Equal(1, log.Count("Remote settings override"));
    }

    [Fact]
    public void EveryRemoteKeyTheGameReadsHasAnAuthoredDefaultAndTheCalendarReadsAsOneMonth()
    {
        var keys = ZNFirebaseSettings.DefaultValues.Select(d => d.key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        string[] named =
        [
            "Daily_Gift_Reward_Infos_0_7", "Daily_Gift_Reward_Infos_8_16", "Daily_Gift_Reward_Infos_17_23", "Daily_Gift_Reward_Infos_24_30",
            "Daily_Gems_Reward", "Save_Progress_Popup_Price", "Last_Chance_Popup_Price", "Last_Chance_Cooldown_Accept",
            "Last_Chance_Cooldown_Reject", "Hide_Simple_Hint_Tutorial_After_Level_Index", "Shop_Free_Gems_Popup_Cooldown",
            "LEVELS_ORDER_PART_0", "LEVELS_ORDER_PART_1", "LEVELS_ORDER_PART_2", "LEVELS_ORDER_PART_3",
        ];
        Assert.All(named, k => Assert.Contains(k, keys));
        var calendar = string.Concat(new[] { "0_7", "8_16", "17_23", "24_30" }.Select(p => FirebaseManager.GetRemoteSettingsString("Daily_Gift_Reward_Infos_" + p)));
        using var doc = System.Text.Json.JsonDocument.Parse(calendar);
        Assert.Equal(31, doc.RootElement.GetArrayLength());
        Assert.All(doc.RootElement.EnumerateArray(), day => Assert.True(int.Parse(day.GetProperty("reward").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > 0));
    }
}
