/*
 * Follows an X01 turn from its darts to the next player, through the harness and the game object
 * that app.X01() returns. A third dart stops further darts and writes TurnEnd to the board, the
 * next-player box opens on a later frame, and the next-player step clears the turn and writes
 * TurnStart. Misses and bounce-outs use up a dart of the turn, and a bounce-out acts on the latest
 * dart alone. Board codes and on-screen buttons lead to the same actions. Timed checks stop one
 * frame short of a delay and then step over it.
 */
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Games;
using Oche.Core.Platform.Ui;
using Oche.Testing;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>Between darts and turns: the next-player box, passing the turn, missed darts and bounce-outs during a turn.</summary>
public class X01TurnFlowTests
{
    /// <summary>
    /// 1/64 has an exact binary value, so a delay less one frame, plus that frame, adds up to the
    /// delay without rounding.
    /// </summary>
    private const double Frame = 1.0 / 64;

    /// <summary>
    /// Seats registry entries from 3 upwards in a 501 game. With both options at 0 a single opens
    /// the scoring and a single may finish.
    /// </summary>
    private static OcheHarness Game501(uint optionIn = 0, uint optionOut = 0, int players = 2) =>
        Start(2, [.. Enumerable.Range(3, players)], g => (g.enumOptionIn, g.enumOptionOut) = (optionIn, optionOut));

    /// <summary>
    /// A code up to 20 is a single, 40 more is its double and 60 more its triple: 80, 60, 1 is 60 +
    /// 40 + 1 = 101. Code 82 is worth 50, so 80, 77, 82 is 60 + 51 + 50 = 161. The rows sit on both
    /// sides of each change in delay: 3.0 seconds at 100 and 3.5 at 101, 3.5 at 160 and 4.5 at 161,
    /// 4.5 at 177 and 5.0 at 180.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 20, 20, 20 }, "60", 3.0)]
    [InlineData(new byte[] { 80, 20, 20 }, "100", 3.0)]
    [InlineData(new byte[] { 80, 60, 1 }, "101", 3.5)]
    [InlineData(new byte[] { 80, 80, 50 }, "140", 3.5)]
    [InlineData(new byte[] { 80, 80, 60 }, "160", 3.5)]
    [InlineData(new byte[] { 80, 77, 82 }, "161", 4.5)]
    [InlineData(new byte[] { 80, 80, 79 }, "177", 4.5)]
    [InlineData(new byte[] { 80, 80, 80 }, "180", 5.0)]
    public void Three_darts_open_the_box_at_the_next_frame_and_take_your_darts_follows_by_the_turns_total(byte[] codes, string total, double delay)
    {
        using var app = Game501();

        app.Throw(codes);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        app.Frame();

        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal(total, app.TextOf("textScoreSum"));
        Assert.Equal(total, app.Audio.Played[^1].Clip);
        // The delay runs from the frame that opened the box, so one frame short of it the call
        // must still be missing.
        app.Advance(delay - Frame);
        Assert.DoesNotContain("takeyourdarts", app.Audio.ClipsPlayed);
        app.Advance(Frame);
        Assert.Equal("takeyourdarts", app.Audio.Played[^1].Clip);
        Assert.Equal("audioSoundEffect", app.Audio.Played[^1].Source);
    }

    [Fact]
    public void The_next_player_step_clears_the_turn_and_the_round_rises_only_when_slot_0_throws_again()
    {
        using var app = Game501(players: 3);
        var x01 = app.X01();

        app.Throw((20, 1), (19, 3));
        // Passing after two darts is allowed; the turn's 20 + 57 = 77 points stay scored, which
        // gives the 424 checked below.
        app.Throw(NextPlayerCode);
        Assert.Equal((1, 1, 0, 0), (x01.currentPlayer, x01.currentRound, x01.currentDartNbr, x01.sessionScore));
        Assert.Equal(["---", "---", "---"], new[] { 1, 2, 3 }.Select(i => app.TextOf("textDartScore_" + i)));
        Assert.Equal([Theme.DartSlotActive, Theme.DartSlotInactive, Theme.DartSlotInactive],
            new[] { 1, 2, 3 }.Select(i => app.Get<Image>("imageDartScore_" + i).Sprite));
        Assert.Equal(Rgba.Black, app.Get<Text>("textDartScore_1").Color);
        Assert.Equal("501", app.TextOf("textCurrentPlayerScore"));

        app.PassTurns(1);
        Assert.Equal((2, 1), (x01.currentPlayer, x01.currentRound));
        app.Throw((1, 1), (1, 1), (1, 1));
        app.NextPlayer();

        Assert.Equal((0, 2), (x01.currentPlayer, x01.currentRound));
        Assert.Equal("424", app.TextOf("textCurrentPlayerScore"));
        // The first two turns were passed before a third dart and wrote no TurnEnd; the full turn
        // of player 3 wrote one before its TurnStart.
        Assert.Equal([KeyByte.TurnStart, KeyByte.TurnStart, KeyByte.TurnEnd, KeyByte.TurnStart], app.Board.WrittenBytes);
        // the register of slot 0 is again the only active one
        Assert.Equal([Theme.RegisterActive, Theme.RegisterInactive, Theme.RegisterInactive],
            new[] { 1, 2, 3 }.Select(i => app.Get<Image>("scoreRegister_" + i).Sprite));
        // Text colours run opposite to the dart slots: the active register has white text, the
        // active dart slot black.
        Assert.Equal([Rgba.White, Rgba.Black, Rgba.Black], new[] { 1, 2, 3 }.Select(i => app.Get<Text>("registerPlayerName_" + i).Color));
    }

    [Fact]
    public void A_missed_third_dart_ends_the_turn_at_once_but_opens_the_box_a_second_later()
    {
        using var app = Game501();
        var x01 = app.X01();

        app.Throw((20, 1), (20, 1));
        app.Audio.Clear();
        app.Throw(MissedCode);
        // The board is told at once and acceptDart drops, so no further dart can slip in during
        // the second before the box opens.
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
        Assert.Equal((3, false), (x01.currentDartNbr, x01.acceptDart));
        Assert.Equal(app.Localized("IndicatorMissed"), app.TextOf("textDartScore_3"));
        Assert.Equal(["missed"], app.Audio.ClipsPlayed);

        app.Advance(1 - Frame);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        app.Advance(Frame);
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal("40", app.TextOf("textScoreSum"));
        // A miss counts as a thrown dart, so it lowers the points per dart.
        Assert.Equal(3u, app.GameData.totalDartThrown_X01[0]);
    }

    [Fact]
    public void A_missed_first_dart_moves_the_active_slot_on_and_scores_nothing()
    {
        using var app = Game501();
        app.Audio.Clear();

        app.Throw(MissedCode);

        Assert.Equal((1, "501"), (app.X01().currentDartNbr, app.TextOf("textCurrentPlayerScore")));
        Assert.Equal(app.Localized("IndicatorMissed"), app.TextOf("textDartScore_1"));
        Assert.Equal((Theme.DartSlotInactive, Rgba.White), (app.Get<Image>("imageDartScore_1").Sprite, app.Get<Text>("textDartScore_1").Color));
        Assert.Equal((Theme.DartSlotActive, Rgba.Black), (app.Get<Image>("imageDartScore_2").Sprite, app.Get<Text>("textDartScore_2").Color));
        Assert.Equal(["missed"], app.Audio.ClipsPlayed);
        Assert.Equal(ButtonLooks.spriteMissedInactive, app.Get<Button>("btnMiss").Sprite);
        Assert.Equal(1u, app.GameData.totalDartThrown_X01[0]);
        Assert.Empty(app.Board.WrittenBytes);

        // The button shows its inactive sprite after a miss but still works: this click is counted
        // as the second dart.
        app.Click("btnMiss");
        Assert.Equal(2, app.X01().currentDartNbr);
    }

    [Fact]
    public void In_play_on_the_next_player_step_skips_every_finished_player_and_raises_the_round_once()
    {
        using var app = Game501(players: 4);
        var x01 = app.X01();
        app.SetScore(0, 2);
        // With no out option a single 2 finishes from 2, which puts slot 0 out of the turn order.
        app.Throw((2, 1));
        app.Frame();
        app.Click("btnGamePlayOn");
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
        Assert.False(app.IsShown("WinnerBoxPanel"));
        // After playing on, the next-player box waits half a second before it opens.
        app.Advance(0.5 - Frame);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        app.Advance(Frame);
        app.NextPlayer();
        Assert.Equal(1, x01.currentPlayer);
        app.PassTurns(1);
        app.SetScore(2, 2);
        app.Throw((2, 1));
        app.Frame();
        Assert.Equal("RANK 2 PLAYER IN THIS LEG IS:", app.TextOf("titleGameWinner"));
        app.Click("btnGamePlayOn");
        app.NextPlayer();
        Assert.Equal((3, 1), (x01.currentPlayer, x01.currentRound));

        // From slot 3 the step wraps past slot 0, which has finished, to slot 1. The round still
        // rises to 2, because it follows the wrap and does not need slot 0 to throw.
        app.PassTurns(1);

        Assert.Equal((1, 2), (x01.currentPlayer, x01.currentRound));
        // The ranking lists player slots by finishing place, with -1 for places still open.
        Assert.Equal([0, 2, -1, -1], x01.ranking[..4]);
    }

    [Fact]
    public void A_bounce_out_before_the_first_dart_and_a_second_one_for_the_same_dart_are_ignored()
    {
        using var app = Game501();
        var x01 = app.X01();
        app.Audio.Clear();

        // With no dart thrown there is nothing to take back, and bouncedOnce must stay false so
        // that the later bounce-out is accepted.
        app.Throw(BounceCode);
        Assert.Empty(app.Audio.ClipsPlayed);
        Assert.False(x01.bouncedOnce);

        app.Throw((20, 3), (5, 1));
        // Takes back the single 5 and not the triple: 436 returns to 441, and the turn's score to
        // 60. The dart number stays at 2.
        app.Throw(BounceCode);
        Assert.Equal(("441", app.Localized("IndicatorBounced")), (app.TextOf("textCurrentPlayerScore"), app.TextOf("textDartScore_2")));
        Assert.Equal((2, 60), (x01.currentDartNbr, x01.sessionScore));
        Assert.Equal(ButtonLooks.spriteBounceInactive, app.Get<Button>("btnBounce").Sprite);
        // The button and the board code are both tried, since either could repeat the bounce-out.
        app.Click("btnBounce");
        app.Throw(BounceCode);

        Assert.Equal("441", app.TextOf("textCurrentPlayerScore"));
        Assert.Single(app.Audio.ClipsPlayed, c => c == "bounceout");
        // the bounced dart used its place: one dart is left
        app.Throw((1, 1));
        Assert.Equal((3, "440"), (x01.currentDartNbr, app.TextOf("textCurrentPlayerScore")));
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
    }

    [Fact]
    public void A_bounce_out_of_a_closed_double_in_players_dart_changes_no_score_but_is_shown()
    {
        using var app = Game501(optionIn: 1);

        app.Throw((20, 1));
        app.Click("btnBounce");

        // The single 20 never counted because the player was not open, so giving back 20 would
        // wrongly show 521.
        Assert.Equal(("501", app.Localized("IndicatorBounced")), (app.TextOf("textCurrentPlayerScore"), app.TextOf("textDartScore_1")));
        Assert.Equal((0, 0, 0), (app.X01().sessionScore, app.X01().dartSegment[0], app.GameData.playerX01_GameOpened[0]));
        Assert.Contains("bounceout", app.Audio.ClipsPlayed);
    }

    [Fact]
    public void Taking_back_the_dart_that_opened_a_double_in_player_closes_the_player_again()
    {
        using var app = Game501(optionIn: 1);

        app.Throw((20, 2));
        Assert.Equal("461", app.TextOf("textCurrentPlayerScore"));
        app.Throw(BounceCode);
        Assert.Equal(("501", 0), (app.TextOf("textCurrentPlayerScore"), app.GameData.playerX01_GameOpened[0]));

        // The player is closed again, so the single 20 leaves 501, and the double 10 then opens
        // the scoring at 481.
        app.Throw((20, 1));
        Assert.Equal("501", app.TextOf("textCurrentPlayerScore"));
        app.Throw((10, 2));
        Assert.Equal("481", app.TextOf("textCurrentPlayerScore"));
    }

    /// <summary>
    /// The bounce-out hits the missed second dart, not the opening one, so the opening points stay:
    /// 501 - 40 = 461 for the double, 501 - 60 = 441 for the triple.
    /// </summary>
    [Theory]
    [InlineData(1u, 40, new byte[] { 60, MissedCode, BounceCode })]
    [InlineData(2u, 60, new byte[] { 80, MissedCode, BounceCode })]
    public void A_bounce_out_of_a_dart_that_counted_nothing_leaves_an_opened_player_open(uint optionIn, int opening, byte[] codes)
    {
        using var app = Game501(optionIn: optionIn);
        var x01 = app.X01();

        app.Throw(codes);
        Assert.Equal((1, 501 - opening), (app.GameData.playerX01_GameOpened[0], x01.currentPlayerScore));
        // Two passes in a two-player game bring the turn back to the player who opened.
        app.PassTurns(2);

        // still open: a single counts
        app.Throw((20, 1));
        Assert.Equal((481 - opening).ToString(System.Globalization.CultureInfo.InvariantCulture), app.TextOf("textCurrentPlayerScore"));
    }

    [Fact]
    public void A_second_bounce_out_of_a_slot_already_bounced_in_the_winner_box_leaves_the_player_open()
    {
        using var app = Start(2, [3, 4], g => (g.enumOptionIn, g.numberOfLeg) = (1, 3));
        app.SetScore(0, 80);
        app.Throw(60, 60);
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));

        // The first bounce-out undoes the finishing double and returns the score to 40. The second
        // meets the same slot, already bounced, and must not reach back to the first double, which
        // opened the player.
        app.Throw(BounceCode, BounceCode);

        Assert.Equal((1, "40"), (app.GameData.playerX01_GameOpened[0], app.TextOf("textCurrentPlayerScore")));
        app.Throw((20, 1));
        Assert.Equal("20", app.TextOf("textCurrentPlayerScore"));
    }

    [Fact]
    public void A_bounce_out_of_the_third_dart_gives_its_points_back_but_keeps_the_turn_over()
    {
        using var app = Game501();
        app.Throw((20, 3), (20, 3), (20, 3));
        app.Frame();
        // Drops the TurnEnd of the third dart, so the empty check below covers the bounce-out
        // alone.
        app.Board.ClearWritten();

        app.Throw(BounceCode);

        // 501 - 180 is 321, and the bounced triple adds 60 back; the open box is updated from 180
        // to 120.
        Assert.Equal(("381", "120"), (app.TextOf("textCurrentPlayerScore"), app.TextOf("textScoreSum")));
        Assert.Equal(app.Localized("IndicatorBounced"), app.TextOf("textDartScore_3"));
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.False(app.X01().acceptDart);
        Assert.Empty(app.Board.WrittenBytes);
        app.Throw((20, 1));
        Assert.Equal("381", app.TextOf("textCurrentPlayerScore"));
    }

    [Fact]
    public void A_bounce_out_after_a_bust_is_ignored_the_bust_stands()
    {
        using var app = Game501(optionOut: 1);
        app.SetScore(0, 30);
        // The single 10 leaves 20, and the triple 20 goes past zero, so the score returns to the
        // 30 the turn began with.
        app.Throw((10, 1), (20, 3));
        Assert.Equal("30", app.TextOf("textCurrentPlayerScore"));
        app.Audio.Clear();

        app.Throw(BounceCode);

        Assert.Equal(("30", "SINGLE 10"), (app.TextOf("textCurrentPlayerScore"), app.TextOf("textDartScore_1")));
        Assert.Empty(app.Audio.ClipsPlayed);
        Assert.True(app.Log.Has("Bounce-out after a bust is ignored: the turn is over"));
        app.Frame();
        Assert.Equal("0", app.TextOf("textScoreSum"));
    }

    [Fact]
    public void Passing_the_turn_before_a_missed_third_darts_box_opens_keeps_the_box_shut_for_the_next_player()
    {
        using var app = Game501(players: 3);
        app.Throw(20, 20);
        app.Throw(MissedCode);
        app.Advance(0.5);
        app.Throw(NextPlayerCode);
        Assert.Equal(1, app.X01().currentPlayer);

        // 1.5 seconds have now passed since the miss, beyond the one second after which its box
        // would have opened.
        app.Advance(1.0);

        Assert.False(app.IsShown("nextPlayerMessageBox"));
        // The dart lands in the new player's first slot, which shows that the earlier miss did not
        // end this turn.
        app.Throw(20);
        Assert.Equal(1, app.X01().currentPlayer);
        Assert.Equal("SINGLE 20", app.TextOf("textDartScore_1"));
    }

    [Fact]
    public void The_boards_hits_do_not_count_for_a_computer_opponent_in_the_first_slot()
    {
        // Entry 0 seats the computer opponent in the first slot, so the turn is its own from the
        // start and acceptDart stays false.
        using var app = Start(2, [0, 3], options: new HarnessOptions { BoardConnected = false });

        app.Throw(20, 3);

        Assert.Equal("501", app.TextOf("textCurrentPlayerScore"));
        Assert.False(app.X01().acceptDart);
    }

    [Fact]
    public void The_next_player_code_in_the_frame_of_a_finish_leaves_the_turn_with_the_finisher()
    {
        using var app = Game501();
        app.SetScore(0, 40);

        app.Throw(20, 20);
        // The code arrives before the frame that opens the winner box, so the finish itself, not
        // the visible box, has to hold the turn.
        app.Throw(NextPlayerCode);
        app.Frame();

        Assert.Equal(0, app.X01().currentPlayer);
        // Either winner box is accepted, and the name is then read from the widget belonging to
        // the one shown.
        Assert.True(app.IsShown("WinnerLegPanel") || app.IsShown("WinnerBoxPanel"));
        Assert.Equal("PLAYER 1", app.IsShown("WinnerBoxPanel") ? app.TextOf("WinningPlayerName") : app.TextOf("LegWinningPlayerName"));
    }
}
