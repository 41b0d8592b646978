/*
 * Exercises the controller through which the setup screens change the game record. A submit call
 * changes the live record and stores it in /gamedata.json in the same step, so the tests look at
 * both the fields and the stored text. Choosing a game also fixes its number, its name and whether
 * team play survives. The last two tests cover the favorite, a second record that is filled from
 * the current setup and can be copied back over it. Each test starts its own harness, so no state
 * passes between them.
 */
using Oche.Testing;

namespace Oche.Core.Tests.Data;

public class SetupDataControllerTests
{
    [Theory]
    [InlineData(0u, 0u, 1u, "STANDARD 301")]
    [InlineData(0u, 3u, 4u, "STANDARD 901")]
    [InlineData(1u, 3u, 8u, "RANDOM CRICKET")]
    [InlineData(2u, 0u, 9u, "301 CRICKET MEDLEY")]
    [InlineData(2u, 5u, 14u, "CRICKET 501 MEDLEY")]
    [InlineData(2u, 7u, 16u, "CRICKET 901 MEDLEY")]
    [InlineData(3u, 1u, 18u, "HALVE IT DOUBLE BULL")]
    [InlineData(4u, 3u, 22u, "SHANGHAI S15")]
    public void Choosing_a_game_sets_type_option_index_and_name_and_saves(uint type, uint option, uint index, string name)
    {
        using var app = OcheHarness.Start();

        app.SetupData.submitGameSelection(type, option);

        var game = app.GameData;
        Assert.Equal((type, option, index, name), (game.enumGameType, game.enumGameOption, game.enumGameName, game.gameName));
        // The number and the name are matched as one piece of text, so they must also stand next
        // to each other in the stored record.
        Assert.Contains($"\"enumGameName\":{index},\"gameName\":\"{name}\"", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0u, 4u, "Error : Game Type: 0Game Option: 4 is out of range!")]
    [InlineData(3u, 2u, "Error : Game Type: 3Game Option: 2 is out of range!")]
    [InlineData(1u, 4u, "Error : Game Type: 1Game Option: 4 is out of range!")]
    [InlineData(5u, 0u, "Error : Game Type 5 is out of range!")]
    public void An_out_of_range_choice_is_logged_and_keeps_the_game_rewriting_its_name(uint type, uint option, string error)
    {
        using var app = OcheHarness.Start();
        // Type 4 with option 1 gives number 20, SHANGHAI S05, the state that the refused choice
        // has to leave standing.
        app.SetupData.submitGameSelection(4, 1);
        // A wrong name is planted so that the rewrite shows: after the refusal the name is looked
        // up again from the kept number 20.
        app.GameData.gameName = "SOMETHING ELSE";

        app.SetupData.submitGameSelection(type, option);

        var game = app.GameData;
        Assert.Equal((4u, 1u, 20u, "SHANGHAI S05"), (game.enumGameType, game.enumGameOption, game.enumGameName, game.gameName));
        // The message is compared whole, so its spacing and punctuation count.
        Assert.Contains(app.Log.Errors, e => e.Message == error && e.Tag == "DartApp");
    }

    [Fact]
    public void A_fresh_record_has_index_0_whose_name_is_rewritten_as_unknown_on_a_range_error()
    {
        using var app = OcheHarness.Start();
        // A fresh record pairs number 0 with the name of game 1. The two disagree until a choice
        // is made or, as below, refused.
        Assert.Equal((0u, "STANDARD 301"), (app.GameData.enumGameName, app.GameData.gameName));

        // X01 has the options 0 to 3, so 9 is refused. The name is then rewritten from number 0,
        // which the catalogue calls UNKNOWN GAME.
        app.SetupData.submitGameSelection(0, 9);

        Assert.Equal("UNKNOWN GAME", app.GameData.gameName);
    }

    [Theory]
    [InlineData(1u, 0u, false)]
    [InlineData(2u, 1u, false)]
    [InlineData(3u, 0u, false)]
    [InlineData(4u, 2u, false)]
    [InlineData(0u, 1u, true)]
    public void Only_an_X01_game_keeps_team_play(uint type, uint option, bool keepsTeamPlay)
    {
        using var app = OcheHarness.Start();
        // 9 is the choice that means team play, and it leaves four players. Choosing another
        // family afterwards clears the flag but not the count, hence the 4 in each row.
        app.SetupData.submitNumOfPlayer(9);

        app.SetupData.submitGameSelection(type, option);

        Assert.Equal((keepsTeamPlay, 4u), (app.GameData.teamPlay, app.GameData.numberOfPlayer));
    }

    [Fact]
    public void Player_count_and_team_play_setters_follow_their_rules()
    {
        using var app = OcheHarness.Start();
        var setup = app.SetupData;
        var game = app.GameData;

        // The order matters, as each step starts from the state the one before it left. 9 turns
        // team play on with 4 players, and a plain count such as 8 turns it off.
        setup.submitNumOfPlayer(9);
        Assert.Equal((true, 4u), (game.teamPlay, game.numberOfPlayer));
        setup.submitNumOfPlayer(8);
        Assert.Equal((false, 8u), (game.teamPlay, game.numberOfPlayer));
        // Turning team play on cuts the 8 players to 4; turning it off again does not bring the 8
        // back.
        setup.submitTeamPlay(true);
        Assert.Equal((true, 4u), (game.teamPlay, game.numberOfPlayer));
        setup.submitTeamPlay(false);
        Assert.Equal((false, 4u), (game.teamPlay, game.numberOfPlayer));
    }

    [Fact]
    public void Every_setter_writes_its_field_and_saves_at_once()
    {
        // The storage is made here and handed in so that its write count can be read around each
        // setter.
        var storage = new MemoryStorage();
        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });
        var s = app.SetupData;
        (Action Set, string Stored)[] cases =
        [
            (() => s.submitEnumGameType(3), "\"enumGameType\":3,"),
            (() => s.submitEnumGameOption(1), "\"enumGameOption\":1,"),
            (() => s.submitEnumGameName(13), "\"enumGameType\":2,\"enumGameOption\":5,\"enumGameName\":14,"),
            (() => s.submitEnumGameName(21), "\"enumGameType\":4,\"enumGameOption\":3,\"enumGameName\":22,"),
            (() => s.submitGameName("MY GAME"), "\"gameName\":\"MY GAME\","),
            (() => s.submitNumOfLeg(5), "\"numberOfLeg\":5,"),
            (() => s.submitEnumOptionIn(2), "\"enumOptionIn\":2,"),
            (() => s.submitEnumOptionOut(1), "\"enumOptionOut\":1,"),
            (() => s.submitHandicapEnabled(true), "\"handicapEnabled\":true,"),
            (() => s.submitDartSound(2), "\"dartSound\":2,"),
            (() => s.subitMusicON(false), "\"musicON\":false,"),
            (() => s.submitIndexOfPlayerRegistry(7, 4), "\"idx_PlayerRegistry\":[-1,-1,-1,-1,-1,-1,-1,4]"),
            (() => s.submitPlayerName(1, "ANNA"), "\"playerName\":[\"SELECT A PLAYER\",\"ANNA\","),
            (() => s.submitX01PPD(0, 17.5f), "\"x01_PPD\":[17.5,"),
            (() => s.submitCricketMPR(1, 2.25f), "\"cricket_MPR\":[1,2.25,"),
            (() => s.submitInitialScoreX01(2, 401), "\"initialScore_X01\":[301,301,401,"),
            (() => s.submitInitialScoreCricket(0, 60), "\"initialScore_Cricket\":[60,"),
            (() => s.submitLegWon(3, 2), "\"legWon\":[0,0,0,2,"),
            (() => s.submitTotalDartThrownX01(0, 27), "\"totalDartThrown_X01\":[27,"),
            (() => s.submitTotalDartThrownCricket(0, 9), "\"totalDartThrown_Cricket\":[9,"),
            (() => s.submitTotalMarkEarned(0, 14), "\"totalMarkEarned\":[14,"),
            (() => s.submitCurrentRound(6), "\"current_round\":6,"),
            (() => s.submitPlayerCurrentScore(1, 140), "\"playerCurrentScore\":[0,140,"),
            (() => s.submitCricketOpenSegmentCount(6, 3), "\"cricketOpenSegmentCount\":[0,0,0,0,0,0,3]"),
            (() => s.submitPlayerX01_GameOpened(0, 4), "\"playerX01_GameOpened\":[4,"),
        ];
        // The cases share one app and run in order, so earlier values stay in the record.
        // submitEnumGameName takes a position counted from 0 and stores the number one higher with
        // its type and option: 13 becomes game 14, type 2, option 5.
        foreach (var (set, stored) in cases)
        {
            var writes = storage.WriteCount;
            set();
            // Exactly one write is allowed, even for a setter that changes three fields.
            Assert.Equal(writes + 1, storage.WriteCount);
            Assert.Contains(stored, storage.Text("/gamedata.json"), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_setter_given_an_index_outside_its_array_logs_an_error_and_changes_nothing()
    {
        var storage = new MemoryStorage();
        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });
        var s = app.SetupData;
        // Text and write count are both kept, because a rewrite with unchanged content would leave
        // the text equal.
        var before = storage.Text("/gamedata.json");
        var writes = storage.WriteCount;

        // The bad indices sit on or past the edges: 8 for the eight players, 7 for the seven
        // Cricket segments, and -1 below the start. The two mark calls break one dimension each,
        // so both must be checked.
        s.submitLegWon(8, 1);
        s.submitPlayerName(12, "X");
        s.submitCricketOpenSegmentCount(7, 1);
        s.submitPlayerX01_GameOpened(-1, 1);
        s.submitPlayerCricketMark(0, 7, 1);
        s.submitPlayerCricketMark(8, 0, 1);
        // Position 22 would be game 23, one past the last.
        s.submitEnumGameName(22);

        // Seven calls are made and seven errors expected, so none may be dropped or logged twice.
        Assert.Equal(7, app.Log.Errors.Count(e => e.Message.Contains("is out of range", StringComparison.Ordinal)));
        Assert.Equal(before, storage.Text("/gamedata.json"));
        Assert.Equal(writes, storage.WriteCount);
    }

    [Fact]
    public void On_the_first_run_the_favorite_is_the_current_setup_with_the_first_slot_chosen()
    {
        // Only the game record is put in storage. The missing favorite is what makes the start
        // count as a first run for it.
        var storage = Fixtures.Folder(("/gamedata.json", Fixtures.Text("gamedata_medley.json")));
        using var app = OcheHarness.Start(new HarnessOptions { Memory = storage });

        var favorite = app.SetupData.favoriteGame;
        // The stored record has currentPlayer 2, yet the favorite gets 0, so a game started from
        // it begins with the first slot.
        Assert.Equal((14u, "CRICKET 501 MEDLEY", 3u, 0, 6), (favorite.enumGameName, favorite.gameName, favorite.numberOfPlayer, favorite.currentPlayer, favorite.enumLanguage));
        Assert.Equal([3, 0, 5, -1, -1, -1, -1, -1], favorite.idx_PlayerRegistry);
        Assert.True(app.Log.Has(Oche.Core.Platform.LogLevel.Information, "Favorite Game Data File not found!"));
        // the favorite's own arrays are not copied
        Assert.Contains("\"legWon\":[0,0,0,0,0,0,0,0]", storage.Text("/favorite_game.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_favorite_game_brings_back_its_setup_but_not_the_sound_music_or_language()
    {
        using var app = OcheHarness.Start();
        var s = app.SetupData;
        s.submitGameSelection(1, 1);
        s.submitNumOfPlayer(3);
        s.submitIndexOfPlayerRegistry(0, 4);
        s.submitPlayerName(0, "PLAYER 2");
        s.saveFavoriteGame();

        // The setup is moved away from the favorite in game, player count, sound, music and
        // language, so that each value kept or brought back can be told apart.
        s.submitGameSelection(0, 2);
        s.submitNumOfPlayer(2);
        s.submitDartSound(0);
        s.subitMusicON(false);
        // Set on the record directly, without a save. It reaches storage when the favorite is
        // copied back.
        app.GameData.enumLanguage = 3;
        s.Favorite2GameData();

        var game = app.GameData;
        Assert.Equal((6u, "CUT THROAT CRICKET", 3u, 4, "PLAYER 2"), (game.enumGameName, game.gameName, game.numberOfPlayer, game.idx_PlayerRegistry[0], game.playerName[0]));
        // These are the values set after the favorite was saved, which shows that the copy passes
        // them over.
        Assert.Equal((0u, false, 3), (game.dartSound, game.musicON, game.enumLanguage));
        Assert.Contains("\"enumGameName\":6,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        // The favorite's file still holds the language from the time it was saved, so the copy
        // runs one way.
        Assert.Contains("\"enumLanguage\":0,", app.StoredText("/favorite_game.json"), StringComparison.Ordinal);
    }
}
