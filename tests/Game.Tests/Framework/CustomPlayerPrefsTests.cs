using System.Globalization;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class CustomPlayerPrefsTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly HeadlessHost host = new();
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        host.Dispose();
        data.Dispose();
    }

    /// <summary>Ends the frame (the store writes), then reads the file again as a fresh start would.</summary>
    private void Restart()
    {
        host.Step();
        SettingsStore.ResetShared();
    }

    public class Progress
    {
        public int level = 3;
        public List<string> names = new() { "a" };
    }

    [Fact]
    public void EveryKindSurvivesASaveAndAReload()
    {
        var utc = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var local = new DateTime(2024, 3, 4, 5, 6, 7, DateTimeKind.Local);
        CustomPlayerPrefs.SetBool("b", true, true);
        CustomPlayerPrefs.SetInt("i", -42, true);
        CustomPlayerPrefs.SetFloat("f", 0.1f, true);
        CustomPlayerPrefs.SetDouble("d", Math.PI, true);
        CustomPlayerPrefs.SetString("s", "héllo", true);
        CustomPlayerPrefs.SetDateTime("utc", utc, true);
        CustomPlayerPrefs.SetDateTime("local", local, true);
        CustomPlayerPrefs.SetObjectValue("o", new Progress { level = 9 }, true);
        Restart();

        Assert.True(CustomPlayerPrefs.GetBool("b"));
        Assert.Equal(-42, CustomPlayerPrefs.GetInt("i"));
        Assert.Equal(0.1f, CustomPlayerPrefs.GetFloat("f"));
        Assert.Equal(Math.PI, CustomPlayerPrefs.GetDouble("d"));
        Assert.Equal("héllo", CustomPlayerPrefs.GetString("s"));
        var utcBack = CustomPlayerPrefs.GetDateTime("utc");
        Assert.Equal(utc.Ticks, utcBack.Ticks);
        Assert.Equal(DateTimeKind.Utc, utcBack.Kind);
        Assert.Equal("5250082658427387904", CustomPlayerPrefs.GetString("utc"));
        var localBack = CustomPlayerPrefs.GetDateTime("local");
        Assert.Equal(DateTimeKind.Local, localBack.Kind);
        Assert.Equal(local.ToUniversalTime(), localBack.ToUniversalTime());
        var o = CustomPlayerPrefs.GetObjectValue<Progress>("o")!;
        Assert.Equal(9, o.level);
        Assert.Equal(new[] { "a" }, o.names);
    }

    [Fact]
    public void AWriteWithoutTheSaveFlagWaitsForTheNextSave()
    {
        CustomPlayerPrefs.SetInt("later", 5, false);
        Restart();
        Assert.False(CustomPlayerPrefs.HasKey("later"));

        CustomPlayerPrefs.SetInt("later", 5, false);
        CustomPlayerPrefs.Save();
        Restart();
        Assert.Equal(5, CustomPlayerPrefs.GetInt("later"));
    }

    [Fact]
    public void BoolsAreOneOrZeroAndOnlyOneReadsTrue()
    {
        CustomPlayerPrefs.SetBool("k", true, false);
        Assert.Equal(1, CustomPlayerPrefs.GetInt("k"));
        CustomPlayerPrefs.SetInt("k", 2, false);
        Assert.False(CustomPlayerPrefs.GetBool("k"));
        CustomPlayerPrefs.SetInt("k", -1, false);
        Assert.False(CustomPlayerPrefs.GetBool("k", true));
        Assert.True(CustomPlayerPrefs.GetBool("missing", true));
        Assert.False(CustomPlayerPrefs.GetBool("missing"));
    }

    /// <summary>A culture with a comma as decimal separator (the machine may have no culture data installed).</summary>
    private static CultureInfo Comma()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DoublesAreWrittenAndReadTheSameWhateverTheLocale(bool writeWithComma)
    {
        CultureInfo.CurrentCulture = writeWithComma ? Comma() : CultureInfo.InvariantCulture;
        CustomPlayerPrefs.SetDouble("d", 0.1, true);
        Assert.Equal("0.10000000000000001", CustomPlayerPrefs.GetString("d"));
        Restart();
        CultureInfo.CurrentCulture = writeWithComma ? CultureInfo.InvariantCulture : Comma();
        Assert.Equal(0.1, CustomPlayerPrefs.GetDouble("d"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1,5")]
    public void AnUnreadableDoubleGivesTheDefault(string stored)
    {
        CustomPlayerPrefs.SetString("d", stored, false);
        Assert.Equal(5.0, CustomPlayerPrefs.GetDouble("d", 5));
        Assert.Equal(0.0, CustomPlayerPrefs.GetDouble("missing"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData("4611686018427387903999")]
    [InlineData("9223372036854775807")] // a whole number whose ticks lie past the last date
    public void AnUnreadableDateTimeGivesTheCallersDefault(string stored)
    {
        var fallback = new DateTime(2001, 2, 3);
        CustomPlayerPrefs.SetString("t", stored, false);
        Assert.Equal(fallback, CustomPlayerPrefs.GetDateTime("t", fallback));
        Assert.Equal(DateTime.MinValue, CustomPlayerPrefs.GetDateTime("missing"));
    }

    [Fact]
    public void ANullObjectIsTheEmptyTextAndReadsAsNull()
    {
        CustomPlayerPrefs.SetObjectValue<Progress>("o", null, false);
        Assert.Equal("", CustomPlayerPrefs.GetString("o"));
        Assert.Null(CustomPlayerPrefs.GetObjectValue<Progress>("o"));
        CustomPlayerPrefs.SetString("o", "{broken", false);
        Assert.Null(CustomPlayerPrefs.GetObjectValue<Progress>("o"));
    }

    [Fact]
    public void DeletesAreSavedAtOnceEvenForAMissingKey()
    {
        var file = SettingsStore.Shared.FilePath;
        CustomPlayerPrefs.DeleteKey("never-there");
        host.Step();
        Assert.True(File.Exists(file));

        CustomPlayerPrefs.SetInt("a", 1, true);
        Restart();
        CustomPlayerPrefs.DeleteAll();
        Restart();
        Assert.False(CustomPlayerPrefs.HasKey("a"));
    }
}
