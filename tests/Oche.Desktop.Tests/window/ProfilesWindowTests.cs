/*
 * Drives the app as a separate process on an X display with real clicks and key presses, and
 * checks it from outside through its log lines, the registry file it saves and screenshots. A test
 * first seeds settings and profiles under a temporary data home, then starts the app and waits for
 * the main menu. From there an input is usually followed by a wait for the log line it causes, and
 * only then is the stored state or picture examined. Most tests go through StartWith or StartIn
 * with a WindowDriver, while the delete question test uses a Journey and its control tree.
 */
using System.Text.Json;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Players;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>The profiles screen in the real window: players typed in, renamed and deleted by real input, statistics and chart looked at.</summary>
public sealed class ProfilesWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    /// <summary>
    /// Upper limit for a wait on the app, not a fixed delay.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with empty directories
    /// of its own; the display is shared through the class fixture.
    /// </summary>
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-profiles-").FullName;
    private readonly string documents = Directory.CreateTempSubdirectory("oche-documents-").FullName;

    private string Folder => Path.Combine(dataHome, "Oche");

    /// <summary>
    /// The name is serialized, so quotes in it are escaped, but the statistics are pasted in as raw
    /// JSON and must start with a comma. For example, ANNA with ,"gameWonTotal":4 gives
    /// {"playerName":"ANNA","gameWonTotal":4}.
    /// </summary>
    private static string Profile(string name, string statistics = "") =>
        "{\"playerName\":" + JsonSerializer.Serialize(name) + statistics + "}";

    /// <summary>A registry of the computer opponents and the given players, then the app at the main menu.</summary>
    private AppProcess StartWith(params string[] players) => StartIn(0, players);

    /// <summary>
    /// The three computer opponents are written first and take indexes 0 to 2, so the first given
    /// player has index 3. Clicks and expected log lines in the tests count on this.
    /// </summary>
    private AppProcess StartIn(int language, params string[] players)
    {
        // The folder and both files have to be there before the process starts, because the test
        // wants the app to come up with them.
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "gamedata.json"), "{\"musicON\":false,\"enumLanguage\":" + language + "}");
        string[] bots = [Profile("CYBER BOT - BEGINNER"), Profile("CYBER BOT - SKILLED"), Profile("CYBER BOT - PRO")];
        File.WriteAllText(Path.Combine(Folder, "playerregistry.json"), "{\"registryData\":[" + string.Join(",", bots.Concat(players)) + "]}");
        // Points the documents folder at a temporary directory, which is where the export test
        // looks for its file.
        var app = AppProcess.Start(display, dataHome, new Dictionary<string, string> { ["XDG_DOCUMENTS_DIR"] = documents });
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        return app;
    }

    /// <summary>
    /// Reads the names back from disk, so an assertion on them proves what was saved and not just
    /// what is drawn. The order is the file's, so a position here equals the index in the app's log
    /// lines.
    /// </summary>
    private string[] StoredNames()
    {
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "playerregistry.json")));
        return [.. stored.RootElement.GetProperty("registryData").EnumerateArray().Select(p => p.GetProperty("playerName").GetString()!)];
    }

    /// <summary>Clicks a row of the profile list, as it lies with the list scrolled to its start.</summary>
    private static void ClickRow(WindowDriver window, int index)
    {
        // The row's middle is the list's top plus index times (row height + gap) plus half a row;
        // index 0 gives just the half row. These are canvas coordinates, so the same sum serves
        // both window sizes.
        var list = ProfilesLayout.ListRect;
        var view = ProfilesLayout.Build().Get<ScrollView>("scrollProfileList").Rect;
        window.ClickCanvas(list.X + view.X + view.Width / 2, list.Y + view.Y + index * (ProfileListController.RowHeight + ProfileListController.RowGap) + ProfileListController.RowHeight / 2);
    }

    /// <summary>Types the text from the keyboard (letters beyond Xvfb's map are put on it first, <see cref="XKeyboardMap"/>).</summary>
    private static void Type(WindowDriver window, XDisplay display, string text)
    {
        // Leaves 80 ms between key strokes; a non-zero exit code from xdotool fails the test here
        // instead of at some later wait.
        var (code, _) = Command.OnDisplay(display, "xdotool", "type", "--window", window.WindowId, "--delay", "80", text);
        Assert.Equal(0, code);
    }

    /// <summary>No glyph left out of the fonts, no picture missing (a machine without a sound card may warn about audio).</summary>
    private static void AssertNoLibraryWarnings(AppProcess app)
    {
        // The offending lines themselves become the failure message, so a failed run shows which
        // font or picture was concerned.
        var warnings = app.Lines.Where(l => l.Contains("Fonts:", StringComparison.Ordinal) || l.Contains("WARNING: FONT", StringComparison.Ordinal)
            || l.Contains("WARNING: TEXTURE", StringComparison.Ordinal) || l.Contains("WARNING: IMAGE", StringComparison.Ordinal) || l.Contains("Sprites:", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }

    [Fact]
    public void A_player_is_typed_in_renamed_and_deleted_with_the_keyboard_and_the_mouse()
    {
        // Puts the letters typed further down on the keyboard map before the app is started.
        XKeyboardMap.Bind(display, "ëå김민지");
        using var app = StartWith(Profile("PLAYER 1"), Profile("PLAYER 2"));
        var window = new WindowDriver(display, app);
        var layout = ProfilesLayout.Build();
        window.Click(MainMenuLayout.Build(), "btnProfile");
        app.WaitForLine("Opening screen 2 (PlayerProfiles)", Patience);
        window.Settle();

        window.Click(layout, "PlayerNameInput");
        // The spaces at both ends and the three in the middle are deliberate: the name is expected
        // back as "Zoë Ångström", trimmed and with a single space. Its index is 5, after three
        // computer opponents and two players.
        Type(window, display, "  Zoë   Ångström ");
        window.Screenshot("profiles-typing");
        // Add without leaving the field first: what the field shows is what is added
        window.Click(layout, "btnAddNewPlayer");
        app.WaitForLine("Player Zoë Ångström added at index 5", Patience);
        // The first opening has already left this line in the log, so only a count of 2 shows that
        // the screen was opened again after adding.
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Opening screen 2 (PlayerProfiles)", StringComparison.Ordinal)) == 2, Patience, "the screen opened afresh");
        var added = window.Screenshot("profiles-added");
        Assert.Equal(["CYBER BOT - BEGINNER", "CYBER BOT - SKILLED", "CYBER BOT - PRO", "PLAYER 1", "PLAYER 2", "Zoë Ångström"], StoredNames());

        // the new player is chosen; its name is cleared and another typed
        window.Click(layout, "PlayerNameInput");
        // "Zoë Ångström" has 12 characters, so 14 presses empty the field with two to spare.
        for (var i = 0; i < 14; i++)
            window.Key("BackSpace");
        Type(window, display, "김민지");
        window.Key("Return");
        window.Click(layout, "btnUpdateProfile");
        app.WaitForLine("renamed 김민지", Patience);
        var renamed = window.Screenshot("profiles-renamed-kr");
        // Renaming must keep the player's place in the registry, so the new name is looked for at
        // the same index 5.
        Assert.Equal("김민지", StoredNames()[5]);
        // Compares the picture from before the rename with the one after it; more than 500 pixels
        // have to differ.
        Assert.True(WindowDriver.DifferingPixels(added, renamed) > 500, "the renamed player looks the same as before");

        // the same name again raises the alert; OK closes it
        window.Click(layout, "btnUpdateProfile");
        app.WaitForLine("Player already exists!", Patience);
        window.Screenshot("profiles-name-taken");
        window.Click(layout, "btnPlayerExistOK");
        window.Settle();

        // Deleting takes two steps, each with its own log line: the button only asks, and the
        // confirm button removes the player.
        window.Click(layout, "btnDeletePlayer");
        app.WaitForLine("Asked whether to delete player 김민지 at index 5", Patience);
        window.Click(layout, "btnDeleteConfirm");
        app.WaitForLine("Player 김민지 at index 5 deleted", Patience);
        window.Screenshot("profiles-deleted");
        // Six profiles less the deleted one leaves the five that were seeded.
        Assert.Equal(5, StoredNames().Length);
        AssertNoLibraryWarnings(app);

        // Escape leads back to the main menu, whose line was logged once at the start and so must
        // now be there twice.
        window.Key("Escape");
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Opening screen 1 (MainMenu)", StringComparison.Ordinal)) == 2, Patience, "the main menu again");
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void A_played_player_s_statistics_and_chart_at_both_window_sizes_and_the_export()
    {
        // The totals agree with each other: 25 won and 15 lost make 40 played.
        const string played = ",\"gamePlayedTotal\":40,\"gameWonTotal\":25,\"gameLostTota\":15,\"x01_Average\":57,\"x01_Bull_Shooting\":31,\"x01_DBull_Shooting\":6,\"x01_T20_Shooting\":112,\"cricketAverageMarkPerRound\":2.1333334";
        // These players get indexes 3 to 6. The last name holds a comma and quotes to put the
        // export's escaping to the test.
        using var app = StartWith(Profile("Łukasz Żółć", played), Profile("김민지"), Profile("WWWWWWWWWWWWWWWWWWWW", ",\"gameWonTotal\":2,\"gameLostTota\":9"), Profile("Smith, \"Big\" John"));
        var window = new WindowDriver(display, app);
        var layout = ProfilesLayout.Build();
        window.Click(MainMenuLayout.Build(), "btnProfile");
        app.WaitForLine("Opening screen 2 (PlayerProfiles)", Patience);
        window.Settle();

        ClickRow(window, 3);
        app.WaitForLine("Player : Łukasz Żółć of Index : 3 is clicked", Patience);
        var small = window.Screenshot("profiles-statistics-1280");
        Assert.Equal((1280, 720), window.Size());

        // F11: the whole 1920×1080 screen
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        // The timestamp is taken before the key press, so the time given to the wait covers the
        // whole change of size.
        window.Key("F11");
        window.WaitSized(1920, 1080, since);
        Assert.Equal((1920, 1080), window.Size());
        window.Screenshot("profiles-statistics-1920");
        ClickRow(window, 5);
        app.WaitForLine("Player : WWWWWWWWWWWWWWWWWWWW of Index : 5 is clicked", Patience);
        window.Screenshot("profiles-long-name-1920");
        // Row 1 is CYBER BOT - SKILLED, seeded without any statistics.
        ClickRow(window, 1);
        window.Screenshot("profiles-computer-1920");
        Assert.True(WindowDriver.Colours(small) > 50, small + " looks blank");

        window.Click(layout, "btnExport");
        app.WaitForLine("players exported to " + documents, Patience);
        window.Screenshot("profiles-exported-1920");
        // The directory was created empty for this test, so a single file in it must be the
        // export.
        var file = Assert.Single(Directory.GetFiles(documents));
        Assert.Matches(@"Oche-statistics-\d{8}T\d{6}Z\.csv$", file);
        // In CSV a field with a comma or quote is enclosed in quotes and its inner quotes are
        // doubled, so "Big" becomes ""Big"" inside the field.
        Assert.Contains("\"Smith, \"\"Big\"\" John\"", File.ReadAllText(file));
        AssertNoLibraryWarnings(app);
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>
    /// Each case pairs the language number written to the settings with the suffix of the matching
    /// localization file; the two must agree, or the expected question is read in the wrong
    /// language.
    /// </summary>
    [Theory]
    [InlineData(0, "en")]
    [InlineData(2, "fr")]
    [InlineData(6, "kr")]
    public void Delete_asks_first_at_both_window_sizes_Escape_keeps_and_Enter_deletes(int language, string suffix)
    {
        const string longName = "WWWWWWWWWWWWWWWWWWWW";
        Directory.CreateDirectory(Folder);
        string[] profiles = [Profile("CYBER BOT - BEGINNER"), Profile("CYBER BOT - SKILLED"), Profile("CYBER BOT - PRO"), Profile("ANNA"), Profile(longName, ",\"gameWonTotal\":4")];
        // The registry is written here because Journey.Start is handed only the settings text; it
        // must be in place before that call.
        File.WriteAllText(Path.Combine(Folder, "playerregistry.json"), "{\"registryData\":[" + string.Join(",", profiles) + "]}");
        using var j = Journey.Start(display, dataHome, "{\"musicON\":false,\"enumLanguage\":" + language + "}");
        using var texts = JsonDocument.Parse(File.ReadAllText(Path.Combine(WindowDriver.RepoRoot(), "assets", "i18n", "localization_" + suffix + ".json")));
        // The expected wording comes from the localization file, so a changed translation needs no
        // change here. Single throws if the key is missing or occurs twice.
        var question = texts.RootElement.GetProperty("items").EnumerateArray().Single(i => i.GetProperty("key").GetString() == "Profiles_DeleteQuestion").GetProperty("value").GetString()!;
        string[] everybody = ["CYBER BOT - BEGINNER", "CYBER BOT - SKILLED", "CYBER BOT - PRO", "ANNA", longName];

        j.App.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        j.App.WaitFor(() => j.Tree().Screen == ScreenNumbers.MainMenu, Patience, "the main menu in the control tree");
        j.Opening(ScreenNumbers.PlayerProfiles, () => j.Click("btnProfile"));
        j.ClickInView(ProfileListController.RowName(4), "scrollProfileList");
        j.App.WaitForLine("Player : " + longName + " of Index : 4 is clicked", Patience);
        j.Click("btnDeletePlayer");
        var tree = j.WaitShown("panelDeleteQuestion");
        // The question's {0} has to be filled with the name of the chosen player.
        Assert.Equal(question.Replace("{0}", longName, StringComparison.Ordinal), tree.TextOf("txtDeleteQuestion"));
        Assert.Empty(TextPlacement.Problems(tree));
        Assert.Equal((1280, 720), j.Window.Size());
        j.Shot("profiles-delete-question-" + suffix + "-1280");

        // Escape keeps the player
        j.Press("Escape");
        j.App.WaitForLine("Player " + longName + " at index 4 kept", Patience);
        Assert.False(j.Tree().Shown("panelDeleteQuestion"));
        // Keeping the player must leave the stored names and their order untouched.
        Assert.Equal(everybody, StoredNames());

        // from the keyboard alone: the focus is back on DELETE, Enter asks again, and Enter on the
        // question's DELETE, which holds the focus, deletes
        j.Press("F11");
        j.App.WaitFor(() => j.Window.Size() == (1920, 1080), Patience, "the full screen");
        j.Press("Return");
        // The mouse click above logged this question once; a count of 2 proves that Enter asked
        // again.
        j.App.WaitFor(() => j.Count("Asked whether to delete player " + longName) == 2, Patience, "the question again");
        tree = j.WaitShown("panelDeleteQuestion");
        Assert.Empty(TextPlacement.Problems(tree));
        j.Shot("profiles-delete-question-" + suffix + "-1920");
        j.Press("Return");
        j.App.WaitForLine("Player " + longName + " at index 4 deleted", Patience);
        // The range takes indexes 0 to 3, which leaves out just the long name at index 4.
        Assert.Equal(everybody[..4], StoredNames());
        j.App.WaitFor(() => j.Count("Opening screen 2 (PlayerProfiles)") == 2, Patience, "the screen opened afresh");
        Assert.False(j.Tree().Shown("panelDeleteQuestion"));
        j.Close();
    }

    [Theory]
    [InlineData("btnQuick301", "Opening screen 4 (X01Game)", "x01-long-names")]
    [InlineData("btnQuickCricket", "Opening screen 5 (CricketGame)", "cricket-long-names")]
    public void Long_and_Korean_names_fit_the_game_screens(string quickGame, string opened, string shot)
    {
        // One name is made of wide letters, the other repeats a pair of Korean syllables ten
        // times, giving 20 characters.
        using var app = StartWith(Profile("WWWWWWWWWWWWWWWWWWWW"), Profile(string.Concat(Enumerable.Repeat("김민", 10))));
        var window = new WindowDriver(display, app);
        window.Settle();
        var menu = MainMenuLayout.Build();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        window.Click(menu, quickGame);
        app.WaitForLine(opened, Patience);
        app.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(20));
        window.Screenshot(shot);
        window.Key("n");
        window.Screenshot(shot + "-second");
        AssertNoLibraryWarnings(app);
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Theory]
    [InlineData(1, "de")]
    [InlineData(6, "kr")]
    public void The_profiles_screen_in_German_and_Korean(int language, string name)
    {
        const string played = ",\"gamePlayedTotal\":12,\"gameWonTotal\":7,\"gameLostTota\":5,\"x01_Average\":48,\"cricketAverageMarkPerRound\":1.75";
        using var app = StartIn(language, Profile("Jürgen Größ", played), Profile("김민지", played));
        var window = new WindowDriver(display, app);
        window.Click(MainMenuLayout.Build(), "btnProfile");
        app.WaitForLine("Opening screen 2 (PlayerProfiles)", Patience);
        window.Settle();
        // Picks the player whose name suits the language: index 4 is the Korean name, index 3 the
        // German one. Both carry the same statistics.
        ClickRow(window, language == 6 ? 4 : 3);
        app.WaitForLine("is clicked", Patience);
        var shot = window.Screenshot("profiles-statistics-" + name);
        Assert.True(WindowDriver.Colours(shot) > 50, shot + " looks blank");
        AssertNoLibraryWarnings(app);
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>
    /// Runs after the test body, whose using declarations have by then disposed of the app. An
    /// exception from either delete is reported as a failure of the test.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(dataHome, recursive: true);
        Directory.Delete(documents, recursive: true);
    }
}
