/*
 * Covers the way from a text table to what the player reads: parsing, filling in parameters,
 * choosing a language and updating labels. Manager builds a LocalisationManager from small tables
 * written in the test, with English as the default and one other table that serves both Russian
 * and Ukrainian. Tests that need a certain language call ChangeLanguage first, because a new
 * manager otherwise picks its language from the stored choice or the system's locale. Log lines
 * are counted through LogCapture, and labels are placed on the UiWorld's canvas. The last test
 * reads the game's own tables and display font instead.
 */
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Game.Tests.Framework;
using Prismfall.Platform;
using Prismfall.UI.Localisation;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

public sealed class LocalisationTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly LogCapture log = new(developer: true);
    private readonly UiWorld ui = new();

    public void Dispose()
    {
        ui.Dispose();
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The asset takes the name of its first language, so the shared Russian and Ukrainian table is
    /// called "Russian" in log lines.
    /// </summary>
    private static LanguageAsset Language(string table, params SystemLanguage[] languages)
        => new() { languages = [.. languages], textAsset = new TextAsset(table), languageName = languages[0].ToString() };

    private LocalisationManager Manager(string english, string russian = "hello,Привет\n")
    {
        var go = new GameObject("LocalisationManager");
        // The object is off while the component is added and its tables are set, and on only
        // afterwards. On an active object the manager would wake inside AddComponent, before it
        // had any table to read.
        go.SetActive(false);
        var manager = go.AddComponent<LocalisationManager>();
        manager.defaultLanguageAsset = Language(english, SystemLanguage.English);
        manager.otherLanguagesAssets = [Language(russian, SystemLanguage.Russian, SystemLanguage.Ukrainian)];
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// A line is split at its commas and only the second field is the text, so "Hello, you" shows
    /// just "Hello" and a real comma has to be written as %tag_comma%. The first of two equal keys
    /// wins, a line with the comment mark is skipped, and a key without a text is shown as itself.
    /// </summary>
    public static TheoryData<string, string, string, string?> Tables => new()
    {
        // table, key, text shown, log line expected
        { "greet,Hello%tag_comma% you%tag_line%there\n", "greet", "Hello, you\nthere", null },
        { "greet,Hello, you\n", "greet", "Hello", null },
        { "lonely\n", "lonely", "lonely", "Null ref in key : lonely" },
        { "twice,first\ntwice,second\n", "twice", "first", "KEY ALLREADY EXISTS = twice" },
        { "hidden,text [@comment]\n", "hidden", "hidden", null },
        { "known,text\n", "unknown", "unknown", null },
        { "\n\nknown,text\n", "known", "text", null },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void TablesAreReadAsTheirLinesSay(string table, string key, string shown, string? logged)
    {
        var manager = Manager(table);
        Assert.Equal(shown, manager.GetTextByKey(key));
        if (logged is not null) Assert.Equal(1, log.Count(logged));
    }

    /// <summary>
    /// Null parameters return the text untouched and log nothing, but an empty array still goes
    /// through formatting, so "close }" is refused. "{0} of {1}" with a single value is refused as
    /// a whole and not half filled. The value 1.5 keeps its point whatever the machine's culture.
    /// </summary>
    public static TheoryData<string, object?[]?, string, bool> Formats => new()
    {
        // text, parameters, shown, whether a log line says it could not be filled
        { "+{0}", ["5"], "+5", false },
        { "+{0}", null, "+{0}", false },
        { "{0} of {1}", [3], "{0} of {1}", true },
        { "100% {", [1], "100% {", true },
        { "close }", [], "close }", true },
        { "{0} left", [1.5f], "1.5 left", false },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void FormattingNeverThrowsAndUsesTheInvariantNumbers(string text, object?[]? parameters, string shown, bool refused)
    {
        Assert.Equal(shown, LocalisationManager.Format(text, parameters));
        Assert.Equal(refused, log.Has("shown unformatted"));
    }

    [Fact]
    public void ATextComponentShowsItsKeysTextFilledAndFollowsTheLanguage()
    {
        var manager = Manager("bombs,{0} bombs left\n", "bombs,Осталось бомб: {0}\n");
        // A fixed language is set before the label is made, so the first expected text does not
        // depend on the locale of the machine running the test.
        manager.ChangeLanguage(SystemLanguage.English);
        var go = new GameObject("Label");
        go.Transform.SetParent(ui.Canvas.Transform, false);
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<LocalizationTextComponent>();
        label.SetKey("bombs");
        label.SetParams(3);
        Assert.Equal("3 bombs left", text.Value);

        // Ukrainian has no table of its own here and is served by the asset that lists it next to
        // Russian. The label keeps its parameter, so the 3 is filled into the new text without
        // another SetParams.
        manager.ChangeLanguage(SystemLanguage.Ukrainian);
        Assert.Equal("Осталось бомб: 3", text.Value);
        text.UpperCase = true;
        // Upper case touches only the text as drawn; Value keeps the letters of the table.
        Assert.Equal("ОСТАЛОСЬ БОМБ: 3", text.DisplayText);
    }

    // A kept praise banner or popup is off while the player changes the language, and shown again later.
    [Fact]
    public void ATextThatWasOffWhenTheLanguageChangedShowsTheNewOneWhenItIsOnAgain()
    {
        var manager = Manager("hello,Hello\n");
        manager.ChangeLanguage(SystemLanguage.English);
        var go = new GameObject("Label");
        go.Transform.SetParent(ui.Canvas.Transform, false);
        var text = go.AddComponent<Text>();
        go.AddComponent<LocalizationTextComponent>().SetKey("hello");
        go.SetActive(false);

        manager.ChangeLanguage(SystemLanguage.Russian);
        // The label is not updated while its object is off, so the old text is expected here. It
        // catches up when the object becomes active.
        Assert.Equal("Hello", text.Value);
        go.SetActive(true);
        Assert.Equal("Привет", text.Value);
    }

    // A switch's "Sound: On": the "On" follows the language change too, not only "Sound".
    [Fact]
    public void AParameterThatIsAKeyFollowsTheLanguage()
    {
        var manager = Manager("toggle,Sound: {0}\non,On\n", "toggle,Звук: {0}\non,вкл\n");
        manager.ChangeLanguage(SystemLanguage.English);
        var go = new GameObject("Label");
        go.Transform.SetParent(ui.Canvas.Transform, false);
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<LocalizationTextComponent>();
        label.SetKey("toggle");
        // A plain string "on" would be filled in as it stands. The wrapper marks it as a key,
        // which is looked up again whenever the label is rebuilt.
        label.SetParams(new LocalizedParam("on"));
        Assert.Equal("Sound: On", text.Value);

        manager.ChangeLanguage(SystemLanguage.Russian);
        Assert.Equal("Звук: вкл", text.Value);
    }

    [Fact]
    public void AChangeToALanguageNoTableServesKeepsTheDefaultAndRaisesNothing()
    {
        var manager = Manager("a,b\n");
        manager.ChangeLanguage(SystemLanguage.English);
        int changes = 0;
        LocalisationManager.OnLanguageChanged += () => changes++;
        // This dictionary is kept to be compared by reference, so even a second parse with equal
        // contents would be noticed.
        var parsed = manager.AllTexts;

        manager.ChangeLanguage(SystemLanguage.Japanese);
        // Assigning the file that is already in use must count as no change: nothing is parsed
        // again and no event is raised.
        manager.KeysFile = manager.KeysFile;
        Assert.Equal(0, changes);
        Assert.Same(parsed, manager.AllTexts);
        Assert.Equal("English", manager.CurrentLanguageAssetLanguageName);
    }

    // An empty table, or one of only a comment: one line, then the other language's texts, or the keys when it has none.
    [Theory]
    [InlineData("", "hello,Привет\n", "Привет", "the English text table has no texts; the Russian texts are shown")]
    [InlineData("[@comment] key,text\n", "hello,Привет\n", "Привет", "the English text table has no texts; the Russian texts are shown")]
    [InlineData("", "", "hello", "the English text table has no texts; every text shows its key")]
    public void AnEmptyTextTableIsToldOnceAndTheOtherLanguageOrTheKeysAreShown(string english, string russian, string shown, string line)
    {
        var manager = Manager(english, russian);
        manager.ChangeLanguage(SystemLanguage.English);
        Assert.Equal(shown, manager.GetTextByKey("hello"));
        // The second lookup is there for the count below: falling back must be logged once, not at
        // each request for a text.
        Assert.Equal(shown, manager.GetTextByKey("hello"));
        Assert.Equal(1, log.Count(line));
    }

    /// <summary>
    /// A stored "Russian" wins over a British locale. An empty or unknown choice, such as
    /// "Klingon", falls through to the locale, where uk_UA reaches the shared Russian table. The
    /// locales "C" and ja_JP match no table and end at English.
    /// </summary>
    [Theory]
    [InlineData("Russian", "en_GB.UTF-8", "Привет")]
    [InlineData("", "ru_RU.UTF-8", "Привет")]
    [InlineData("Klingon", "uk_UA", "Привет")]
    [InlineData("", "C", "Hello")]
    [InlineData("", "ja_JP", "Hello")]
    public void TheLanguageIsTheStoredChoiceElseTheSystemsElseEnglish(string stored, string locale, string shown)
    {
        // Both the stored choice and LC_ALL must be set before Manager runs, since the language is
        // chosen as the manager starts up.
        CustomPlayerPrefs.SetString(LocalisationManager.SelectedLanguageKey, stored, false);
        var previous = Environment.GetEnvironmentVariable("LC_ALL");
        Environment.SetEnvironmentVariable("LC_ALL", locale);
        try
        {
            Assert.Equal(shown, Manager("hello,Hello\n").GetTextByKey("hello"));
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when the assertion
            // fails; otherwise later tests would start in the wrong language.
            Environment.SetEnvironmentVariable("LC_ALL", previous);
        }
    }

    [Fact]
    public void TheManagerHandsItselfToTheNativePopupsOnce()
    {
        var first = Manager("a,b\n");
        Assert.Same(first, ZNSystemPopupManager.Localization);
        // Initialising the popups again without a manager must leave the one that was handed over
        // in place.
        ZNSystemPopupManager.Initialize(null);
        Assert.Same(first, ZNSystemPopupManager.Localization);
    }

    [Fact]
    public void TheShippedTablesHaveEveryKeyInEveryLanguage()
    {
        var manager = LocalisationManager.Instance;
        manager.ChangeLanguage(SystemLanguage.English);
        // The English texts are copied, so they stay available for the comparison whatever the
        // manager does with its own table when the language changes.
        var english = new Dictionary<string, string>(manager.AllTexts);
        manager.ChangeLanguage(SystemLanguage.Russian);
        var russian = manager.AllTexts;
        Assert.NotEmpty(english);
        // The keys are sorted first, so only a missing or extra key fails here and not a different
        // order of lines.
        Assert.Equal(english.Keys.Order(), russian.Keys.Order());
        // A Russian text equal to the English one counts as untranslated. Exempt are texts without
        // any letter, such as "+{0}", and keys that start with "brand".
        Assert.DoesNotContain(russian, pair => pair.Value == english[pair.Key] && pair.Value.Any(char.IsLetter) && !pair.Key.StartsWith("brand", StringComparison.Ordinal));
        var font = Resources.Load<Font>(UiFonts.DisplayFontPath)!;
        // Whitespace is left out, as it needs no glyph to be drawn. The message names the first
        // missing character.
        Assert.All(russian.Values.Concat(english.Values), text => Assert.All(text.Where(c => !char.IsWhiteSpace(c)), c => Assert.True(font.HasCharacter(c), $"no '{c}' in the display font")));
    }
}
