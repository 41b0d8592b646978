/*
 * Opens PREVIOUS GAME from the main menu on a setup record whose game number is 0, after choosing
 * two players. When the stored name fits the rest of the record, the game starts and its number is
 * filled in and saved; when it does not, the menu stays and a message tells the user what to do.
 */
using Oche.Core.Data;
using Oche.Core.Tests.App;

namespace Oche.Core.Tests.Reliability;

/// <summary>PREVIOUS GAME on a record that names its game by type, option and name but not by number.</summary>
public class PreviousGameTests
{
    [Fact]
    public void A_fresh_record_with_its_players_chosen_plays_STANDARD_301_from_301_points()
    {
        using var app = MainMenuTests.AtMainMenu();
        Assert.Equal(0u, app.GameData.enumGameName);
        Assert.Equal("STANDARD 301", app.GameData.gameName);
        // the two players picked, the game left as a new install has it
        app.SetupData.submitIndexOfPlayerRegistry(0, 3);
        app.SetupData.submitIndexOfPlayerRegistry(1, 4);

        app.Click("btnQuickPlay");
        app.Click("btnPrevious");
        app.Frame();

        Assert.Equal(ScreenNumbers.X01Game, app.Screen);
        Assert.Equal(1u, app.GameData.enumGameName);
        Assert.Equal(301, app.GameData.initialScore_X01[0]);
        Assert.Equal(301u, app.GameData.playerCurrentScore[0]);
        // The number must reach the stored file too, not just the record in memory.
        Assert.Contains("\"enumGameName\":1,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        app.Throw((20, 3));
        app.Frame();
        // A treble 20 takes 60 from 301 and leaves 241.
        Assert.Equal(241u, app.GameData.playerCurrentScore[0]);
    }

    [Fact]
    public void A_record_without_a_game_number_whose_name_disagrees_is_refused_with_a_message()
    {
        // Only the name changes; the type and option keep the fixture's values, so the record
        // contradicts itself.
        var storage = Fixtures.Folder(("/gamedata.json", Fixtures.Text("gamedata_fresh.json").Replace("\"gameName\":\"STANDARD 301\"", "\"gameName\":\"STANDARD CRICKET\"", StringComparison.Ordinal)));
        using var app = MainMenuTests.AtMainMenu(storage);
        // Players are chosen here too, so the game is the only thing left to refuse.
        app.SetupData.submitIndexOfPlayerRegistry(0, 3);
        app.SetupData.submitIndexOfPlayerRegistry(1, 4);

        app.Click("btnQuickPlay");
        app.Click("btnPrevious");
        app.Frame();

        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        Assert.True(app.IsShown("panelMessage"));
        Assert.Equal("This game is not known. Choose the game in GAME SETUP.", app.TextOf("textMessage"));
        Assert.True(app.Log.Has("Start of STANDARD CRICKET refused: game number 0 names no game"));
    }
}
