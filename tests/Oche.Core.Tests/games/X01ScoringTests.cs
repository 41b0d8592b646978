/*
 * Throws single darts and short turns at 301 and 501 games and checks the score, the texts, the
 * sounds and the bytes sent to the board. Throw takes either a number with its multiplier or the
 * board's own code, and both lead to the same scoring. Many tests use SetScore to start near a
 * finish, because the out rules matter just there. Scores, sounds and board bytes are checked
 * right after the throw, while the boxes that a bust or a finish opens need a frame first. The
 * profile counters are read from the controller's profiles in memory.
 */
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games.X01;
using Oche.Testing;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>One X01 dart: the in and out options, busts back to the turn's start score, and the cues of a dart.</summary>
public class X01ScoringTests
{
    /// <summary>
    /// Option 0 asks for no ring, 1 for a double and 2 for a double or treble, on the way in as on
    /// the way out. The defaults therefore give a plain 501 in which any dart counts.
    /// </summary>
    private static OcheHarness Game501(uint optionIn = 0, uint optionOut = 0) =>
        Start(2, [3, 4], g => (g.enumOptionIn, g.enumOptionOut) = (optionIn, optionOut));

    /// <summary>
    /// A code up to 20 is a single; 40 more makes the double and 60 more the treble, so 65 is
    /// treble 5 and takes 15 off 501. Codes 81 and 82 are the single and double bull: 82 opens
    /// under both options, 81 under neither.
    /// </summary>
    [Theory]
    [InlineData(1u, 20, "SINGLE 20\nNO SCORE", "501")]
    [InlineData(1u, 81, "SINGLE 25\nNO SCORE", "501")]
    [InlineData(1u, 60, "DOUBLE 20", "461")]
    [InlineData(1u, 82, "DOUBLE 25", "451")]
    [InlineData(2u, 5, "SINGLE 5\nNO SCORE", "501")]
    [InlineData(2u, 81, "SINGLE 25\nNO SCORE", "501")]
    [InlineData(2u, 65, "TRIPLE 5", "486")]
    [InlineData(2u, 82, "DOUBLE 25", "451")]
    [InlineData(0u, 5, "SINGLE 5", "496")]
    public void The_first_dart_of_a_closed_player_counts_only_in_the_ring_the_in_option_asks(uint optionIn, byte code, string text, string left)
    {
        using var app = Game501(optionIn);

        app.Throw(code);

        Assert.Equal(text, app.TextOf("textDartScore_1"));
        Assert.Equal(left, app.TextOf("textCurrentPlayerScore"));
        // The session score holds the points that counted in this turn: 0 for a dart that did not
        // open, 15 for the treble 5.
        Assert.Equal(501 - int.Parse(left, System.Globalization.CultureInfo.InvariantCulture), app.X01().sessionScore);
        // A dart that scores nothing is still a dart thrown and lowers the points per dart.
        Assert.Equal(1u, app.GameData.totalDartThrown_X01[0]);
    }

    [Fact]
    public void Once_opened_by_a_double_every_dart_counts_whatever_its_ring_for_the_rest_of_the_leg()
    {
        using var app = Game501(optionIn: 1);

        app.Throw((20, 1));
        Assert.Equal("501", app.TextOf("textCurrentPlayerScore"));
        // The double 20 opens the player, so the single 1 after it counts as well: 501 - 40 - 1 =
        // 460. The first single 20 is not added afterwards.
        app.Throw((20, 2), (1, 1));
        Assert.Equal("460", app.TextOf("textCurrentPlayerScore"));
        // the slots show which darts counted, and the turn's total adds only those
        Assert.Equal(["SINGLE 20\nNO SCORE", "DOUBLE 20", "SINGLE 1"], Enumerable.Range(1, 3).Select(i => app.TextOf("textDartScore_" + i)));
        app.AdvanceUntil(() => app.IsShown("nextPlayerMessageBox"), 3, "the next-player box");
        Assert.Equal("41", app.TextOf("textScoreSum"));
        app.NextPlayer();
        // Three singles leave player 2 closed at 501, which shows that opening is kept per player.
        app.Throw((1, 1), (1, 1), (1, 1));
        app.NextPlayer();

        // The next turn begins with a single bull, which could not open a player but counts now:
        // 460 - 25 - 5 - 15 = 415.
        app.Throw((25, 1), (5, 1), (5, 3));
        Assert.Equal("415", app.TextOf("registerPlayerScore_1"));
        Assert.Equal("501", app.TextOf("registerPlayerScore_2"));
    }

    [Fact]
    public void A_closed_players_bull_plays_no_bullseye_and_counts_no_bull_but_the_opening_double_bull_does()
    {
        using var app = Game501(optionIn: 1);
        var profile = app.X01().profile_of_Player[0];

        // The same bull would show the effect and be counted for an open player; here it neither
        // scores nor enters the statistics.
        app.Throw((25, 1));
        Assert.False(app.IsShown("BullseyeTLObj"));
        Assert.Equal((0u, 0u), (profile.x01_Bull_Shooting, profile.x01_DBull_Shooting));

        // The dart that opens is judged as already open, so its own points, effect and counter all
        // apply.
        app.Throw((25, 2));
        Assert.True(app.IsShown("BullseyeTLObj"));
        Assert.Equal((0u, 1u), (profile.x01_Bull_Shooting, profile.x01_DBull_Shooting));
        app.Advance(X01GameController.BullseyeSeconds);
        Assert.False(app.IsShown("BullseyeTLObj"));
    }

    /// <summary>
    /// The result a row expects; the status, the accepting of darts and the box that opens are all
    /// derived from it in the test.
    /// </summary>
    public enum Outcome
    {
        Continue,
        Bust,
        Finish,
    }

    /// <summary>
    /// The last value tells two kinds of bust apart. Overshooting, as in 32 - 20 - 15, or leaving 1
    /// when a double or treble is needed writes the turn end at once. Reaching 0 in the wrong ring,
    /// as in 40 - 20 - 20 under double out, is a bust without that byte. Under single out a rest of
    /// 1 is playable, so 3 - 2 goes on.
    /// </summary>
    [Theory]
    // double out, the worked examples
    [InlineData(1u, 40, new byte[] { 20, 20 }, "40", Outcome.Bust, false)]
    [InlineData(1u, 40, new byte[] { 10, 55 }, "0", Outcome.Finish, false)]
    [InlineData(1u, 32, new byte[] { 20, 65 }, "32", Outcome.Bust, true)]
    [InlineData(1u, 3, new byte[] { 2 }, "3", Outcome.Bust, true)]
    [InlineData(1u, 50, new byte[] { 82 }, "0", Outcome.Finish, false)]
    [InlineData(1u, 4, new byte[] { 2 }, "2", Outcome.Continue, false)]
    // single out
    [InlineData(0u, 1, new byte[] { 1 }, "0", Outcome.Finish, false)]
    [InlineData(0u, 3, new byte[] { 2 }, "1", Outcome.Continue, false)]
    [InlineData(0u, 10, new byte[] { 80 }, "10", Outcome.Bust, true)]
    // master out
    [InlineData(2u, 30, new byte[] { 70 }, "0", Outcome.Finish, false)]
    [InlineData(2u, 40, new byte[] { 60 }, "0", Outcome.Finish, false)]
    [InlineData(2u, 20, new byte[] { 20 }, "20", Outcome.Bust, false)]
    [InlineData(2u, 3, new byte[] { 2 }, "3", Outcome.Bust, true)]
    public void The_out_option_decides_finish_or_bust_and_only_an_overshoot_or_a_1_left_tells_the_board_at_once(
        uint optionOut, int start, byte[] codes, string left, Outcome outcome, bool turnEndWritten)
    {
        using var app = Game501(optionOut: optionOut);
        app.SetScore(0, start);
        var x01 = app.X01();

        app.Throw(codes);

        Assert.Equal(left, app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(left, app.TextOf("registerPlayerScore_1"));
        Assert.Equal(turnEndWritten ? [KeyByte.TurnEnd] : Array.Empty<byte>(), app.Board.WrittenBytes);
        Assert.Equal(outcome switch
        {
            Outcome.Bust => RoundStatus.GAME_BUSTED,
            Outcome.Finish => RoundStatus.GAME_FINISHED,
            _ => RoundStatus.GAME_CONTINUE,
        }, x01.roundStatus);
        // Both a bust and a finish stop further darts at once, even with darts of the turn left.
        Assert.Equal(outcome == Outcome.Continue, x01.acceptDart);
        // The status is set by the throw, but the boxes appear with the next update.
        app.Frame();
        Assert.Equal(outcome == Outcome.Finish, app.IsShown("WinnerBoxPanel"));
        Assert.Equal(outcome == Outcome.Bust, app.IsShown("nextPlayerMessageBox"));
        if (outcome == Outcome.Bust)
        {
            // A busted turn is worth 0, whatever its earlier darts had scored.
            Assert.Equal("0", app.TextOf("textScoreSum"));
            Assert.Equal(1, x01.bustedCount);
            Assert.True(app.IsShown("BustedTLObj"));
        }
    }

    [Fact]
    public void A_bust_on_the_third_dart_restores_the_turn_start_score_and_ends_the_turn_before_any_fish()
    {
        using var app = Game501(optionOut: 1);
        app.SetScore(0, 100);
        var x01 = app.X01();

        app.Throw((20, 3), (20, 1));
        Assert.Equal("20", app.TextOf("textCurrentPlayerScore"));
        // With 20 left, treble 20 overshoots, so the score goes back to the 100 held before the
        // turn and not to the 20 held before the dart.
        app.Throw((20, 3));

        // The busting dart fills its slot on the screen but does not advance the dart number,
        // which stays at 2.
        Assert.Equal(("100", 2, 0), (app.TextOf("textCurrentPlayerScore"), x01.currentDartNbr, x01.sessionScore));
        Assert.Equal(("TRIPLE 20", "SINGLE 20", "TRIPLE 20"), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2"), app.TextOf("textDartScore_3")));
        // A bust on the last dart could end the turn twice, once as a bust and once as a third
        // dart; a single byte shows that it does not.
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
        // The turn now counts 0 points, which is within the limit for fish, so the bust has to end
        // the turn before that check.
        Assert.DoesNotContain("fish", app.Audio.ClipsPlayed);
        app.Frame();
        Assert.Equal("0", app.TextOf("textScoreSum"));
        app.Advance(X01GameController.BustedSeconds);
        Assert.False(app.IsShown("BustedTLObj"));
    }

    [Fact]
    public void Master_in_and_out_with_a_handicap_of_121_busts_back_to_121_not_122()
    {
        // Raising the average in profile 4, slot 1, pushes slot 0 down to the handicap floor: 40
        // percent of 301 is 120.4, plus 1 is 121.4, cut to 121.
        using var app = Start(1, [3, 4], g => (g.enumOptionIn, g.enumOptionOut, g.handicapEnabled) = (2, 2, true),
            profiles: r => r.playerRegistryData[4].x01_PPD = 30);
        Assert.Equal(("121", "301"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));

        // A single does not open under master in, so the turn still starts from 121.
        app.Throw((1, 1));
        Assert.Equal("121", app.TextOf("textCurrentPlayerScore"));
        app.Throw((20, 3));
        Assert.Equal("61", app.TextOf("textCurrentPlayerScore"));
        // 61 - 60 leaves 1, which no double or treble can take out, hence a bust.
        app.Throw((20, 3));

        Assert.Equal("121", app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(RoundStatus.GAME_BUSTED, app.X01().roundStatus);
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
    }

    /// <summary>
    /// The limit lies between the second and third rows: 3 + 3 + 3 = 9 plays the sound, 4 + 3 + 3 =
    /// 10 does not.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 1, 1 }, true)]
    [InlineData(new byte[] { 3, 3, 3 }, true)]
    [InlineData(new byte[] { 4, 3, 3 }, false)]
    [InlineData(new byte[] { 80, 80, 80 }, false)]
    public void A_turn_of_9_or_less_plays_fish_after_its_third_dart_and_writes_the_turn_end(byte[] codes, bool fish)
    {
        using var app = Game501();

        // The first two darts go separately to show that neither the byte nor the sound comes
        // before the turn is complete.
        app.Throw(codes[..2]);
        Assert.Empty(app.Board.WrittenBytes);
        Assert.DoesNotContain("fish", app.Audio.ClipsPlayed);
        app.Throw(codes[2]);

        Assert.Equal(fish, app.Audio.ClipsPlayed.Contains("fish"));
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
        Assert.True(app.X01().isNextPlayer);
    }

    [Fact]
    public void A_winning_third_dart_writes_no_key_byte_plays_no_fish_and_opens_no_next_player_box()
    {
        using var app = Game501(optionOut: 1);
        app.SetScore(0, 6);

        // 1 + 1 + 4 finishes from 6. The turn is worth less than 9 and ends on the third dart, so
        // the finish has to be handled before both the fish and the turn end.
        app.Throw((1, 1), (1, 1), (2, 2));
        app.Advance(1);

        Assert.Empty(app.Board.WrittenBytes);
        Assert.DoesNotContain("fish", app.Audio.ClipsPlayed);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        Assert.True(app.IsShown("WinnerBoxPanel"));
        // Unlike a busting dart, the winning one advances the dart number.
        Assert.Equal(3, app.X01().currentDartNbr);
    }

    [Fact]
    public void The_third_bull_of_a_hat_trick_plays_no_bullseye_but_every_bull_is_counted()
    {
        using var app = Game501();
        var profile = app.X01().profile_of_Player[0];

        app.Throw((25, 1));
        Assert.True(app.IsShown("BullseyeTLObj"));
        // Each effect is left to run out before the next bull, so one that is hidden after the
        // third dart was not started by it.
        app.Advance(X01GameController.BullseyeSeconds);
        Assert.False(app.IsShown("BullseyeTLObj"));
        app.Throw((25, 2));
        Assert.True(app.IsShown("BullseyeTLObj"));
        app.Advance(X01GameController.BullseyeSeconds);
        app.Throw((25, 1));

        Assert.False(app.IsShown("BullseyeTLObj"));
        Assert.Equal((2u, 1u), (profile.x01_Bull_Shooting, profile.x01_DBull_Shooting));
        Assert.Equal("401", app.TextOf("registerPlayerScore_1"));
    }

    [Fact]
    public void A_treble_20_plays_sixty_and_counts_for_the_thrower_only()
    {
        using var app = Game501();
        var x01 = app.X01();

        // Treble 10 comes along to show that the sound belongs to treble 20 and not to any treble.
        app.Throw((20, 3), (20, 1), (10, 3));

        Assert.Single(app.Audio.ClipsPlayed, c => c == "sixty");
        Assert.Equal((1u, 0u), (x01.profile_of_Player[0].x01_T20_Shooting, x01.profile_of_Player[1].x01_T20_Shooting));
    }

    /// <summary>
    /// Setting 1 picks a clip by ring, with the double bull sounding as a double; setting 2 plays
    /// the same clip for a treble and a single; setting 0 plays none.
    /// </summary>
    [Theory]
    [InlineData(1u, 5, "dart_single_laser")]
    [InlineData(1u, 45, "dart_double_laser")]
    [InlineData(1u, 65, "dart_triple_laser")]
    [InlineData(1u, 82, "dart_double_laser")]
    [InlineData(2u, 65, "dart_impact_2_hi")]
    [InlineData(2u, 5, "dart_impact_2_hi")]
    [InlineData(0u, 65, null)]
    public void The_hit_sound_follows_the_dart_sound_setting_and_the_ring(uint dartSound, byte code, string? clip)
    {
        using var app = Start(2, [3, 4], g => g.dartSound = dartSound);
        // Forgets the sounds of starting the game, so what remains comes from the dart.
        app.Audio.Clear();

        app.Throw(code);

        Assert.Equal(clip is null ? [] : [clip], app.Audio.Played.Where(p => p.Source == "audioDartHit").Select(p => p.Clip));
    }

    [Fact]
    public void A_multiplier_outside_1_to_3_from_the_thrower_scores_its_product_reads_INVALID_and_replays_the_last_hit_clip()
    {
        using var app = Game501();
        app.Throw((20, 3));
        app.Audio.Clear();

        // Calls the handler directly with multiplier 4: 5 x 4 = 20 comes off the 441 left by the
        // treble 20. No clip belongs to this multiplier, so the treble's clip from the dart before
        // is heard again.
        app.X01().dartHandler(5, 4);

        Assert.Equal(("INVALID", "421"), (app.TextOf("textDartScore_2"), app.TextOf("textCurrentPlayerScore")));
        Assert.Equal(["dart_triple_laser"], app.Audio.Played.Where(p => p.Source == "audioDartHit").Select(p => p.Clip));
    }
}
