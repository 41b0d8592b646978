/*
 * Feeds single bytes into a running game as if the dartboard had sent them and checks which ones
 * the game accepts. Hit codes are decoded to a segment and a ring and then scored, while other
 * codes stand for a miss, a bounce-out or the next-player key. Whether a code has an effect
 * depends on the state of the game, such as whose turn it is, how many darts are thrown and which
 * box is open. The tests therefore look at the score texts, the dart counters, the log and the
 * bytes written back to the board.
 */
using Oche.Core.Board;
using Oche.Testing;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>Board codes as the board sends them: what each decodes to and when the screen takes it.</summary>
public class BoardDispatchTests
{
    /// <summary>
    /// Game 2 is STANDARD 501, and registry indices 3 and 4 are PLAYER 1 and PLAYER 2, so both
    /// seats are human.
    /// </summary>
    private static OcheHarness Game501(HarnessOptions? options = null) => Start(2, [3, 4], options: options);

    /// <summary>
    /// Codes 1 to 20 and 21 to 40 both mean singles, 41 to 60 doubles and 61 to 80 triples, with 81
    /// and 82 for the bull. Code 60 is therefore double 60 - 40 = 20, which leaves 501 - 40 = 461.
    /// The cases take both ends of each block.
    /// </summary>
    [Theory]
    [InlineData(1, "SINGLE 1", "500")]
    [InlineData(20, "SINGLE 20", "481")]
    [InlineData(21, "SINGLE 1", "500")]
    [InlineData(40, "SINGLE 20", "481")]
    [InlineData(41, "DOUBLE 1", "499")]
    [InlineData(60, "DOUBLE 20", "461")]
    [InlineData(61, "TRIPLE 1", "498")]
    [InlineData(80, "TRIPLE 20", "441")]
    [InlineData(81, "SINGLE 25", "476")]
    [InlineData(82, "DOUBLE 25", "451")]
    public void A_hit_code_scores_its_segment_and_ring(byte code, string text, string left)
    {
        using var app = Game501();

        app.Throw(code);

        Assert.Equal(text, app.TextOf("textDartScore_1"));
        Assert.Equal(left, app.TextOf("textCurrentPlayerScore"));
        Assert.Equal(left, app.TextOf("registerPlayerScore_1"));
        Assert.Equal(1, app.X01().currentDartNbr);
        Assert.Equal(1u, app.GameData.totalDartThrown_X01[0]);
    }

    /// <summary>
    /// 83 is the first value after the hit codes and 255 the largest byte.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(83)]
    [InlineData(100)]
    [InlineData(104)]
    [InlineData(255)]
    public void A_code_without_a_meaning_changes_nothing_and_only_code_0_gets_its_own_log_line(byte code)
    {
        using var app = Game501();
        app.Audio.Clear();
        app.Log.Clear();

        app.Throw(code);
        // Time is moved on so that a delayed sound, box or key byte would show up before the
        // checks.
        app.Advance(2);

        Assert.Equal(("---", "501", 0), (app.TextOf("textDartScore_1"), app.TextOf("textCurrentPlayerScore"), app.X01().currentDartNbr));
        Assert.Equal(0u, app.GameData.totalDartThrown_X01[0]);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        Assert.Empty(app.Board.WrittenBytes);
        Assert.Empty(app.Audio.Played);
        Assert.True(app.Log.Has("BLE received from Dartboard : " + code));
        Assert.Equal(code == 0, app.Log.Has("ignore BLE NULL or Negative value received: 0"));
        Assert.False(app.Log.HasContaining("Dart Handler"));
    }

    [Fact]
    public void Only_the_first_byte_of_a_notification_counts_and_one_without_bytes_is_dropped()
    {
        using var app = Game501();
        app.Log.Clear();

        app.Board.NotifyRaw([]);
        Assert.False(app.Log.HasContaining("BLE received"));

        // The other two bytes are valid hits, so reading them would fill the second dart and lower
        // the score below 501 - 2 = 499.
        app.Board.NotifyRaw([41, 80, 82]);
        Assert.Equal(("DOUBLE 1", "---", "499"), (app.TextOf("textDartScore_1"), app.TextOf("textDartScore_2"), app.TextOf("textCurrentPlayerScore")));
        Assert.Equal(1, app.X01().currentDartNbr);
        Assert.Single(app.Log.Entries, e => e.Message.StartsWith("BLE received", StringComparison.Ordinal));
    }

    [Fact]
    public void The_next_player_key_passes_a_humans_turn_at_once_but_never_a_computer_opponents()
    {
        // Registry index 0 is a computer opponent, so the second turn plays itself.
        using var app = Start(2, [3, 0]);
        var x01 = app.X01();

        app.Throw((20, 1));
        app.Throw(NextPlayerCode);
        Assert.Equal(1, x01.currentPlayer);
        Assert.Equal([KeyByte.TurnStart], app.Board.WrittenBytes);

        // the computer opponent throws on its own; the board's hits and next-player key do nothing meanwhile
        app.Throw((20, 3));
        app.Throw(NextPlayerCode);
        app.AdvanceUntil(() => app.IsShown("nextPlayerMessageBox"), 14, "the computer opponent's next-player box");
        app.Throw(NextPlayerCode);
        app.Throw((20, 3));
        app.Frame();
        Assert.Equal(1, x01.currentPlayer);
        Assert.Equal([KeyByte.TurnStart, KeyByte.TurnEnd], app.Board.WrittenBytes);
        // Exactly three darts are counted, which shows that the triple 20s sent by the board
        // before and after the box were not added to the opponent's turn.
        Assert.Equal(3u, app.GameData.totalDartThrown_X01[1]);
        Assert.Equal(3, x01.currentDartNbr);

        // With a computer opponent the turn is passed by the button in the box, after which the
        // human's darts are accepted again.
        app.Click("btnNextPlayer");
        Assert.Equal(0, x01.currentPlayer);
        Assert.True(x01.acceptDart);
    }

    /// <summary>
    /// The last code in each row is the extra one. The first row scores 501 - 60 = 441 and drops
    /// the fourth dart. In the second, double 20 overshoots 30, so the score returns to 30 but the
    /// dart still counts. In the third, double 20 finishes 40 exactly.
    /// </summary>
    [Theory]
    [InlineData(501, new byte[] { 20, 20, 20, 80 }, "441", 3u)]
    [InlineData(30, new byte[] { 60, 5 }, "30", 1u)]
    [InlineData(40, new byte[] { 60, 80 }, "0", 1u)]
    public void A_hit_after_the_third_dart_a_bust_or_a_finish_is_neither_scored_nor_counted(int start, byte[] codes, string left, uint darts)
    {
        using var app = Start(2, [3, 4], g => g.enumOptionOut = 1);
        app.SetScore(0, start);

        app.Throw(codes);

        Assert.Equal(left, app.TextOf("registerPlayerScore_1"));
        Assert.Equal(darts, app.GameData.totalDartThrown_X01[0]);
        // One handler line fewer than codes means that the extra dart was stopped before scoring
        // began, not undone afterwards.
        Assert.Equal(codes.Length - 1, app.Log.Entries.Count(e => e.Message.StartsWith("Dart Handler : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Missed_darts_are_dropped_while_a_winner_box_is_shown_and_a_bounce_out_still_reaches_it()
    {
        using var app = Start(2, [3, 4], g => g.enumOptionOut = 1);
        app.SetScore(0, 40);
        // Double 20 takes the 40 to 0 and opens the winner box.
        app.Throw((20, 2));
        app.Frame();
        Assert.True(app.IsShown("WinnerBoxPanel"));
        app.Audio.Clear();

        app.Throw(MissedCode);
        Assert.DoesNotContain("missed", app.Audio.ClipsPlayed);
        Assert.Equal(1u, app.GameData.totalDartThrown_X01[0]);
        Assert.True(app.IsShown("WinnerBoxPanel"));

        // A bounce-out has to get through while the box is open, because the winning dart can
        // still fall out. It closes the box and puts the 40 back.
        app.Throw(BounceCode);
        Assert.Contains("bounceout", app.Audio.ClipsPlayed);
        Assert.False(app.IsShown("WinnerBoxPanel"));
        Assert.Equal("40", app.TextOf("textCurrentPlayerScore"));
    }

    [Fact]
    public void Without_a_connected_board_no_key_byte_is_written_and_the_game_goes_on()
    {
        // The harness can still deliver darts; what is missing is the way back. The game must
        // treat that as normal, so neither a byte nor an error is expected.
        using var app = Game501(new HarnessOptions { BoardConnected = false });
        app.Log.Clear();

        app.Throw((20, 3), (20, 3), (20, 3));
        app.NextPlayer();
        app.Throw((10, 1), (10, 1), (10, 1));
        app.NextPlayer();

        Assert.Empty(app.Board.WrittenBytes);
        Assert.Empty(app.Log.Errors);
        Assert.Equal(("321", "471"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
    }
}
