/*
 * Plays the count-up games through the harness: darts and keys go in as board codes, and the tests
 * read back labels, sound clips, log lines and the game state. A turn is some darts followed by a
 * step to the next player, and the round rises when the turn returns to the first slot. Halve It
 * halves a score when a turn ends without a dart on the target, so the moment of that decision,
 * and a bounce-out that reopens it, are checked closely. Shanghai scores the round's own number
 * and can end at once. PassTurns is the quick way to a given round.
 */
using Oche.Core.Board;
using Oche.Core.Games;
using Oche.Testing;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>Halve It and Shanghai on the X01 screen: round targets, halving, the instant win and the end after the last round.</summary>
public class CountUpGameTests
{
    /// <summary>
    /// These are catalogue numbers. The two Shanghai games between S01 and S15 appear below as
    /// plain 20 and 21.
    /// </summary>
    private const uint HalveItSingleBull = 17;
    private const uint HalveItDoubleBull = 18;
    private const uint ShanghaiS01 = 19;
    private const uint ShanghaiS15 = 22;

    /// <summary>
    /// The rows cover the kinds of target: a number in rounds 1 and 11, any double in round 4, any
    /// treble in round 8 and the bull in round 12. In round 4 a double 3 gives 6 while a single 20
    /// gives nothing. The bull is worth one value for both of its rings, 25 or 50 depending on the
    /// game.
    /// </summary>
    [Theory]
    [InlineData(HalveItSingleBull, 1, 12, 3, 36)]
    [InlineData(HalveItSingleBull, 1, 13, 1, 0)]
    [InlineData(HalveItSingleBull, 4, 3, 2, 6)]
    [InlineData(HalveItSingleBull, 4, 25, 2, 50)]
    [InlineData(HalveItSingleBull, 4, 20, 1, 0)]
    [InlineData(HalveItSingleBull, 8, 5, 3, 15)]
    [InlineData(HalveItSingleBull, 8, 5, 2, 0)]
    [InlineData(HalveItSingleBull, 11, 20, 3, 60)]
    [InlineData(HalveItSingleBull, 12, 25, 1, 25)]
    [InlineData(HalveItSingleBull, 12, 25, 2, 25)]
    [InlineData(HalveItDoubleBull, 12, 25, 1, 50)]
    [InlineData(HalveItDoubleBull, 12, 25, 2, 50)]
    [InlineData(HalveItDoubleBull, 12, 20, 3, 0)]
    public void A_halve_it_dart_scores_only_on_its_rounds_target(uint game, int round, int segment, int multiplier, int points)
    {
        using var app = Start(game, [3]);
        // With one player, each passed turn is a round. The halvings on the way leave 0 at 0, so
        // the score starts clean.
        app.PassTurns(round - 1);
        Assert.Equal(round, app.X01().currentRound);

        app.Throw((segment, multiplier));

        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(points, app.X01().sessionScore);
        // The first scoring dart sets the opened flag; a dart off the target leaves it unset.
        Assert.Equal(points > 0, app.X01().currentPlayerHalveItOpened[0]);
        // Count-up darts must not enter the X01 dart count.
        Assert.Equal(0u, app.GameData.totalDartThrown_X01[0]);
    }

    [Fact]
    public void Treble_20_plays_sixty_and_a_bull_plays_the_bullseye_only_in_their_own_halve_it_rounds()
    {
        using var app = Start(HalveItSingleBull, [3]);
        var profile = app.X01().profile_of_Player[0];
        // Seven passed turns lead to round 8, where any treble scores. The treble 20 counts there,
        // but without its clip.
        app.PassTurns(7);
        app.Throw((20, 3), (25, 2));
        Assert.DoesNotContain("sixty", app.Audio.ClipsPlayed);
        Assert.False(app.IsShown("BullseyeTLObj"));

        // These three passes end the open turn of round 8 and rounds 9 and 10, which leads to
        // round 11, the round of the 20.
        app.PassTurns(3);
        app.Throw((20, 3));
        Assert.Contains("sixty", app.Audio.ClipsPlayed);
        app.PassTurns(1);
        app.Throw((25, 2));

        Assert.True(app.IsShown("BullseyeTLObj"));
        // Each was hit twice in the game, but only the hit in its own round is counted in the
        // profile.
        Assert.Equal((1u, 1u), (profile.x01_T20_Shooting, profile.x01_DBull_Shooting));
    }

    [Fact]
    public void Three_misses_halve_the_score_show_the_negative_half_and_play_uh_oh_instead_of_the_total()
    {
        using var app = Start(HalveItSingleBull, [3]);
        app.Throw(MissedCode, MissedCode, MissedCode);
        // Halving 0 leaves 0, yet the clip for a halved turn still plays.
        Assert.Equal(("0", "Uh_oh"), (app.TextOf("textCurrentPlayerScore"), app.Audio.Played[^1].Clip));
        app.NextPlayer();
        // Rounds 2 to 4 ask for 13, 14 and any double, so the hits bring 39, 14 and 22 points, 75
        // in total.
        foreach (var hit in new[] { (13, 3), (14, 1), (11, 2) })
        {
            app.Throw(hit);
            app.Throw(MissedCode, MissedCode);
            app.NextPlayer();
        }
        Assert.Equal((5, "75"), (app.X01().currentRound, app.TextOf("textCurrentPlayerScore")));
        // Cleared so that the list below holds the clips of this one turn.
        app.Audio.Clear();

        app.Throw(MissedCode, MissedCode, MissedCode);
        // 75 is odd and halves to 37, rounded down. The log line and the message box quote this
        // same figure.
        Assert.Equal(("37", "37"), (app.TextOf("textCurrentPlayerScore"), app.TextOf("registerPlayerScore_1")));
        Assert.True(app.Log.Has("Halve It - deducted 37 from Player 0"));
        Assert.Equal(["missed", "missed", "missed", "Uh_oh"], app.Audio.ClipsPlayed);
        app.Advance(1);

        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal("-37", app.TextOf("textScoreSum"));
        // The spoken total is left out on a halved turn, so no clip may end in the number.
        Assert.DoesNotContain(app.Audio.ClipsPlayed, c => c.EndsWith("37", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(13, "49", false)]
    [InlineData(5, "18", true)]
    public void A_turn_passed_after_one_dart_halves_at_the_next_player_step_unless_the_dart_hit_the_target(int segment, string score, bool halved)
    {
        using var app = Start(HalveItSingleBull, [3]);
        // Treble 12 in round 1 gives the 36 points at stake. In round 2 a 13 makes them 49, and a
        // 5 gets them halved to 18.
        app.Throw((12, 3));
        app.Throw(MissedCode, MissedCode);
        app.NextPlayer();
        app.Audio.Clear();

        app.Throw((segment, 1));
        // The key is sent after a single dart, so the halving cannot wait for a third one and has
        // to happen in this step.
        app.Throw(NextPlayerCode);

        Assert.Equal(score, app.TextOf("registerPlayerScore_1"));
        Assert.Equal(halved, app.Audio.ClipsPlayed.Contains("Uh_oh"));
        Assert.Equal((0, 3), (app.X01().sessionScore, app.X01().currentRound));
    }

    [Fact]
    public void Taking_back_the_only_dart_on_the_target_with_a_bounce_out_halves_the_score()
    {
        using var app = Start(HalveItSingleBull, [3]);
        app.Throw((12, 3));
        app.Throw(MissedCode, MissedCode);
        app.NextPlayer();
        // The two 5s miss the target of round 2, so the 13 as third dart is all that saves the
        // score: 36 + 13 = 49.
        app.Throw((5, 1), (5, 1), (13, 1));
        app.Frame();
        Assert.Equal(("49", "13"), (app.TextOf("textCurrentPlayerScore"), app.TextOf("textScoreSum")));

        // The bounce acts in two steps, and their order shows in the numbers: first 13 points come
        // off, giving 36, then the turn has no hit left and 36 is halved to 18.
        app.Throw(BounceCode);

        Assert.True(app.Log.Has("Bounced Out Dart 3, deduct 13 points from Score 49, resulting score = 36"));
        Assert.True(app.Log.Has("Halve It - deducted 18 from Player 0"));
        Assert.Equal(("18", "-18"), (app.TextOf("registerPlayerScore_1"), app.TextOf("textScoreSum")));
        Assert.Equal("Uh_oh", app.Audio.Played[^1].Clip);
        Assert.True(app.IsShown("nextPlayerMessageBox"));
    }

    [Fact]
    public void The_last_players_third_dart_of_round_12_decides_and_a_bounce_out_of_it_decides_again()
    {
        using var app = Start(HalveItSingleBull, [3, 4]);
        // Two players over eleven rounds make 22 turns, so the first player now opens round 12.
        app.PassTurns(22);
        Assert.Equal((0, 12), (app.X01().currentPlayer, app.X01().currentRound));
        app.Throw((25, 1));
        app.Throw(MissedCode, MissedCode);
        app.NextPlayer();
        app.Throw(MissedCode, MissedCode);
        // Two darts of the last turn are not enough; the game is decided on the third.
        Assert.False(app.IsShown("WinnerBoxPanel"));
        app.Throw((25, 1));
        app.Frame();

        // equal scores: the later slot wins
        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.Equal(("WINNER OF THE GAME IS:", "PLAYER 2"), (app.TextOf("titleGameWinner"), app.TextOf("WinningPlayerName")));
        Assert.False(app.Get<Oche.Core.Platform.Ui.Button>("btnGamePlayOn").Interactable);
        // The leg is credited as soon as the box opens, while the count of games played in the
        // profile is still 0.
        Assert.Equal([0u, 1u], app.GameData.legWon[..2]);
        Assert.Equal(0u, app.X01().profile_of_Player[1].gamePlayedTotal);

        // Taking the dart back drops the second player from 25 to 0, so the winner changes. The
        // leg already credited must move to the other player, not be added to.
        app.Throw(BounceCode);

        Assert.True(app.Log.Has("Bounced Out Dart 3 on Game Completed, deduct 25 points from Score 25, resulting score = 0"));
        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.Equal("PLAYER 1", app.TextOf("WinningPlayerName"));
        Assert.Equal([1u, 0u], app.GameData.legWon[..2]);
        Assert.Equal(("25", "0"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
        Assert.Equal(app.Localized("IndicatorBounced"), app.TextOf("textDartScore_3"));
        Assert.Equal("Uh_oh", app.Audio.Played[^1].Clip);
    }

    [Fact]
    public void A_bounce_out_of_an_off_target_deciding_dart_decides_again_and_reopens_the_box_with_its_bounce_used()
    {
        using var app = Start(HalveItSingleBull, [3, 4]);
        app.PassTurns(22);
        app.Throw((25, 1));
        // The first player's bull is a hit on the target, so this pass does not halve the 25.
        app.PassTurns(1);
        app.Throw(MissedCode, MissedCode);
        app.Throw((20, 1));
        app.Frame();
        Assert.Equal(("PLAYER 1", "0"), (app.TextOf("WinningPlayerName"), app.TextOf("registerPlayerScore_2")));
        // Halvings write "deducted" to the log, so the earlier ones have to go before the search
        // for "deduct" at the end.
        app.Log.Clear();

        app.Click("btnBounce_Winning");
        app.Frame();

        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.Equal("PLAYER 1", app.TextOf("WinningPlayerName"));
        // Deciding twice for the same player must still give one leg: the first credit is
        // withdrawn before the second.
        Assert.Equal([1u, 0u], app.GameData.legWon[..2]);
        Assert.Equal(app.Localized("IndicatorBounced"), app.TextOf("textDartScore_3"));
        var bounce = app.Get<Oche.Core.Platform.Ui.Button>("btnBounce_Winning");
        Assert.Equal((false, ButtonLooks.spriteBounceInactive), (bounce.Interactable, bounce.Sprite));
        // The single 20 scored nothing in the bull round, so there are no points to take back and
        // no second halving.
        Assert.False(app.Log.HasContaining("deduct"));
    }

    [Theory]
    [InlineData(ShanghaiS01, 1)]
    [InlineData(20u, 5)]
    [InlineData(21u, 10)]
    [InlineData(ShanghaiS15, 15)]
    public void Shanghai_starts_at_its_start_number_and_counts_only_that_number(uint game, int round)
    {
        using var app = Start(game, [3]);
        Assert.Equal(round, app.X01().currentRound);
        // the round is the number to hit, of the 20 the game counts to
        Assert.Equal(("ROUND " + round + " / 20", round.ToString(System.Globalization.CultureInfo.InvariantCulture), "TARGET"),
            (app.TextOf("textRound"), app.TextOf("textRoundTarget"), app.TextOf("textCheckoutTitle")));

        // One dart hits the round's number and two miss it. In round 15 the double gives 30, while
        // the treble 16 and the bull add nothing.
        app.Throw((round, 2), (round + 1, 3), (25, 2));

        Assert.Equal((round * 2).ToString(System.Globalization.CultureInfo.InvariantCulture), app.TextOf("textCurrentPlayerScore"));
    }

    /// <summary>Two players at round 7 of Shanghai S01, the second leading with 54 points.</summary>
    private static OcheHarness ShanghaiRound7()
    {
        var app = Start(ShanghaiS01, [3, 4]);
        // Five full rounds are ten turns, and the eleventh is the first player's turn in round 6.
        // The second player then hits three treble 6s for 54. The app is not disposed here; that
        // falls to the caller.
        app.PassTurns(11);
        app.Throw((6, 3), (6, 3), (6, 3));
        app.NextPlayer();
        Assert.Equal((0, 7, "54"), (app.X01().currentPlayer, app.X01().currentRound, app.TextOf("registerPlayerScore_2")));
        return app;
    }

    /// <summary>
    /// The rows' scores follow from 7, 14 and 21 points for the codes 7, 47 and 67. The first two
    /// rows hold all three rings, in different orders. The others repeat the single and lack one
    /// ring, so they do not win.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 7, 47, 67 }, "42", true)]
    [InlineData(new byte[] { 67, 7, 47 }, "42", true)]
    [InlineData(new byte[] { 7, 7, 67 }, "35", false)]
    [InlineData(new byte[] { 7, 47, 7 }, "28", false)]
    public void Single_double_and_treble_of_the_round_in_one_turn_win_at_once_whoever_leads(byte[] codes, string score, bool wins)
    {
        using var app = ShanghaiRound7();

        app.Throw(codes);
        app.Frame();

        // The winning 42 is still below the other player's 54, so the win does not depend on the
        // score.
        Assert.Equal(score, app.TextOf("registerPlayerScore_1"));
        Assert.Equal(wins, app.IsShown("WinnerBoxPanel"));
        Assert.Equal(wins ? 1u : 0u, app.GameData.legWon[0]);
        if (wins)
            Assert.Equal("PLAYER 1", app.TextOf("WinningPlayerName"));
    }

    [Fact]
    public void A_bounce_out_of_the_treble_withdraws_the_instant_win_and_its_points_and_the_next_player_throws()
    {
        using var app = ShanghaiRound7();
        app.Throw((7, 1), (7, 2), (7, 3));
        app.Frame();
        Assert.True(app.IsShown("WinnerBoxPanel"));
        // Cleared so that the bytes below come from the bounce alone.
        app.Board.ClearWritten();

        app.Throw(BounceCode);

        Assert.False(app.IsShown("WinnerBoxPanel"));
        // The turn had three darts, so taking back the win does not reopen it: the board is told
        // that the turn has ended.
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
        Assert.Equal([0u, 0u], app.GameData.legWon[..2]);
        // The treble's 21 points come off 42. The instant win is the sole ground for the leg, so
        // the leg goes as well.
        Assert.Equal(("21", "21"), (app.TextOf("textCurrentPlayerScore"), app.TextOf("registerPlayerScore_1")));
        app.Frame();
        Assert.Equal("21", app.TextOf("textScoreSum"));
        app.Click("btnNextPlayer");
        Assert.Equal((1, "21"), (app.X01().currentPlayer, app.TextOf("registerPlayerScore_1")));
        // The second player is still in round 7, where a single 7 takes 54 to 61.
        app.Throw((7, 1));
        Assert.Equal("61", app.TextOf("registerPlayerScore_2"));
    }

    [Fact]
    public void A_bounced_shanghai_dart_clears_only_its_own_ring_so_the_turn_cannot_win()
    {
        using var app = Start(ShanghaiS01, [3]);
        app.PassTurns(8);

        // Eight passes lead to round 9. The single and the treble make 9 + 27 = 36, and the bounce
        // takes the treble back.
        app.Throw((9, 1), (9, 3));
        app.Throw(BounceCode);
        Assert.True(app.Log.Has("Bounced Out Dart 2, deduct 27 points from Score 36, resulting score = 9"));
        // The bounced dart has used up its place, so this is the third dart. With single and
        // double hit but the treble cleared, there is no win, and the score is 9 + 18 = 27.
        app.Throw((9, 2));
        app.Frame();

        Assert.False(app.IsShown("WinnerBoxPanel"));
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        Assert.Equal("27", app.TextOf("registerPlayerScore_1"));
    }

    [Fact]
    public void Shanghai_S15_ends_when_the_last_slot_passes_round_20_and_a_tie_goes_to_the_later_slot()
    {
        using var app = Start(ShanghaiS15, [3, 4]);
        var x01 = app.X01();
        // The game starts at round 15, so five rounds of two players are ten turns.
        app.PassTurns(10);
        Assert.Equal((0, 20), (x01.currentPlayer, x01.currentRound));
        Assert.False(app.IsShown("WinnerBoxPanel"));
        app.Throw((20, 3));
        Assert.Contains("sixty", app.Audio.ClipsPlayed);
        app.Throw(NextPlayerCode);
        // A single and a double make 60, equal to the first player's treble. Without the treble in
        // the same turn there is no instant win.
        app.Throw((20, 1), (20, 2));

        app.Throw(NextPlayerCode);
        // The step past the last slot raises the round to 21, beyond the end. This is the state in
        // which the game is decided.
        Assert.Equal((0, 21), (x01.currentPlayer, x01.currentRound));
        // Darts thrown before and after the box appears must not count: no dart is shown, the dart
        // number stays 0 and both scores remain at 60.
        app.Throw((20, 3));
        app.Frame();
        app.Throw((1, 1));

        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.Equal("PLAYER 2", app.TextOf("WinningPlayerName"));
        Assert.Equal([0u, 1u], app.GameData.legWon[..2]);
        Assert.Equal(("---", "---"), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2")));
        Assert.Equal(0, x01.currentDartNbr);
        Assert.Equal(("60", "60"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
    }

    [Fact]
    public void A_count_up_game_of_several_legs_starts_its_next_leg_from_the_first_round_with_every_score_0()
    {
        using var app = Start(ShanghaiS15, [3], g => g.numberOfLeg = 3);
        // Five passes lead one player from round 15 to 20, where the three rings of the 20 win the
        // leg at once.
        app.PassTurns(5);
        app.Throw((20, 1), (20, 2), (20, 3));
        app.Frame();
        Assert.Equal("PLAYER 1", app.TextOf("LegWinningPlayerName"));
        Assert.False(app.Get<Oche.Core.Platform.Ui.Button>("btnLegPlayOn").Interactable);

        app.Click("btnPlayNextLeg");

        // The next leg returns to the game's own start, 15 and not 1, while the leg already won
        // stays credited.
        Assert.Equal((15, "0"), (app.X01().currentRound, app.TextOf("textCurrentPlayerScore")));
        Assert.Equal(1u, app.GameData.legWon[0]);
        app.Throw((15, 1));
        Assert.Equal("15", app.TextOf("textCurrentPlayerScore"));
    }

    /// <summary>
    /// The registers show the count-up games' own figures: the points per round ended and, in Halve It,
    /// the turns halved; the round and its target rise as the turn comes back to the first player.
    /// </summary>
    [Fact]
    public void The_registers_show_points_per_round_and_halvings_and_the_round_its_target()
    {
        using var app = Start(HalveItSingleBull, [3, 4]);
        Assert.Equal(("ROUND 1 / 12", "12", "TARGET"), (app.TextOf("textRound"), app.TextOf("textRoundTarget"), app.TextOf("textCheckoutTitle")));
        Assert.Equal("PPR 0.0 · HALVED 0", app.TextOf("registerFigures_1"));

        app.Throw((12, 3), (12, 1));
        // The round counts from its first dart: 36 + 12 points over one round.
        Assert.Equal("PPR 48.0 · HALVED 0", app.TextOf("registerFigures_1"));
        app.Throw((1, 1));
        app.NextPlayer();
        app.Throw((20, 1), (20, 1));
        // Nothing is halved after two darts off the target, since the third could still hit. It
        // does not, and the count rises below.
        Assert.Equal("PPR 0.0 · HALVED 0", app.TextOf("registerFigures_2"));
        app.Throw((20, 1));
        Assert.Equal("PPR 0.0 · HALVED 1", app.TextOf("registerFigures_2"));
        app.NextPlayer();
        Assert.Equal(("ROUND 2 / 12", "13"), (app.TextOf("textRound"), app.TextOf("textRoundTarget")));
        // a turn passed after one dart off the target is halved at the step
        app.Throw((1, 1));
        app.PassTurns(1);
        // The register divides the score as it now stands: 48 is halved to 24, and 24 over two
        // rounds gives 12.0.
        Assert.Equal(("PPR 12.0 · HALVED 1", "24"), (app.TextOf("registerFigures_1"), app.TextOf("registerPlayerScore_1")));
        // It is the second player's turn in round 2, so three passes lead to the first player in
        // round 4. The sixteen below are eight more rounds.
        app.PassTurns(3);
        Assert.Equal(("ROUND 4 / 12", "ANY DOUBLE"), (app.TextOf("textRound"), app.TextOf("textRoundTarget")));
        app.PassTurns(16);
        Assert.Equal(("ROUND 12 / 12", "SINGLE BULL"), (app.TextOf("textRound"), app.TextOf("textRoundTarget")));
    }

    [Fact]
    public void A_shanghai_register_shows_points_per_round_and_no_three_dart_average()
    {
        using var app = Start(ShanghaiS01, [3]);
        app.Throw((1, 3), (1, 1), (5, 1));
        Assert.Equal("4", app.TextOf("registerPlayerScore_1"));
        Assert.Equal("PPR 4.0", app.TextOf("registerFigures_1"));
        app.NextPlayer();
        // the open round counts from its first dart
        Assert.Equal("PPR 4.0", app.TextOf("registerFigures_1"));
        // Treble 2 adds 6, and 10 points over two rounds give 5.0.
        app.Throw((2, 3));
        Assert.Equal("PPR 5.0", app.TextOf("registerFigures_1"));
    }

    /// <summary>
    /// A turn passed with no dart is a round: in Halve It a halved one, in the statistics box and the
    /// summary as in the register; Shanghai halves nothing, so its line names no halving.
    /// </summary>
    [Fact]
    public void A_turn_passed_with_no_dart_counts_its_round_and_its_halving_in_the_games_figures()
    {
        using (var app = Start(HalveItSingleBull, [3, 4]))
        {
            app.Throw((12, 3));
            app.PassTurns(1);
            app.Throw((12, 1));
            app.PassTurns(1);
            // round 2: player 1 passes at once, halving 36 to 18
            app.PassTurns(1);
            // The register divides what is left after the halving, 18 over two rounds. The
            // statistics box below divides the 36 points thrown, so the two averages differ by
            // design of the expected values.
            Assert.Equal(("PPR 9.0 · HALVED 1", "18"), (app.TextOf("registerFigures_1"), app.TextOf("registerPlayerScore_1")));
            // the figures count the points the darts scored, 36 over two rounds
            app.Click("btnStatistic");
            var (first, second) = (app.GameData.playerName[0], app.GameData.playerName[1]);
            // The second player has not yet played in round 2, so the 12 points are divided by one
            // round. The expected text also fixes "1 time" against "0 times" and the line break
            // between players.
            Assert.Equal([first + " : 18.0 points per round, halved 1 time", second + " : 12.0 points per round, halved 0 times"], app.TextOf("StatisticsGameText").Split("\r\n"));
        }
        using (var app = Start(ShanghaiS01, [3]))
        {
            app.Throw((1, 3), (1, 1), (5, 1));
            app.NextPlayer();
            app.PassTurns(1);
            app.Click("btnStatistic");
            // Round 1 gave 4 points and the passed round 2 none, so the average is 4 / 2 = 2.0.
            // The open round 3 has no dart and does not count.
            Assert.Equal(app.GameData.playerName[0] + " : 2.0 points per round", app.TextOf("StatisticsGameText"));
        }
    }
}
