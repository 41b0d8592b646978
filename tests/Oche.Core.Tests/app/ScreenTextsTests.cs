/*
 * Checks what a player reads on the creation, settings and game screens for each stored language,
 * how long the favorite confirmation stays, and what a first start logs. The language number goes
 * into the stored game record before the app starts, so each test writes its record first and then
 * drives the harness by clicks and simulated time. AtCreateGame and AtSettings bring the app to
 * the screen in question, and the tests then read the controls by name. Several tests also read
 * the record back, because translation belongs to the display and the stored English names must
 * stay as they were.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Testing;

namespace Oche.Core.Tests.App;

/// <summary>What the screens say in each language, the favorite confirmation's time, and what a first start logs.</summary>
public class ScreenTextsTests
{
    /// <summary>
    /// The language goes in as a JSON fragment with its own leading comma, so Setup has to place it
    /// behind another member of the record. The game is fixed at number 2, since these tests vary
    /// just the language and the players.
    /// </summary>
    private static OcheHarness AtCreateGame(int language, int[] players) =>
        CreateGameTests.AtCreateGame(CreateGameTests.Setup(2, players, ",\"enumLanguage\":" + language));

    /// <summary>
    /// Opens the settings with a record that holds nothing but the language, so the app must cope
    /// with the other members missing. The record has to be in storage before the app starts. The
    /// caller owns the returned harness and disposes it.
    /// </summary>
    private static OcheHarness AtSettings(int language)
    {
        var storage = new MemoryStorage();
        storage.Put("/gamedata.json", "{\"enumLanguage\":" + language + "}");
        var app = MainMenuTests.AtMainMenu(storage);
        app.Click("btnSettings");
        app.Frame();
        Assert.Equal(AppScreens.Settings, app.Screen);
        // A further frame on the new screen lets its controls settle before a test reads or clicks
        // them.
        app.Frame();
        return app;
    }

    [Theory]
    [InlineData(0, "SELECT A PLAYER", "LEGS", "IN", "OUT")]
    [InlineData(1, "SPIELER WÄHLEN", "DURCHGÄNGE", "EINSTIEG", "AUSSTIEG")]
    [InlineData(2, "CHOISIR UN JOUEUR", "MANCHES", "ENTRÉE", "SORTIE")]
    [InlineData(3, "ELEGIR UN JUGADOR", "LEGS", "ENTRADA", "SALIDA")]
    [InlineData(4, "SCEGLI GIOCATORE", "LEG", "ENTRATA", "CHIUSURA")]
    [InlineData(5, "KIES EEN SPELER", "LEGS", "IN", "UIT")]
    [InlineData(6, "플레이어 선택", "레그", "인", "아웃")]
    public void The_creation_screen_shows_an_empty_place_and_its_option_rows_in_the_players_language(int language, string empty, string legs, string @in, string @out)
    {
        // The -1 leaves the second place empty between two named players. The third place then
        // reads PLAYER 2, so default names count the players and not the places.
        using var app = AtCreateGame(language, [3, -1, 4]);

        Assert.Equal(empty, app.TextOf("txtPlayerName2"));
        Assert.Equal("PLAYER 2", app.TextOf("txtPlayerName3"));
        Assert.Equal((legs, @in, @out), (app.TextOf("textLegsTitle"), app.TextOf("textInTitle"), app.TextOf("textOutTitle")));
        // the record keeps the stored default, and so does the redraw every thirtieth frame
        for (var i = 0; i < CreateGameController.RefreshFrames; i++)
            app.Frame();
        // A redraw from the record must translate again. If it copied the stored name, the English
        // default would replace the translated text after RefreshFrames frames.
        Assert.Equal(empty, app.TextOf("txtPlayerName2"));
        Assert.Equal(GameData.NoPlayerName, app.GameData.playerName[1]);
        Assert.Contains("\"SELECT A PLAYER\"", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_player_who_is_named_as_the_empty_place_reads_as_named()
    {
        // The fourth registry entry, index 3, is a player whose name equals the stored default of
        // an empty place. The setup below uses that index, so the place is taken although its name
        // looks empty.
        var registry = "{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"},{\"playerName\":\"CYBER BOT - SKILLED\"},{\"playerName\":\"CYBER BOT - PRO\"},{\"playerName\":\"SELECT A PLAYER\"}]}";
        var setup = CreateGameTests.Setup(2, [3], ",\"enumLanguage\":1").Replace("\"PLAYER 1\"", "\"SELECT A PLAYER\"", StringComparison.Ordinal);
        using var app = CreateGameTests.AtCreateGame(setup, registry);

        // The language is 1, so an empty place would read SPIELER WÄHLEN here. The English text
        // proves that emptiness is not decided by comparing names.
        Assert.Equal("SELECT A PLAYER", app.TextOf("txtPlayerName1"));
    }

    [Fact]
    public void A_second_favorite_within_the_first_ones_time_is_confirmed_for_its_full_fifteen_seconds()
    {
        // Times from the first click: the second click comes at 10 s and so should hold the panel
        // until 25 s. The checks fall at 16 s, after the first click's own end, then at 24.9 s and
        // 25.1 s, on either side of the second one's end. A hide left over from the first click
        // would fail the check at 16 s.
        using var app = AtCreateGame(0, [3, 4]);

        app.Click("btnSaveFavorite");
        app.Advance(10);
        app.Click("btnSaveFavorite");
        Assert.True(app.IsShown("panelSaveFavoriteConfirm"));
        // past the first one's fifteen seconds
        app.Advance(6);
        Assert.True(app.IsShown("panelSaveFavoriteConfirm"));
        app.Advance(8.9);
        Assert.True(app.IsShown("panelSaveFavoriteConfirm"));
        app.Advance(0.2);
        Assert.False(app.IsShown("panelSaveFavoriteConfirm"));
    }

    [Theory]
    [InlineData(0, "APP VERSION 1.0")]
    [InlineData(1, "APP-VERSION 1.0")]
    [InlineData(2, "VERSION DE L'APPLICATION 1.0")]
    [InlineData(3, "VERSIÓN DE LA APLICACIÓN 1.0")]
    [InlineData(4, "VERSIONE DELL'APP 1.0")]
    [InlineData(5, "APP-VERSIE 1.0")]
    [InlineData(6, "앱 버전 1.0")]
    public void The_settings_give_the_version_in_the_players_language(int language, string version)
    {
        using var app = AtSettings(language);

        Assert.Equal(version, app.TextOf("textVersionNumber"));
    }

    [Fact]
    public void A_page_no_browser_opened_is_named_in_the_message_each_time()
    {
        using var app = AtSettings(1);
        // The failure is switched on after the settings are open and before the click, and it
        // stays on for both buttons below.
        app.Browser.Fails = true;

        app.Click("btnStore");
        // The page is asked for half a second after the click, so 0.55 s lands just past the
        // attempt.
        app.Advance(0.55);

        Assert.True(app.IsShown("textBrowserMessage"));
        Assert.Equal("Die Seite https://www.torvex.example/ konnte nicht geöffnet werden: kein Webbrowser hat geantwortet.", app.TextOf("textBrowserMessage"));
        app.Advance(SettingMenuController.MessageSeconds);
        Assert.False(app.IsShown("textBrowserMessage"));

        // The first message has already gone, so this one must be shown anew and carry the second
        // page's address. A message that was built once and kept would still name the first page.
        app.Click("btnFacebook");
        app.Advance(0.55);
        Assert.Equal("Die Seite https://social.torvex.example/facebook konnte nicht geöffnet werden: kein Webbrowser hat geantwortet.", app.TextOf("textBrowserMessage"));
    }

    [Theory]
    [InlineData(2, 2u, null, ScreenNumbers.X01Game, "501 STANDARD")]
    [InlineData(1, 1u, "QUICK 301", ScreenNumbers.X01Game, "SCHNELLES 301")]
    [InlineData(4, 5u, "QUICK CRICKET", ScreenNumbers.CricketGame, "CRICKET RAPIDO")]
    [InlineData(6, 15u, null, ScreenNumbers.CricketGame, "MEDLEY 크리켓 / 701")]
    [InlineData(5, 20u, null, ScreenNumbers.X01Game, "SHANGHAI VANAF 5")]
    [InlineData(1, 17u, "ANNAS SPIEL", ScreenNumbers.X01Game, "ANNAS SPIEL")]
    public void The_game_screens_title_is_the_game_in_the_players_language(int language, uint game, string? storedName, int screen, string title)
    {
        // Setup writes the catalogue's display name as the game name. A case with a stored name
        // swaps it in the JSON text, which works only while the member is written exactly in this
        // form, without spaces.
        var setup = CreateGameTests.Setup(game, [3, 4], ",\"enumLanguage\":" + language);
        if (storedName is not null)
            setup = setup.Replace("\"gameName\":\"" + GameCatalogue.DisplayName(game) + "\"", "\"gameName\":\"" + storedName + "\"", StringComparison.Ordinal);
        var storage = new MemoryStorage();
        storage.Put("/gamedata.json", setup);
        using var app = MainMenuTests.AtMainMenu(storage);

        // Quick play followed by btnPrevious starts the game held in the stored record, so the
        // number passed to Setup decides which of the two game screens opens.
        app.Click("btnQuickPlay");
        app.Click("btnPrevious");
        app.Frame();

        Assert.Equal(screen, app.Screen);
        Assert.Equal(title, app.TextOf("textGameType"));
        // The title is translated on its way to the screen and the record keeps its own name. The
        // case ANNAS SPIEL shows the other side: a name the player chose reaches the title
        // unchanged.
        Assert.Equal(storedName ?? GameCatalogue.DisplayName(game), app.GameData.gameName);
    }

    [Fact]
    public void A_first_start_logs_the_files_it_did_not_find_as_information_once_each_and_no_error()
    {
        using var app = MainMenuTests.AtMainMenu();

        Assert.Empty(app.Log.Errors);
        // Level and text must both match, and the count must be exactly 1. A file reported twice
        // gives 2, and one reported as a warning gives 0.
        foreach (var line in new[] { "Game Data File not found!", "Favorite Game Data File not found!", "Player Registry Data File not found!" })
            Assert.Equal(1, app.Log.Entries.Count(e => e.Level == LogLevel.Information && e.Message == line));
    }
}
