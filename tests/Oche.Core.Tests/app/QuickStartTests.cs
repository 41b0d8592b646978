/*
 * Checks what a press on the quick games panel writes into the current record and when the game
 * screen follows. AtQuickStart puts JSON into a memory storage, starts the app on it and opens the
 * panel. The tests then press a button, read the game data at once, and use After to step past the
 * moment when the screen should change. Quick games open after half a second, stored games after
 * one second. The handicap tests start from the main menu instead and read the title on the game
 * screen.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Core.Tests.App;

/// <summary>The quick games of the game creation screen: their settings, the registry reset and the delayed openings.</summary>
public class QuickStartTests
{
    /// <summary>
    /// The files have to be in the storage before the app starts. A null registry or favorite
    /// leaves that file out altogether.
    /// </summary>
    private static OcheHarness AtQuickStart(string gameData, string? registry = null, string? favorite = null)
    {
        var storage = new MemoryStorage();
        storage.Put("/gamedata.json", gameData);
        if (registry is not null)
            storage.Put("/playerregistry.json", registry);
        if (favorite is not null)
            storage.Put("/favorite_game.json", favorite);
        var app = MainMenuTests.AtMainMenu(storage);
        app.Click("btnGameSetup");
        app.Frame();
        app.Click("btnQuickStart");
        Assert.True(app.IsShown(CreateGameLayout.QuickStartPanel));
        return app;
    }

    /// <summary>Runs frames until the time has passed, and gives the screen shown.</summary>
    private static int? After(OcheHarness app, double seconds)
    {
        // Time adds up over calls: After with 0.45 and then with 0.1 reads the screen about 0.55
        // after the press.
        app.Advance(seconds);
        app.Frame();
        return app.Screen;
    }

    [Fact]
    public void Quick_Cricket_plays_three_legs_without_handicap_and_opens_half_a_second_after_the_press()
    {
        // The stored setup has three players, seven legs, out rule 2 and a handicap, none of which
        // the quick game should keep, so a value carried over would be noticed. The last argument
        // is JSON text added to the record, which is why it starts with a comma.
        using var app = AtQuickStart(CreateGameTests.Setup(14, [0, 1, 5], ",\"handicapEnabled\":true,\"teamPlay\":false,\"numberOfLeg\":7,\"enumOptionOut\":2"));

        app.Click("btnQuickCricket");
        var game = app.GameData;
        Assert.Equal((5u, "QUICK CRICKET"), (game.enumGameName, game.gameName));
        // the type and variant are the quick game's, so the creation screen shows what its PLAY starts
        Assert.Equal((1u, 0u), (game.enumGameType, game.enumGameOption));
        Assert.Equal((2u, 3u, 0u, 0u, false, false), (game.numberOfPlayer, game.numberOfLeg, game.enumOptionIn, game.enumOptionOut, game.handicapEnabled, game.teamPlay));
        // Seats 0, 1 and 5 give way to 3 and 4, the first two profiles after the computer
        // opponents; -1 marks an empty place.
        Assert.Equal([3, 4, -1, -1, -1, -1, -1, -1], game.idx_PlayerRegistry);
        Assert.Equal(GameData.NoPlayerName, game.playerName[2]);
        Assert.Contains("\"gameName\":\"QUICK CRICKET\"", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        var button = app.Get<Button>("btnQuickCricket");
        Assert.Equal((Theme.RegisterActive, Rgba.White), (button.Sprite, button.Label!.Color));
        Assert.True(app.Audio.Played.Count(p => p is { Source: "audioSource", Clip: "Click" }) >= 2);

        Assert.Equal(ScreenNumbers.GameCreation, After(app, 0.45));
        Assert.Equal(ScreenNumbers.CricketGame, After(app, 0.1));
        Assert.Equal("QUICK CRICKET", app.TextOf("textGameType"));
    }

    [Fact]
    public void A_registry_of_four_profiles_or_fewer_becomes_the_five_defaults_before_the_game()
    {
        // Four profiles have no index 4, which a quick game needs for its second player. The whole
        // list is replaced, so ERIK and his 9 won games are gone.
        var registry = "{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"},{\"playerName\":\"CYBER BOT - SKILLED\"},{\"playerName\":\"CYBER BOT - PRO\"},{\"playerName\":\"ERIK\",\"gameWonTotal\":9}]}";
        using var app = AtQuickStart(CreateGameTests.Setup(1, [3]), registry);

        app.Click("btnQuick301");

        Assert.Equal(["CYBER BOT - BEGINNER", "CYBER BOT - SKILLED", "CYBER BOT - PRO", "PLAYER 1", "PLAYER 2"], app.Registry.playerRegistryData.Select(p => p.playerName));
        Assert.Contains("\"playerName\":\"PLAYER 2\"", app.StoredText("/playerregistry.json"), StringComparison.Ordinal);
        Assert.Equal(["PLAYER 1", "PLAYER 2"], app.GameData.playerName[..2]);
        Assert.Equal((1u, "QUICK 301"), (app.GameData.enumGameName, app.GameData.gameName));
        Assert.Equal(ScreenNumbers.X01Game, After(app, 0.5));
    }

    [Fact]
    public void A_registry_of_five_profiles_is_kept()
    {
        // Indexes 3 and 4 both exist here, so five is the smallest list that is kept.
        var registry = "{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"},{\"playerName\":\"CYBER BOT - SKILLED\"},{\"playerName\":\"CYBER BOT - PRO\"},{\"playerName\":\"ERIK\"},{\"playerName\":\"JANA\"}]}";
        using var app = AtQuickStart(CreateGameTests.Setup(1, [3]), registry);

        app.Click("btnQuick301");

        Assert.Equal(["ERIK", "JANA"], app.GameData.playerName[..2]);
        Assert.Equal(5, app.Registry.playerRegistryData.Count);
    }

    [Theory]
    [InlineData(17u, ScreenNumbers.X01Game)]
    [InlineData(21u, ScreenNumbers.X01Game)]
    [InlineData(13u, ScreenNumbers.CricketGame)]
    public void The_previous_game_opens_its_screen_one_second_after_the_press(uint game, int screen)
    {
        using var app = AtQuickStart(CreateGameTests.Setup(game, [3, 0]));

        app.Click("btnPreviousGame");
        // Progress is reset and saved at the press, one second before the screen opens.
        Assert.Equal(0u, app.GameData.legWon[0]);
        Assert.Contains("\"current_round\":0,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);

        Assert.Equal(ScreenNumbers.GameCreation, After(app, 0.95));
        Assert.Equal(screen, After(app, 0.1));
        Assert.Equal(game, app.GameData.enumGameName);
    }

    [Fact]
    public void The_favorite_game_is_copied_in_and_opens_one_second_after_the_press()
    {
        // the favorite is a Cricket 701 Medley, Cricket leg first
        using var app = AtQuickStart(CreateGameTests.Setup(2, [3, 4]), favorite: CreateGameTests.Setup(15, [5, 2, 6]));

        app.Click("btnFavorite");
        // The favorite has replaced game 2 and its two players in the current record.
        Assert.Equal((15u, 3u), (app.GameData.enumGameName, app.GameData.numberOfPlayer));
        Assert.All(app.GameData.initialScore_X01, s => Assert.Equal(701, s));

        // a second press while the game opens does nothing
        app.Click("btnQuick301");
        Assert.Equal(15u, app.GameData.enumGameName);

        Assert.Equal(ScreenNumbers.GameCreation, After(app, 0.95));
        Assert.Equal(ScreenNumbers.CricketGame, After(app, 0.1));
    }

    [Fact]
    public void A_stored_game_with_an_empty_slot_is_refused_and_nothing_opens()
    {
        using var app = AtQuickStart(CreateGameTests.Setup(2, [3, -1]));
        // Taken after the panel is open, so the comparison covers the press alone.
        var stored = app.StoredText("/gamedata.json");

        app.Click("btnPreviousGame");

        Assert.True(app.IsShown("setupIncompleteWarning"));
        Assert.Equal(stored, app.StoredText("/gamedata.json"));
        // 1.5 lies beyond the one-second delay, so an opening still pending would have shown by
        // now.
        Assert.Equal(ScreenNumbers.GameCreation, After(app, 1.5));
    }

    [Fact]
    public void Leaving_the_screen_while_a_game_opens_cancels_the_opening()
    {
        using var app = AtQuickStart(CreateGameTests.Setup(2, [3, 4]));

        app.Click("btnQuick301");
        // Pressed before the half second is over, while the opening is still pending. The wait of
        // 1.0 below runs past that point, so an opening left alive would replace the main menu
        // with the X01 screen.
        app.Click("btnBack");
        app.Frame();
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        Assert.Equal(ScreenNumbers.MainMenu, After(app, 1.0));
    }
}

/// <summary>A handicap left on is always shown on the game screens.</summary>
public class HandicapMarkerTests
{
    [Theory]
    [InlineData(true, "STANDARD CRICKET · HANDICAP")]
    [InlineData(false, "STANDARD CRICKET")]
    public void The_main_menus_quick_Cricket_shows_a_handicap_left_on_from_an_X01_game(bool handicap, string title)
    {
        var storage = new MemoryStorage();
        // This quick Cricket keeps the handicap of the stored X01 game, while the one on the
        // creation screen turns it off.
        storage.Put("/gamedata.json", CreateGameTests.Setup(2, [3, 4], ",\"handicapEnabled\":" + (handicap ? "true" : "false")));
        using var app = MainMenuTests.AtMainMenu(storage);

        app.Click("btnQuickPlay");
        app.Click("btnQuickCricket");
        // One frame is enough, as the main menu opens the game without the half-second delay of
        // the creation screen.
        app.Frame();

        Assert.Equal(ScreenNumbers.CricketGame, app.Screen);
        Assert.Equal(title, app.TextOf("textGameType"));
    }

    /// <summary>
    /// Languages 0 and 1 give the same title, so the row for 6 is the one that shows both the
    /// game's name and the marker being translated.
    /// </summary>
    [Theory]
    [InlineData(0, "STANDARD 501 · HANDICAP")]
    [InlineData(1, "STANDARD 501 · HANDICAP")]
    [InlineData(6, "스탠더드 501 · 핸디캡")]
    public void An_X01_game_with_handicap_says_so_in_its_language(int language, string title)
    {
        var storage = new MemoryStorage();
        storage.Put("/gamedata.json", CreateGameTests.Setup(2, [3, 4], ",\"handicapEnabled\":true,\"enumLanguage\":" + language));
        using var app = MainMenuTests.AtMainMenu(storage);

        app.Click("btnQuickPlay");
        app.Click("btnPrevious");
        app.Frame();

        Assert.Equal(ScreenNumbers.X01Game, app.Screen);
        Assert.Equal(title, app.TextOf("textGameType"));
    }
}
