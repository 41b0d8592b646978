/*
 * Checks the panel that shows HTML instruction pages: which page a button loads, in which
 * language, what happens when the page is missing, and when the panel and its web view go away.
 * PagesOnly keeps the pages in memory so that a test decides which ones exist, while other assets
 * come from the real folder. MainMenuIn leads to the instruction submenu and OpenRules opens the
 * rules on a game screen. The tests then read what the harness recorded: web views, audio clips
 * and log lines. Time moves when a test calls Advance or Frame, so delays can be checked to the
 * frame.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Files;
using Oche.Core.Platform.Ui;
using Oche.Core.Tests.Games;
using Oche.Core.Tests.Games.Cricket;
using Oche.Testing;

namespace Oche.Core.Tests.App;

/// <summary>The real shipped files, except the pages folder, which holds only the pages a test gives.</summary>
internal sealed class PagesOnly : IShippedFiles
{
    /// <summary>
    /// Serves each path outside the pages folder, so the rest of the app still finds its real
    /// assets.
    /// </summary>
    private readonly FolderShippedFiles real = new(OcheHarness.AssetsFolder, background: false);
    private readonly MemoryShippedFiles pages = new();

    /// <summary>
    /// Each page holds its own path as a heading. An empty sequence is valid and gives an app with
    /// no pages at all.
    /// </summary>
    public PagesOnly(IEnumerable<string> paths)
    {
        foreach (var path in paths)
            pages.Put(path, "<h1>" + path + "</h1>");
    }

    /// <summary>Every page in every language but the ones left out.</summary>
    public static PagesOnly AllBut(params string[] missing) =>
        new(from name in InstructionPages.Names
            from suffix in InstructionPages.Suffixes
            let path = InstructionPages.PathOf(name, suffix)
            where !missing.Contains(path)
            select path);

    /// <summary>
    /// Backslashes are turned into slashes before the test, so both spellings of a page path go to
    /// memory. The slash after the folder name keeps out a folder that merely begins with the same
    /// letters, and the comparison is case sensitive.
    /// </summary>
    public string PathOf(string relativePath) =>
        relativePath.Replace('\\', '/').StartsWith(InstructionPages.Folder + "/", StringComparison.Ordinal) ? pages.PathOf(relativePath) : real.PathOf(relativePath);

    /// <summary>
    /// This takes a path that PathOf has already resolved, so the folder name can't decide any
    /// more. The choice rests on the "shipped/" prefix of the in-memory paths; if that prefix
    /// changed, pages would be looked for in the real folder.
    /// </summary>
    public Task<string> ReadTextAsync(string path) => path.StartsWith("shipped/", StringComparison.Ordinal) ? pages.ReadTextAsync(path) : real.ReadTextAsync(path);
}

public class PagePanelTests
{
    /// <summary>
    /// Starts the app with the language already in the stored game data and stops at the open
    /// instruction submenu. Without a pages argument every page exists in every language. The
    /// caller owns the harness and must dispose it.
    /// </summary>
    private static OcheHarness MainMenuIn(int language, PagesOnly? pages = null)
    {
        var app = OcheHarness.Start(new HarnessOptions
        {
            Memory = Fixtures.Folder(("/gamedata.json", "{\"enumLanguage\":" + language + "}")),
            ShippedFiles = pages ?? PagesOnly.AllBut(),
        });
        // The app needs some simulated time to reach the main menu by itself. The limit of 12
        // makes a start that hangs fail here, with the awaited screen named.
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        app.Click("btnInstruction");
        return app;
    }

    /// <summary>
    /// The rows cover the language numbers 0 en, 1 de, 2 fr, 3 es, 4 it, 5 nl and 6 kr. The last
    /// two rows lie just outside that range, at 7 and -1, and must give the English page instead of
    /// an index error.
    /// </summary>
    [Theory]
    [InlineData("btnInfo_Supports", 3, "InstructionWebPage/support_instruction_es.html")]
    [InlineData("btnInfo_Supports", 0, "InstructionWebPage/support_instruction_en.html")]
    [InlineData("btnInfo_Mounting", 1, "InstructionWebPage/mounting_instruction_de.html")]
    [InlineData("btnInfo_Operating", 6, "InstructionWebPage/operating_instruction_kr.html")]
    [InlineData("btnInfo_TroubleShoot", 2, "InstructionWebPage/trouble_shooting_instruction_fr.html")]
    [InlineData("btnInfo_GameRules", 5, "InstructionWebPage/game_rules_instruction_nl.html")]
    [InlineData("btnInfo_GameRules", 4, "InstructionWebPage/game_rules_instruction_it.html")]
    [InlineData("btnInfo_Supports", 7, "InstructionWebPage/support_instruction_en.html")]
    [InlineData("btnInfo_Supports", -1, "InstructionWebPage/support_instruction_en.html")]
    public void A_main_menu_page_opens_in_the_records_language(string button, int language, string path)
    {
        using var app = MainMenuIn(language);
        app.Click(button);

        var view = app.WebViews.Last;
        Assert.Equal([path], view.LoadedPaths);
        Assert.True(app.IsShown("panelInstruction"));
        // Same object, not just equal bounds: the web view must be tied to the rectangle of the
        // layout.
        Assert.Same(app.Find("rectInstructionWebView"), view.Frame);
        Assert.Equal(WebViewTransition.Plain, view.Shown);
        Assert.True(view.Bounces);
        Assert.Same(view, app.ControllerAs<MainMenu>().webView);
    }

    /// <summary>
    /// Language 6 asks for the kr page, which is the one left out. The list of loaded paths holds
    /// the English page alone, so the missing page is found out before any load and not by a failed
    /// one.
    /// </summary>
    [Fact]
    public void A_page_missing_in_the_chosen_language_falls_back_to_English_with_a_log_line()
    {
        using var app = MainMenuIn(6, PagesOnly.AllBut("InstructionWebPage/support_instruction_kr.html"));
        app.Click("btnInfo_Supports");

        Assert.Equal(["InstructionWebPage/support_instruction_en.html"], app.WebViews.Last.LoadedPaths);
        Assert.Contains(app.Log.Entries, l => l.Message == "Page InstructionWebPage/support_instruction_kr.html is not shipped; showing InstructionWebPage/support_instruction_en.html");
    }

    /// <summary>
    /// With language 1 both the German page and its English fallback are missing. The error names
    /// the English page because that is the last one tried. The panel opens all the same, so OK has
    /// to work with a web view that has loaded nothing.
    /// </summary>
    [Fact]
    public void A_page_not_shipped_at_all_shows_the_empty_panel_and_says_so()
    {
        using var app = MainMenuIn(1, new PagesOnly([]));
        app.Click("btnInfo_Mounting");

        Assert.Empty(app.WebViews.Last.Loaded);
        Assert.True(app.IsShown("panelInstruction"));
        Assert.Contains(app.Log.Entries, l => l.Level == LogLevel.Error && l.Message == "Page InstructionWebPage/mounting_instruction_en.html is not shipped");
        app.Click("btnInstructionOK");
        app.Advance(0.5);
        Assert.False(app.IsShown("panelInstruction"));
    }

    [Fact]
    public void OK_clicks_and_the_panel_goes_half_a_second_later_with_its_web_view()
    {
        using var app = MainMenuIn(0);
        app.Click("btnInfo_Operating");
        var view = app.WebViews.Last;
        // Drops the clips of the earlier menu presses, so that the next assertion sees the click
        // of OK alone.
        app.Audio.Clear();

        app.Click("btnInstructionOK");
        Assert.Equal([MainMenu.ClickClip], app.Audio.ClipsPlayed);
        // The harness runs 64 frames a second. 0.5 - 2/64 is 0.46875 s, or 30 frames, at which
        // point panel and web view must still be there; the two frames added below complete the 32
        // of half a second.
        app.Advance(0.5 - 2.0 / 64);
        Assert.True(app.IsShown("panelInstruction"));
        Assert.False(view.IsDestroyed);
        app.Advance(2.0 / 64);
        Assert.False(app.IsShown("panelInstruction"));
        Assert.True(view.IsDestroyed);
        Assert.Null(app.ControllerAs<MainMenu>().webView);
        // the submenu stays as it was
        Assert.True(app.IsShown("panelInstructionMenu"));
    }

    /// <summary>
    /// Closing from the side of the web view clears the menu's reference but leaves the panel up.
    /// OK must therefore cope with a null webView and still hide the panel after its delay.
    /// </summary>
    [Fact]
    public void A_web_view_that_closes_itself_is_forgotten_and_OK_still_hides_the_panel()
    {
        using var app = MainMenuIn(0);
        app.Click("btnInfo_GameRules");
        var view = app.WebViews.Last;

        Assert.True(view.RequestClose());
        Assert.True(view.IsDestroyed);
        Assert.Null(app.ControllerAs<MainMenu>().webView);
        Assert.True(app.IsShown("panelInstruction"));

        app.Click("btnInstructionOK");
        app.Advance(0.5);
        Assert.False(app.IsShown("panelInstruction"));
    }

    /// <summary>
    /// Calls the handlers directly, so the second page is opened while the first is still up. Two
    /// views are then created but one is alive, which shows that the old one is destroyed on
    /// opening and not left to pile up.
    /// </summary>
    [Fact]
    public void Every_opening_makes_a_new_web_view_and_the_old_one_goes()
    {
        using var app = MainMenuIn(0);
        var menu = app.ControllerAs<MainMenu>();
        menu.OnInfo_Mounting();
        var first = app.WebViews.Last;
        menu.OnInfo_Support();

        Assert.Equal(2, app.WebViews.Created.Count);
        Assert.True(first.IsDestroyed);
        Assert.Single(app.WebViews.Alive);
        // Back closes the page the way OK does
        Assert.True(menu.OnKey(AppKey.Back));
        // Back has the same half-second delay as OK on this screen, so the view is gone only after
        // this wait.
        app.Advance(0.5);
        Assert.Empty(app.WebViews.Alive);
        Assert.False(app.IsShown("panelInstruction"));
    }

    /// <summary>
    /// Choosing a language is the way out of the screen used here. A single frame later no web view
    /// is alive, so the clean-up does not wait for the half second that OK takes.
    /// </summary>
    [Fact]
    public void Leaving_the_screen_takes_its_web_view_with_it()
    {
        using var app = MainMenuIn(0);
        app.Click("btnInfo_Mounting");
        app.ControllerAs<MainMenu>().LanguageButtonHandler(1);
        app.Frame();

        Assert.Empty(app.WebViews.Alive);
        Assert.False(app.IsShown("panelInstruction"));
    }

    /// <summary>
    /// Several games share a page: 17 and 18 open the halve_it rules, 20 and 22 the shanghai rules,
    /// 1 and 10 the X01 rules. The language suffix is chosen separately, so 17 with language 1
    /// gives game_rules_halve_it_de.html.
    /// </summary>
    [Theory]
    [InlineData(1u, 1, "InstructionWebPage/game_rules_X01_de.html")]
    [InlineData(18u, 0, "InstructionWebPage/game_rules_halve_it_en.html")]
    [InlineData(17u, 1, "InstructionWebPage/game_rules_halve_it_de.html")]
    [InlineData(20u, 2, "InstructionWebPage/game_rules_shanghai_fr.html")]
    [InlineData(22u, 6, "InstructionWebPage/game_rules_shanghai_kr.html")]
    [InlineData(10u, 3, "InstructionWebPage/game_rules_X01_es.html")]
    public void The_X01_screens_rules_button_opens_the_rules_of_the_game_played(uint game, int language, string path)
    {
        using var app = X01Fixture.Start(game, [3, 4], g => g.enumLanguage = language, new HarnessOptions { ShippedFiles = PagesOnly.AllBut() });
        // Makes sure that the fixture really runs the wanted game; otherwise a page shared by
        // several games could match by chance.
        Assert.Equal(game, app.GameData.enumGameName);
        var view = OpenRules(app);

        Assert.Equal([path], view.LoadedPaths);
        // Differs from the main menu, where the same panel lets its page bounce.
        Assert.False(view.Bounces);
        Assert.Same(view, app.X01().webView);
    }

    /// <summary>
    /// Three different game numbers lead to one page here, so only the language changes the path.
    /// </summary>
    [Theory]
    [InlineData(5u, 4, "InstructionWebPage/game_rules_Cricket_it.html")]
    [InlineData(8u, 5, "InstructionWebPage/game_rules_Cricket_nl.html")]
    [InlineData(13u, 0, "InstructionWebPage/game_rules_Cricket_en.html")]
    public void The_Cricket_screens_rules_button_always_opens_the_Cricket_rules(uint game, int language, string path)
    {
        using var app = CricketFixture.Start(game, [3, 4], g => g.enumLanguage = language, new HarnessOptions { ShippedFiles = PagesOnly.AllBut() });
        Assert.Equal(game, app.GameData.enumGameName);
        var view = OpenRules(app);

        Assert.Equal([path], view.LoadedPaths);
        app.Audio.Clear();
        app.Click("btnInstructionOK");
        Assert.Equal([MainMenu.ClickClip], app.Audio.ClipsPlayed);
        // Two steps of 0.25 s make up the half-second delay of OK: the panel is still up after the
        // first and gone after the second.
        app.Advance(0.25);
        Assert.True(app.IsShown("panelInstruction"));
        app.Advance(0.25);
        Assert.False(app.IsShown("panelInstruction"));
        Assert.True(view.IsDestroyed);
    }

    /// <summary>
    /// There is no Advance after the key: on a game screen Back closes the rules at once, unlike
    /// the half second on the main menu. OnKey returning true means the key was used up, and the
    /// quit panel must stay hidden.
    /// </summary>
    [Fact]
    public void Back_on_a_game_screen_closes_the_rules_and_their_web_view_not_the_game()
    {
        using var app = X01Fixture.Start(1, [3, 4], options: new HarnessOptions { ShippedFiles = PagesOnly.AllBut() });
        var view = OpenRules(app);

        Assert.True(app.X01().OnKey(AppKey.Back));
        Assert.False(app.IsShown("panelInstruction"));
        Assert.False(app.IsShown("QuitGamePanel"));
        Assert.True(view.IsDestroyed);
        Assert.Null(app.X01().webView);
    }

    /// <summary>
    /// OnKey gives false for a key it does not take. The wait of 1.5 s lets a wrongly started
    /// delayed action show itself before player, dart and the score of 301 are checked.
    /// </summary>
    [Fact]
    public void The_game_keys_do_nothing_behind_the_rules()
    {
        using var app = X01Fixture.Start(1, [3, 4], options: new HarnessOptions { ShippedFiles = PagesOnly.AllBut() });
        OpenRules(app);
        var game = app.X01();

        foreach (var key in new[] { AppKey.Miss, AppKey.BounceOut, AppKey.NextPlayer })
            Assert.False(game.OnKey(key), key.ToString());
        app.Advance(1.5);
        Assert.Equal((0, 0), (game.currentPlayer, game.currentDartNbr));
        Assert.Equal(301u, app.GameData.playerCurrentScore[0]);
    }

    /// <summary>
    /// Shared by the X01 and Cricket tests. It presses the rules button, checks what both screens
    /// have in common, and returns the newest web view for the checks that differ.
    /// </summary>
    private static RecordingWebView OpenRules(OcheHarness app)
    {
        Assert.True(app.Get<Button>("btnGameRule").Interactable);
        app.Click("btnGameRule");
        Assert.True(app.IsShown("panelInstruction"));
        var view = app.WebViews.Last;
        Assert.Same(app.Find("rectInstructionWebView"), view.Frame);
        Assert.Equal(WebViewTransition.Plain, view.Shown);
        return view;
    }

    [Fact]
    public void Every_page_button_of_the_main_menu_can_be_touched()
    {
        using var app = MainMenuIn(0);
        // The name is passed as the assertion message, so a failure tells which button it was.
        foreach (var name in new[] { "btnInfo_Mounting", "btnInfo_Operating", "btnInfo_TroubleShoot", "btnInfo_GameRules", "btnInfo_Supports" })
            Assert.True(app.Get<Button>(name).Interactable, name);
    }

    /// <summary>
    /// An accepted path is the folder, one slash and one plain file name. The refused rows cover
    /// parent steps, absolute paths, a drive, a URL scheme, backslashes, a subfolder, a leading dot
    /// and a missing name. Percent-escaped dots are refused too, although the raw text holds no
    /// "..".
    /// </summary>
    [Theory]
    [InlineData("InstructionWebPage/game_rules_X01_en.html", true)]
    [InlineData("InstructionWebPage/../i18n/localization_en.json", false)]
    [InlineData("InstructionWebPage/..", false)]
    [InlineData("../InstructionWebPage/game_rules_X01_en.html", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("/InstructionWebPage/game_rules_X01_en.html", false)]
    [InlineData("C:/InstructionWebPage/a.html", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("InstructionWebPage/%2e%2e/%2e%2e/etc/passwd", false)]
    [InlineData("InstructionWebPage/%2E%2E%2Fsecret.html", false)]
    [InlineData("InstructionWebPage\\..\\secret.html", false)]
    [InlineData("InstructionWebPage/sub/page.html", false)]
    [InlineData("InstructionWebPage/.hidden.html", false)]
    [InlineData("InstructionWebPage/", false)]
    [InlineData("i18n/localization_en.json", false)]
    [InlineData("", false)]
    public void Only_a_plain_file_of_the_pages_folder_is_a_page_path(string path, bool accepted)
    {
        Assert.Equal(accepted, InstructionPages.IsPagePath(path, out var reason));
        // The reason is empty exactly when the path is accepted, so callers can log it whenever
        // the result is false.
        Assert.Equal(accepted, reason.Length == 0);
    }

    [Fact]
    public void A_refused_page_path_is_never_handed_to_the_web_view()
    {
        // page names come from the app itself; a name that would lead out is refused before any load
        using var app = MainMenuIn(0);
        // Open adds the folder, the language suffix and the extension to the name, which gives
        // InstructionWebPage/../i18n/localization_en.html. The check runs on that finished path. A
        // web view is still created, but nothing is loaded into it.
        app.ControllerAs<MainMenu>().Pages.Open("../i18n/localization");

        Assert.Empty(app.WebViews.Last.Loaded);
        Assert.Contains(app.Log.Entries, l => l.Level == LogLevel.Error && l.Message.StartsWith("Page path refused: InstructionWebPage/../i18n/localization_en.html", StringComparison.Ordinal));
    }
}
