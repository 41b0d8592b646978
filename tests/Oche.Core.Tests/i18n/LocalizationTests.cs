/*
 * Tests how LocalizationManager loads a language file into its table, then checks the shipped
 * files themselves. Loading takes two steps: LoadLocalizedText empties the table at once, and a
 * later frame fills it, so a test calls app.Frame() before it expects any text. LocalizationTests
 * puts small made-up files into memory to try order, errors and repeats. LanguageFileTests loads
 * each shipped file through the same path and compares it with the screens and with the English
 * file.
 */
using System.Text.Json;
using Oche.Core.I18n;
using Oche.Testing;

namespace Oche.Core.Tests.I18n;

public class LocalizationTests
{
    /// <summary>
    /// Writes the JSON form the manager reads, for example {"items":[{"key":"K","value":"a"}]}. The
    /// member names of the anonymous types become the JSON names, so renaming them breaks the
    /// format. Repeated keys are kept, which the test for repeats needs.
    /// </summary>
    private static string LanguageFile(params (string Key, string Value)[] items) =>
        JsonSerializer.Serialize(new { items = items.Select(i => new { key = i.Key, value = i.Value }) });

    /// <summary>
    /// The caller owns the app and must dispose it. Each test does so with "using var _ = app",
    /// which declares a real variable that lives until the test ends.
    /// </summary>
    private static (OcheHarness App, LocalizationManager Manager, MemoryShippedFiles Files) Start()
    {
        var files = new MemoryShippedFiles();
        var app = OcheHarness.Start(new HarnessOptions { ShippedFiles = files });
        app.Advance(0.1);
        return (app, app.Localization, files);
    }

    /// <summary>
    /// Covers both ends of the list: 6 is the last index with its own language, while 7 and -1 lie
    /// outside it and fall back to English.
    /// </summary>
    [Theory]
    [InlineData(0, "localization_en.json")]
    [InlineData(1, "localization_de.json")]
    [InlineData(5, "localization_nl.json")]
    [InlineData(6, "localization_kr.json")]
    [InlineData(7, "localization_en.json")]
    [InlineData(-1, "localization_en.json")]
    public void A_language_index_picks_its_file(int index, string file) =>
        Assert.Equal(file, LocalizationManager.FileForLanguage(index));

    [Fact]
    public void The_table_fills_on_a_later_frame_and_replaces_the_old_one_whole()
    {
        var (app, manager, files) = Start();
        using var _ = app;
        files.Put("i18n/a.json", LanguageFile(("Hello", "Hallo"), ("Only_A", "nur A")));
        files.Put("i18n/b.json", LanguageFile(("Hello", "Bonjour")));

        manager.LoadLocalizedText("a.json");
        Assert.Equal("Localized text not found", manager.GetLocalizedValue("Hello"));
        Assert.False(manager.GetIsReady());
        app.Frame();
        Assert.Equal(("Hallo", true), (manager.GetLocalizedValue("Hello"), manager.GetIsReady()));

        manager.LoadLocalizedText("b.json");
        // The old table is gone as soon as the second load is asked for, so even a key found in
        // both files has no text until the frame runs.
        Assert.Equal("Localized text not found", manager.GetLocalizedValue("Hello"));
        app.Frame();
        Assert.Equal("Bonjour", manager.GetLocalizedValue("Hello"));
        Assert.Equal("Localized text not found", manager.GetLocalizedValue("Only_A"));
        // Keys are matched by exact case, so "hello" does not find "Hello".
        Assert.Equal("Localized text not found", manager.GetLocalizedValue("hello"));

        manager.LoadLocalizedText("b.json");
        app.Frame();
        // Loading the same file again replaces the entry instead of adding to it. The log line is
        // counted twice because b.json has been loaded twice.
        Assert.Single(manager.localizedText);
        Assert.True(app.Log.Has("Language File path = shipped/i18n/b.json"));
        Assert.Equal(2, app.Log.Count("Language file : shipped/i18n/b.json loaded, dictionary contains: 1 entries"));
    }

    [Fact]
    public void Only_the_latest_of_two_quick_loads_fills_the_table()
    {
        var (app, manager, files) = Start();
        using var _ = app;
        files.Put("i18n/a.json", LanguageFile(("K", "a")));
        files.Put("i18n/b.json", LanguageFile(("K", "b")));

        // Both loads are asked for before a frame runs. If the first were not dropped, its text
        // could end up in the table after the second.
        manager.LoadLocalizedText("a.json");
        manager.LoadLocalizedText("b.json");
        app.Frame();

        Assert.Equal("b", manager.GetLocalizedValue("K"));
    }

    /// <summary>
    /// The cases are a file that is absent (null, so nothing is put), JSON cut off in the middle,
    /// and valid JSON of the wrong shape. The message is matched by its beginning only, so any
    /// detail that follows it is free to differ.
    /// </summary>
    [Theory]
    [InlineData("missing.json", null, "Could not find file 'shipped/i18n/missing.json'.")]
    [InlineData("broken.json", "{\"items\":[{\"key\":\"A\"", "Language file : shipped/i18n/broken.json is not a language file:")]
    [InlineData("wrong.json", "[\"items\"]", "Language file : shipped/i18n/wrong.json is not a language file:")]
    public void A_missing_or_broken_file_is_logged_and_leaves_the_table_empty(string file, string? text, string logged)
    {
        var (app, manager, files) = Start();
        using var _ = app;
        if (text is not null)
            files.Put("i18n/" + file, text);

        manager.LoadLocalizedText(file);
        app.Frame();

        Assert.Empty(manager.localizedText);
        Assert.False(manager.GetIsReady());
        Assert.Equal("Localized text not found", manager.GetLocalizedValue("A"));
        Assert.Contains(app.Log.Errors, e => e.Tag is null && e.Message.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_file_is_ready_with_no_entries_and_a_repeated_key_keeps_its_first_value()
    {
        var (app, manager, files) = Start();
        using var _ = app;
        files.Put("i18n/empty.json", "{\"items\":[]}");
        files.Put("i18n/twice.json", LanguageFile(("K", "first"), ("L", "l"), ("K", "second")));

        manager.LoadLocalizedText("empty.json");
        app.Frame();
        // Ready means that a file was read, not that it has entries. A test for a non-empty table
        // would wrongly treat this file as failed.
        Assert.True(manager.GetIsReady());
        Assert.True(app.Log.Has("Language file : shipped/i18n/empty.json loaded, dictionary contains: 0 entries"));

        manager.LoadLocalizedText("twice.json");
        app.Frame();
        // Three items give two entries. The later "second" does not overwrite "first", and the
        // repeat is logged as an error.
        Assert.Equal(("first", 2), (manager.GetLocalizedValue("K"), manager.localizedText.Count));
        Assert.Contains(app.Log.Errors, e => e.Message == "Language file : shipped/i18n/twice.json repeats the key \"K\"; the first value is kept");
    }
}

/// <summary>The seven shipped language files.</summary>
public class LanguageFileTests
{
    /// <summary>
    /// Comparing a file with the English one cannot reveal a key that both lack, so these keys are
    /// also demanded by name.
    /// </summary>
    private static readonly string[] RequiredKeys =
    [
        "BLE_FindingDartBoard", "BLE_PairingDartBoard", "BLE_Connected", "IndicatorBounced", "IndicatorMissed",
        "Stat_TotalGamePlayed", "Stat_TotalGameWon", "Stat_TotalGameLost", "Stat_X01Average", "Stat_TotalBullShoot",
        "Stat_TotalDBullShoot", "Stat_TotalSixtyShoot", "Stat_CricketMarkPerRound",
        "NumberPlayer 1", "NumberPlayer 2", "NumberPlayer 3", "NumberPlayer 4", "NumberPlayer 5", "NumberPlayer 6",
        "NumberPlayer 7", "NumberPlayer 8", "TeamOf2",
    ];

    /// <summary>
    /// Taken from the manager's own list, so a language added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Files => [.. LocalizationManager.LanguageFiles];

    /// <summary>
    /// Starts an app with its default files and returns a copy of the table, because the app is
    /// disposed on return. A repeated key fails here, since the loaded table no longer shows that
    /// there was one.
    /// </summary>
    private static Dictionary<string, string> Load(string file)
    {
        using var app = OcheHarness.Start();
        app.Localization.LoadLocalizedText(file);
        app.Frame();
        Assert.True(app.Localization.GetIsReady(), file + " was not read: " + app.Log);
        Assert.DoesNotContain(app.Log.Errors, e => e.Message.Contains("repeats the key", StringComparison.Ordinal));
        return new Dictionary<string, string>(app.Localization.localizedText);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_fixed_label_of_every_screen_has_a_text_in_the_file(string file)
    {
        var table = Load(file);
        // Builds the layout of each screen and collects the labels whose key has no entry.
        // Gathering them all first lets one failure name each missing key with its screen and
        // control.
        var missing = Oche.Core.App.AppScreens.All()
            .SelectMany(screen => screen.BuildLayout().Descendants().Select(c => (screen.Name, Control: c)))
            .Where(x => x.Control.localizedText is { } text && !table.ContainsKey(text.key))
            .Select(x => x.Name + ": " + x.Control.Path + " (" + x.Control.localizedText!.key + ")")
            .ToList();

        Assert.True(missing.Count == 0, file + " lacks: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_file_holds_the_keys_of_the_english_file_with_its_own_texts(string file)
    {
        var english = Load("localization_en.json");
        var table = Load(file);

        // Sorted by ordinal value, so the order of entries in a file does not matter and the
        // result does not depend on the machine's culture. This check must come before the count
        // below, which looks up each key in the English table.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
        Assert.All(RequiredKeys, k => Assert.Contains(k, table.Keys));
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key + " is empty in " + file));
        if (file != "localization_en.json")
        {
            // Some texts may rightly be the same in two languages, so only more than two thirds
            // must differ. The division is in whole numbers: of 100 texts the limit is 66, so at
            // least 67 must differ. English is left out, as it would differ from itself in none.
            var translated = table.Count(e => e.Value != english[e.Key]);
            Assert.True(translated > table.Count * 2 / 3, $"{file}: only {translated} of {table.Count} texts differ from English");
        }
    }
}
