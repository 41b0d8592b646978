using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games;
using Oche.Core.Games.X01;
using Oche.Testing;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>Who throws first in each leg: slot 1, alternating, or the order of a bull-off before the game's first leg.</summary>
public class LegStarterTests
{
    public static TheoryData<LegStarterRule, int, bool, int[], int[]> StarterCases => new()
    {
        // rule, players, team play, bull-off order, the starters of legs 1 to 7
        { LegStarterRule.First, 1, false, [], [1, 1, 1, 1, 1, 1, 1] },
        { LegStarterRule.First, 8, false, [], [1, 1, 1, 1, 1, 1, 1] },
        { LegStarterRule.Alternate, 1, false, [], [1, 1, 1, 1, 1, 1, 1] },
        { LegStarterRule.Alternate, 2, false, [], [1, 2, 1, 2, 1, 2, 1] },
        { LegStarterRule.Alternate, 3, false, [], [1, 2, 3, 1, 2, 3, 1] },
        { LegStarterRule.Alternate, 5, false, [], [1, 2, 3, 4, 5, 1, 2] },
        { LegStarterRule.Alternate, 8, false, [], [1, 2, 3, 4, 5, 6, 7] },
        // team play: team 1 (slots 1 and 3) and team 2 (slots 2 and 4) take turns
        { LegStarterRule.Alternate, 4, true, [], [1, 2, 1, 2, 1, 2, 1] },
        { LegStarterRule.BullOff, 2, false, [], [1, 1, 1, 1, 1, 1, 1] },
        { LegStarterRule.BullOff, 2, false, [2, 1], [2, 1, 2, 1, 2, 1, 2] },
        { LegStarterRule.BullOff, 3, false, [3, 1, 2], [3, 1, 2, 3, 1, 2, 3] },
        { LegStarterRule.BullOff, 8, false, [5, 2, 8, 1, 3, 4, 6, 7], [5, 2, 8, 1, 3, 4, 6] },
        // team play: the bull-off's winner, then the best player of the other team
        { LegStarterRule.BullOff, 4, true, [3, 1, 4, 2], [3, 4, 3, 4, 3, 4, 3] },
        { LegStarterRule.BullOff, 4, true, [2, 4, 1, 3], [2, 1, 2, 1, 2, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(StarterCases))]
    public void The_starter_of_each_leg_follows_the_rule(LegStarterRule rule, int players, bool team, int[] order, int[] starters)
    {
        var slots = Enumerable.Range(1, 7).Select(leg => LegStarters.StarterSlot(rule, leg, players, team, order)).ToArray();
        Assert.Equal(starters, slots);
    }

    /// <summary>Alternating over every player count: each slot starts once in every run of legs as long as the players, in slot order.</summary>
    [Fact]
    public void Alternating_starts_visit_every_slot_in_turn()
    {
        for (var players = 1; players <= GameData.MaxPlayers; players++)
            for (var leg = 1; leg <= 7; leg++)
                Assert.Equal((leg - 1) % players + 1, LegStarters.StarterSlot(LegStarterRule.Alternate, leg, players, false, []));
    }

    public static TheoryData<int, int[], int[], int> BullOffCases => new()
    {
        // players, the values thrown in order (2 double bull, 1 bull, 0 anything else), the order, rounds thrown
        { 2, [1, 2], [2, 1], 1 },
        { 2, [0, 0, 1, 0], [1, 2], 2 },
        { 2, [2, 2, 1, 1, 0, 2], [2, 1], 3 },
        // three players: the level pair throws again for its own places, the leader keeps first place
        { 3, [1, 1, 2, 0, 1], [3, 2, 1], 2 },
        { 3, [0, 1, 0, 2, 0], [2, 1, 3], 2 },
        { 4, [2, 1, 1, 0, 1, 0], [1, 2, 3, 4], 2 },
    };

    [Theory]
    [MemberData(nameof(BullOffCases))]
    public void A_bull_off_ranks_double_bull_over_bull_over_anything_and_ties_throw_again(int players, int[] values, int[] order, int rounds)
    {
        var off = new BullOff(players);
        foreach (var value in values)
        {
            Assert.False(off.Done);
            off.Throw(value);
        }
        Assert.True(off.Done);
        Assert.Equal(order, off.Order);
        Assert.Equal(rounds + 1, off.Round);
        Assert.Equal(0, off.Next);
    }

    private static HarnessOptions With(LegStarterRule rule, int[]? order = null)
    {
        var storage = new MemoryStorage();
        var settings = new OcheSettings { LegStarter = LegStarterNames.Of(rule), BullOffOrder = order ?? [] };
        settings.Write(storage, new RecordingLog());
        return new HarnessOptions { Memory = storage };
    }

    private static void Finish(OcheHarness app)
    {
        var x01 = app.X01();
        app.SetScore(x01.currentPlayer, 40);
        app.Throw((20, 2));
        app.Frame();
    }

    [Fact]
    public void With_alternating_starts_the_second_leg_opens_with_player_2_and_its_rounds_count_from_there()
    {
        using var app = Start(2, [3, 4], g => (g.numberOfLeg, g.enumOptionOut) = (2, 1), With(LegStarterRule.Alternate));
        var x01 = app.X01();
        Assert.Equal((0, 1), (x01.currentPlayer, x01.LegStarterSlot));
        Finish(app);
        app.Board.ClearWritten();
        app.Click("btnPlayNextLeg");
        app.Frame();
        app.Advance(1);

        Assert.Equal((1, 2), (x01.currentPlayer, x01.LegStarterSlot));
        Assert.Equal("PLAYER 2", app.TextOf("textCurrentPlayerName"));
        Assert.Equal("501", app.TextOf("textCurrentPlayerScore"));
        // the board is told a game and a turn begin, as for slot 1
        Assert.Equal([KeyByte.GameStart, KeyByte.TurnStart], app.Board.WrittenBytes);
        var round = x01.currentRound;
        app.Throw((20, 1), (20, 1), (20, 1));
        app.Throw(NextPlayerCode);
        app.Frame();
        Assert.Equal((0, round), (x01.currentPlayer, x01.currentRound));
        app.Throw(MissedCode, MissedCode, MissedCode);
        app.Advance(1.1);
        app.Frame();
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        app.Click("btnNextPlayer");
        app.Frame();
        Assert.Equal((1, round + 1), (x01.currentPlayer, x01.currentRound));
    }

    /// <summary>A bull-off that player 2 wins with a bull over player 1's miss; the leg begins once its order has been shown.</summary>
    private static void Player2WinsTheBullOff(OcheHarness app)
    {
        app.Throw(MissedCode);
        app.Throw((25, 1));
        app.Advance(GameScreenController.BullOffResultSeconds + 0.1);
        app.Frame();
    }

    [Fact]
    public void A_halve_it_game_started_by_player_2_ends_after_player_1s_turn_of_the_last_round()
    {
        using var app = Start(17, [3, 4], g => g.numberOfLeg = 2, With(LegStarterRule.BullOff));
        var x01 = app.X01();
        Player2WinsTheBullOff(app);
        Assert.Equal((1, 1), (x01.currentPlayer, x01.currentRound));
        for (var turn = 0; turn < 2 * HalveItRules.LastRound - 1; turn++)
        {
            app.Throw(MissedCode, MissedCode, MissedCode);
            app.Advance(1.1);
            app.Frame();
            app.Click("btnNextPlayer");
            app.Frame();
        }
        Assert.Equal((0, HalveItRules.LastRound), (x01.currentPlayer, x01.currentRound));
        Assert.False(app.IsShown("WinnerLegPanel"));
        app.Throw(MissedCode, MissedCode, MissedCode);
        app.Advance(1.1);
        app.Frame();
        app.Click("btnNextPlayer");
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel") || app.IsShown("WinnerBoxPanel"));
    }

    [Fact]
    public void A_bull_off_with_a_tie_decides_the_starter_and_the_legs_then_start_in_its_order()
    {
        using var app = Start(2, [3, 4], g => (g.numberOfLeg, g.enumOptionOut) = (2, 1), With(LegStarterRule.BullOff, [1, 2]));
        var x01 = app.X01();
        Assert.Equal(TurnPhase.BullOff, x01.Phase);
        Assert.True(app.IsShown("panelBullOff"));
        Assert.Equal("PLAYER 1: ONE DART AT THE BULL", app.TextOf("textBullOffPrompt"));
        // an earlier game's order is forgotten as the bull-off begins
        Assert.Contains("\"bullOffOrder\":[]", app.StoredText(OcheSettings.FileName));

        app.Throw((25, 1));
        app.Frame();
        Assert.Equal("PLAYER 2: ONE DART AT THE BULL", app.TextOf("textBullOffPrompt"));
        // the next-player key and a bounce-out pass nothing during the bull-off
        app.Throw(NextPlayerCode, BounceCode);
        app.Throw((25, 1));
        app.Frame();
        Assert.Equal("LEVEL: PLAYER 1, PLAYER 2 THROW AGAIN", app.TextOf("textBullOffTie"));
        Assert.Equal("PLAYER 1: ONE DART AT THE BULL", app.TextOf("textBullOffPrompt"));

        app.Throw(MissedCode);
        app.Throw((25, 2));
        app.Frame();
        Assert.Equal("PLAYER 2 THROWS FIRST", app.TextOf("textBullOffPrompt"));
        // no dart counts while the order is shown, and none of the bull-off's darts stand in the leg
        app.Throw((20, 3));
        app.Advance(GameScreenController.BullOffResultSeconds + 0.1);
        app.Frame();

        Assert.False(app.IsShown("panelBullOff"));
        Assert.Equal((TurnPhase.Throwing, 1, 2), (x01.Phase, x01.currentPlayer, x01.LegStarterSlot));
        Assert.Equal(0, x01.currentDartNbr);
        Assert.Equal(new uint[] { 501, 501 }, app.GameData.playerCurrentScore.Take(2));
        Assert.Contains("\"bullOffOrder\":[2,1]", app.StoredText(OcheSettings.FileName));

        Finish(app);
        app.Click("btnPlayNextLeg");
        app.Frame();
        Assert.Equal((0, 1), (x01.currentPlayer, x01.LegStarterSlot));
        Assert.False(app.IsShown("panelBullOff"));
    }

    [Fact]
    public void A_computer_opponent_throws_its_bull_off_dart()
    {
        using var app = Start(2, [3, 0], g => g.numberOfLeg = 1, With(LegStarterRule.BullOff));
        var x01 = app.X01();
        app.Throw(MissedCode);
        app.Frame();
        Assert.Equal((TurnPhase.BullOff, 1), (x01.Phase, x01.currentPlayer));
        // the board's darts are not the computer's
        app.Throw((25, 2));
        Assert.Equal(1, x01.currentPlayer);
        app.AdvanceUntil(() => x01.Phase != TurnPhase.BullOff || x01.currentPlayer == 0, 10, "the computer's bull-off dart");
        Assert.True(app.Log.HasContaining("Bull-off: the computer opponent throws"));
        // a tie (the computer missed too) calls the human again, who then throws a bull
        for (var i = 0; i < 40 && x01.Phase == TurnPhase.BullOff; i++)
        {
            if (x01.currentPlayer == 0 && x01.acceptDart)
                app.Throw((25, 1));
            app.Advance(0.5);
            app.Frame();
        }
        Assert.NotEqual(TurnPhase.BullOff, x01.Phase);
        var order = app.StoredText(OcheSettings.FileName)!;
        Assert.Contains("\"bullOffOrder\":[" + x01.LegStarterSlot, order);
        Assert.Equal(x01.LegStarterSlot - 1, x01.currentPlayer);
        if (x01.currentPlayer == 0)
            return;
        app.AdvanceUntil(() => x01.currentDartNbr > 0, 15, "the computer throwing first");
    }
}
