/*
 * Checks what NewGameInitialization does to the game record before play: start scores, cleared
 * counters, copied averages and the handling of unused player slots. TwoPlayers prepares an app
 * with two filled slots; each test then puts telltale values into the record, calls
 * initNewGameDataForPlay and looks at which of them changed. The last test checks that a refused
 * start leaves both the record and its stored file alone.
 */
using Oche.Core.Data;
using Oche.Testing;

namespace Oche.Core.Tests.Data;

public class NewGameInitializationTests
{
    /// <summary>
    /// Slot 0 points to profile 3 and slot 1 to profile 0, so mixing up slot and profile numbers
    /// shows in the results. The caller disposes the app.
    /// </summary>
    private static OcheHarness TwoPlayers(uint type, uint option)
    {
        var app = OcheHarness.Start();
        var s = app.SetupData;
        s.submitGameSelection(type, option);
        s.submitNumOfPlayer(2);
        s.submitIndexOfPlayerRegistry(0, 3);
        s.submitIndexOfPlayerRegistry(1, 0);
        return app;
    }

    [Theory]
    [InlineData(0u, 1u, 501)]
    [InlineData(2u, 6u, 701)]
    [InlineData(2u, 3u, 901)]
    [InlineData(1u, 0u, 0)]
    [InlineData(3u, 0u, 0)]
    [InlineData(4u, 2u, 0)]
    public void Every_start_score_is_the_games_start_score(uint type, uint option, int start)
    {
        using var app = TwoPlayers(type, option);
        // 333 is none of the expected scores, so an entry the call skipped would stand out,
        // including those of unused slots.
        Array.Fill(app.GameData.initialScore_X01, 333);

        Assert.True(NewGameInitialization.initNewGameDataForPlay(app.GameData, app.Registry, app.Log, emptyUnusedSlots: false));

        Assert.All(app.GameData.initialScore_X01, s => Assert.Equal(start, s));
    }

    [Fact]
    public void The_running_arrays_of_the_players_are_cleared_and_their_averages_copied()
    {
        using var app = TwoPlayers(0, 0);
        var game = app.GameData;
        app.Registry.playerRegistryData[3].x01_PPD = 23;
        app.Registry.playerRegistryData[3].cricketAverageMarkPerRound = 2.5f;
        // Leftovers from an earlier game. Slots 0 and 1 take part and must be cleared; slot 2 is
        // outside the two players and must keep its 5.
        game.legWon[0] = 2;
        game.legWon[2] = 5;
        game.playerCricketMark[1, 4] = 3;
        game.cricketOpenSegmentCount[6] = 2;
        game.playerCurrentScore[1] = 77;

        Assert.True(NewGameInitialization.initNewGameDataForPlay(game, app.Registry, app.Log, emptyUnusedSlots: false));

        // Slot 0 takes 23 and 2.5 from profile 3, and slot 1 takes 10 and 1 from profile 0.
        Assert.Equal((23f, 2.5f, 10f, 1f), (game.x01_PPD[0], game.cricket_MPR[0], game.x01_PPD[1], game.cricket_MPR[1]));
        Assert.Equal((0u, 0u, 5u), (game.legWon[0], game.legWon[1], game.legWon[2]));
        // The unused slot 2 keeps its 1, while the slots in play go to 0.
        Assert.Equal((0u, 0u, 1u), (game.totalDartThrown_X01[0], game.totalMarkEarned[1], game.totalDartThrown_X01[2]));
        Assert.Equal((0, 0u, 0u), (game.playerCricketMark[1, 4], game.playerCurrentScore[1], game.current_round));
        Assert.All(game.cricketOpenSegmentCount, c => Assert.Equal(0, c));
    }

    [Fact]
    public void A_main_menu_start_empties_the_unused_slots_and_a_game_creation_start_keeps_them()
    {
        using var app = TwoPlayers(0, 0);
        var game = app.GameData;
        // Fills a slot beyond the two players, the only kind that emptyUnusedSlots affects.
        game.idx_PlayerRegistry[2] = 5;
        game.playerName[2] = "PLAYER 3";

        NewGameInitialization.initNewGameDataForPlay(game, app.Registry, app.Log, emptyUnusedSlots: false);
        Assert.Equal((5, "PLAYER 3"), (game.idx_PlayerRegistry[2], game.playerName[2]));

        NewGameInitialization.initNewGameDataForPlay(game, app.Registry, app.Log, emptyUnusedSlots: true);
        Assert.All(game.idx_PlayerRegistry.Skip(2), i => Assert.Equal(-1, i));
        Assert.All(game.playerName.Skip(2), n => Assert.Equal("SELECT A PLAYER", n));
        // Emptying starts at slot 2, so the two players keep their profiles.
        Assert.Equal((3, 0), (game.idx_PlayerRegistry[0], game.idx_PlayerRegistry[1]));
    }

    /// <summary>
    /// Both sides of the valid range: the registry holds eleven profiles, numbered 0 to 10.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    public void A_start_whose_slot_names_no_profile_is_refused_and_changes_nothing(int idx)
    {
        using var app = TwoPlayers(0, 1);
        app.SetupData.submitIndexOfPlayerRegistry(1, idx);
        // A non-zero count in the valid slot 0 would reveal clearing that began before slot 1 was
        // checked.
        app.GameData.legWon[0] = 2;
        var stored = app.StoredText("/gamedata.json");
        var before = new Touched(app.GameData);

        // Asks for unused slots to be emptied as well, so the refusal has to come before that step
        // too.
        Assert.False(NewGameInitialization.initNewGameDataForPlay(app.GameData, app.Registry, app.Log, emptyUnusedSlots: true));

        Assert.Equal(before, new Touched(app.GameData));
        Assert.Equal(stored, app.StoredText("/gamedata.json"));
        Assert.Contains(app.Log.Errors, e => e.Message == "New game refused: player slot 1 names no player profile");
    }

    /// <summary>The parts of a record the initialisation would touch.</summary>
    private sealed record Touched(string Arrays)
    {
        /// <summary>
        /// Joins the arrays into one string because a record compares array members by reference,
        /// which would not notice changed contents.
        /// </summary>
        public Touched(GameData g)
            : this(string.Join("|", string.Join(",", g.idx_PlayerRegistry), string.Join(",", g.playerName), string.Join(",", g.legWon),
                string.Join(",", g.initialScore_X01), string.Join(",", g.totalDartThrown_X01), g.current_round))
        {
        }
    }
}
