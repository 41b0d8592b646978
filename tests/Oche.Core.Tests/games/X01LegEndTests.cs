/*
 * Plays X01 games up to and past a won leg through the harness, then checks what the screen shows,
 * which bytes reach the board and what the registry and game files hold. FinishAtOnce skips to a
 * finish where the way there does not matter, while the first test throws a whole match dart by
 * dart. Stored reads a profile field back from the saved file, which tells statistics held in
 * memory from those written out. A Frame or Advance stands between a winning dart and the look at
 * its box, because the box is opened by the screen's update.
 */
using System.Text.Json;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games;
using Oche.Core.Platform.Ui;
using Oche.Testing;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.Games;

/// <summary>A won leg: the winner boxes, play on, taking the winning dart back, the next leg, the game again and leaving.</summary>
public class X01LegEndTests
{
    /// <summary>
    /// One sixty-fourth of a second is exact in binary, so advancing by a delay less Frame and then
    /// by Frame lands precisely on the deadline.
    /// </summary>
    private const double Frame = 1.0 / 64;

    /// <summary>One profile of the stored registry file, by registry index.</summary>
    internal static JsonElement StoredProfile(OcheHarness app, int idx)
    {
        using var doc = JsonDocument.Parse(app.StoredText("/playerregistry.json")!);
        // The clone outlives the document, which is disposed on return; an element still tied to
        // it would throw when read.
        return doc.RootElement.GetProperty("registryData")[idx].Clone();
    }

    /// <summary>
    /// Parses the stored file anew on each call, so a value changed just in memory does not show up
    /// here.
    /// </summary>
    internal static uint Stored(OcheHarness app, int idx, string field) => StoredProfile(app, idx).GetProperty(field).GetUInt32();

    /// <summary>A finish for slot 0 on its first dart, the box opened.</summary>
    private static void FinishAtOnce(OcheHarness app)
    {
        // Works for whichever slot is to throw, as the play-on test needs. From 40, a double 20
        // finishes under single, double and master out alike, so callers need not set the out
        // option.
        app.SetScore(app.X01().currentPlayer, 40);
        app.Throw((20, 2));
        app.Frame();
    }

    [Fact]
    public void A_two_player_501_double_out_match_of_three_legs_is_played_to_the_game_winner_box()
    {
        // numberOfLeg is the number of legs one player must win, not the most that can be played:
        // after one win the box still reads 2 to go.
        using var app = Start(2, [3, 4], g => (g.enumOptionOut, g.numberOfLeg) = (1, 3));
        var x01 = app.X01();
        (int, int)[] t180 = [(20, 3), (20, 3), (20, 3)];
        (int, int)[] sixty = [(20, 1), (20, 1), (20, 1)];
        // Fits turns that neither win nor end the match, since it waits for the next-player box.
        // Winning darts are therefore thrown directly.
        void Turn(params (int, int)[] darts)
        {
            app.Throw(darts);
            app.NextPlayer();
        }

        // leg 1: a nine-darter against three 60s
        Turn(t180);
        Turn(sixty);
        Turn(t180);
        Turn(sixty);
        // Two 180s leave 141, and 60 + 57 + 24 takes it out on the double 12.
        app.Throw((20, 3), (19, 3), (12, 2));
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.False(app.IsShown("WinnerBoxPanel"));
        Assert.Equal(("WINNER OF THE LEG IS:", "PLAYER 1"), (app.TextOf("titleLegWinner"), app.TextOf("LegWinningPlayerName")));
        Assert.Equal("PLAYER 1 : 2 Legs to win\r\nPLAYER 2 : 3 Legs to win\r\n", app.TextOf("LegStatistics"));
        Assert.True(app.Get<Button>("btnLegPlayOn").Interactable);
        Assert.True(app.Get<Button>("btnBounce_LegWinning").Interactable);
        // The win is already counted in memory, but the file stays unchanged until a button of the
        // box is chosen.
        Assert.Equal(0u, Stored(app, 3, "gamePlayedTotal"));

        // Drops the bytes of the finished leg, so the checks below see just those of the new one.
        app.Board.ClearWritten();
        app.Click("btnPlayNextLeg");
        Assert.Equal(1u, Stored(app, 3, "gamePlayedTotal"));
        Assert.Equal([KeyByte.GameStart], app.Board.WrittenBytes);
        app.Advance(0.5);
        Assert.Equal([KeyByte.GameStart, KeyByte.TurnStart], app.Board.WrittenBytes);
        // The turn start follows the game start by half a second, measured from the recorded times
        // of the two bytes.
        Assert.Equal(0.5, app.Board.Written[1].At - app.Board.Written[0].At, 6);
        Assert.False(app.IsShown("WinnerLegPanel"));
        Assert.Equal((0, 1, 0), (x01.currentPlayer, x01.currentRound, x01.currentDartNbr));
        Assert.Equal(("501", "501", "---"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2"), app.TextOf("textDartScore_1")));

        app.Click("btnStatistic");
        // Player 1 took 501 in 9 darts, 55.67 cut to 55, and the average is three times the cut
        // value, 165. Player 2 made 120 in 6 darts, so 20 and 60.
        Assert.Equal("PLAYER 1 : 2 Legs to win, PPD 55, 3-Darts AVG 165\r\nPLAYER 2 : 3 Legs to win, PPD 20, 3-Darts AVG 60\r\n", app.TextOf("StatisticsText"));
        app.Click("btnStatisticOK");
        Assert.False(app.IsShown("StatisticsPanel"));

        // leg 2: out on the double bull
        Turn(t180);
        Turn(sixty);
        Turn(t180);
        Turn(sixty);
        // 51 + 40 + 50 is again 141; the double bull counts as a double for the out.
        app.Throw((17, 3), (20, 2), (25, 2));
        app.Frame();
        Assert.Equal("PLAYER 1 : 1 Legs to win\r\nPLAYER 2 : 3 Legs to win\r\n", app.TextOf("LegStatistics"));
        app.Click("btnPlayNextLeg");
        app.Advance(0.5);

        // leg 3: 21 left taken with a treble is a bust, then the out
        Turn(t180);
        Turn(sixty);
        Turn(t180);
        Turn(sixty);
        app.Board.ClearWritten();
        // 141 - 60 - 60 leaves 21, and treble 7 reaches 0 in the wrong ring. The score returns to
        // 141, and no turn end is written because the dart neither overshot nor left 1.
        app.Throw((20, 3), (20, 3), (7, 3));
        Assert.Equal("141", app.TextOf("registerPlayerScore_1"));
        Assert.Empty(app.Board.WrittenBytes);
        app.NextPlayer();
        Turn(sixty);
        app.Throw((20, 3), (19, 3), (12, 2));
        app.Frame();

        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.False(app.IsShown("WinnerLegPanel"));
        Assert.Equal(("WINNER OF THE GAME IS:", "PLAYER 1"), (app.TextOf("titleGameWinner"), app.TextOf("WinningPlayerName")));
        Assert.Equal([3u, 0u], app.GameData.legWon[..2]);
        var (p1, p2) = (x01.profile_of_Player[0], x01.profile_of_Player[1]);
        // Player 1 threw 9 + 9 + 12 darts, the busted turn included, for 3 x 501 = 1503 points;
        // 1503 / 30 is 50.1, kept as 50. Player 2 threw 6 + 6 + 9 darts at 20 each, which gives
        // 420 in 21.
        Assert.Equal((30u, 1503u, 50u, 150u, 3u, 3u, 0u), (p1.x01TotalDartThrown, p1.x01TotalScore, p1.x01_PPD, p1.x01_Average, p1.gamePlayedTotal, p1.gameWonTotal, p1.gameLostTota));
        Assert.Equal((21u, 420u, 20u, 60u, 3u, 0u, 3u), (p2.x01TotalDartThrown, p2.x01TotalScore, p2.x01_PPD, p2.x01_Average, p2.x01PlayedTotal, p2.gameWonTotal, p2.gameLostTota));

        app.Click("btnMainMenu");
        // The file is written by the click itself, before the second that passes until the menu
        // opens.
        Assert.Equal((3u, 3u), (Stored(app, 3, "gameWonTotal"), Stored(app, 4, "gameLostTota")));
        app.Advance(1);
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
    }

    [Fact]
    public void Stale_legs_won_of_slots_outside_the_game_never_open_the_game_box()
    {
        using var app = Start(2, [3, 4], g =>
        {
            g.numberOfLeg = 3;
            // Slot 5 has no player in a game of two, yet is given enough legs to win the match. A
            // winner check that ran over the whole array would open the game box here.
            g.legWon[5] = 3;
        });

        FinishAtOnce(app);

        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.False(app.IsShown("WinnerBoxPanel"));
        Assert.Equal("PLAYER 1 : 2 Legs to win\r\nPLAYER 2 : 3 Legs to win\r\n", app.TextOf("LegStatistics"));
    }

    /// <summary>
    /// With one leg to win, the first finish decides the game; with three it decides just the leg.
    /// Play on has to behave the same in either box, so the rows differ in control names and title
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1u, "WinnerBoxPanel", "titleGameWinner", "WinningPlayerName", "btnGamePlayOn", "WINNER OF THE GAME IS:")]
    [InlineData(3u, "WinnerLegPanel", "titleLegWinner", "LegWinningPlayerName", "btnLegPlayOn", "WINNER OF THE LEG IS:")]
    public void Play_on_ranks_the_later_finishers_and_the_last_one_names_the_first_finisher_without_counting_a_leg(
        uint legs, string box, string title, string name, string playOn, string winnerTitle)
    {
        using var app = Start(2, [3, 4, 5], g => g.numberOfLeg = legs);
        var x01 = app.X01();
        FinishAtOnce(app);
        Assert.Equal((winnerTitle, "PLAYER 1"), (app.TextOf(title), app.TextOf(name)));
        Assert.True(app.Get<Button>(playOn).Interactable);
        // Taken after the first finish, when the leg has already been added for all the players;
        // the later finishes must leave it as it is.
        var played = x01.profile_of_Player[1].gamePlayedTotal;

        app.Click(playOn);
        Assert.False(app.IsShown(box));
        // Play on does not pass the turn by itself: the next-player box still has to be confirmed.
        app.NextPlayer();
        Assert.Equal(1, x01.currentPlayer);
        FinishAtOnce(app);
        Assert.True(app.IsShown(box));
        Assert.Equal(("RANK 2 PLAYER IN THIS LEG IS:", "PLAYER 2"), (app.TextOf(title), app.TextOf(name)));
        Assert.True(app.Get<Button>(playOn).Interactable);
        // Finishing second gives a rank but no leg, so slot 0 keeps the single win.
        Assert.Equal([1u, 0u, 0u], app.GameData.legWon[..3]);
        Assert.Equal(played, x01.profile_of_Player[1].gamePlayedTotal);

        app.Click(playOn);
        app.NextPlayer();
        Assert.Equal(2, x01.currentPlayer);
        FinishAtOnce(app);

        // With nobody left to throw, the box returns to the winner's title and the first
        // finisher's name, and play on is switched off.
        Assert.Equal((winnerTitle, "PLAYER 1"), (app.TextOf(title), app.TextOf(name)));
        Assert.False(app.Get<Button>(playOn).Interactable);
        Assert.Equal([0, 1, 2], x01.ranking[..3]);
        Assert.Equal([1u, 0u, 0u], app.GameData.legWon[..3]);
    }

    /// <summary>
    /// Code 60 is a double 20, and 20 a single 20, so the winning dart is the first in one row and
    /// the second in the other.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 60 })]
    [InlineData(new byte[] { 20, 60 })]
    public void A_bounce_out_of_a_winning_first_or_second_dart_lets_the_same_player_throw_on(byte[] codes)
    {
        using var app = Start(2, [3, 4], g => (g.enumOptionOut, g.numberOfLeg) = (1, 3));
        var x01 = app.X01();
        // Gives 40 for one dart and 60 for two, so that the last code is the finishing double 20
        // from 40.
        app.SetScore(0, 20 * codes.Length + 20);
        app.Throw(codes);
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));

        app.Click("btnBounce_LegWinning");

        Assert.False(app.IsShown("WinnerLegPanel"));
        Assert.Equal((0u, "40"), (app.GameData.legWon[0], app.TextOf("textCurrentPlayerScore")));
        Assert.Equal(app.Localized("IndicatorBounced"), app.TextOf("textDartScore_" + codes.Length));
        // The bounced dart stays used up: the dart number equals the darts thrown, and the player
        // goes on with what is left of the three.
        Assert.Equal((true, false, codes.Length), (x01.acceptDart, x01.isWinningBoxActive, x01.currentDartNbr));
        // The rank given by the finish is taken back too; otherwise the next finish would be
        // ranked second.
        Assert.Equal((-1, 0), (x01.ranking[0], x01.currentRank));
        Assert.Equal(ButtonLooks.spriteBounceInactive, app.Get<Button>("btnBounce_LegWinning").Sprite);
        // Waits past the two seconds after which a bounced third dart opens the next-player box,
        // to show that an earlier dart opens none.
        app.Advance(3);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        Assert.Empty(app.Board.WrittenBytes);

        app.Throw((20, 2));
        app.Frame();
        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.Equal(1u, app.GameData.legWon[0]);
        Assert.Equal((ButtonLooks.spriteBounceActive, true), (app.Get<Button>("btnBounce_LegWinning").Sprite, app.Get<Button>("btnBounce_LegWinning").Interactable));
    }

    [Fact]
    public void A_bounce_out_of_a_winning_third_dart_opens_the_next_player_box_two_seconds_later()
    {
        using var app = Start(2, [3, 4], g => g.enumOptionOut = 1);
        // 20 + 20 + 40 takes out 80 with the last dart of the turn, leaving no dart to throw after
        // the bounce.
        app.SetScore(0, 80);
        app.Throw((20, 1), (20, 1), (20, 2));
        app.Frame();
        Assert.True(app.IsShown("WinnerBoxPanel"));

        // The board's bounce key does the same as the button in the box.
        app.Throw(BounceCode);

        Assert.False(app.IsShown("WinnerBoxPanel"));
        // The winning dart itself wrote nothing, so this turn end comes from the bounce, which
        // turns the finish into an ordinary end of turn.
        Assert.Equal([KeyByte.TurnEnd], app.Board.WrittenBytes);
        Assert.Equal(("40", app.Localized("IndicatorBounced")), (app.TextOf("textCurrentPlayerScore"), app.TextOf("textDartScore_3")));
        Assert.False(app.X01().acceptDart);
        app.Advance(2 - Frame);
        Assert.False(app.IsShown("nextPlayerMessageBox"));
        app.Advance(Frame);
        Assert.True(app.IsShown("nextPlayerMessageBox"));
        // Clicked directly, since the box is known to be open and the NextPlayer helper would only
        // wait for it.
        app.Click("btnNextPlayer");
        Assert.Equal(1, app.X01().currentPlayer);
        Assert.Equal("40", app.TextOf("registerPlayerScore_1"));
    }

    [Fact]
    public void Every_new_leg_starts_with_slot_0_whoever_won_and_keeps_the_legs_won()
    {
        using var app = Start(2, [3, 4], g => g.numberOfLeg = 3);
        var x01 = app.X01();
        // Passes the first turn so that slot 1 wins, which makes the start with slot 0 below a
        // real choice and not a leftover.
        app.Throw((20, 1), (20, 1), (20, 1));
        app.NextPlayer();
        FinishAtOnce(app);
        Assert.Equal("PLAYER 2", app.TextOf("LegWinningPlayerName"));

        app.Click("btnPlayNextLeg");

        Assert.Equal((0, 0u, 1u), (x01.currentPlayer, app.GameData.legWon[0], app.GameData.legWon[1]));
        Assert.Equal(("PLAYER 1", "501", "501"), (app.TextOf("textCurrentPlayerName"), app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
        // Darts are counted per leg, so both counters start at zero again while legWon carries
        // over.
        Assert.Equal((0u, 0u), (app.GameData.totalDartThrown_X01[0], app.GameData.totalDartThrown_X01[1]));
        Assert.Contains("\"legWon\":[0,1,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        app.Throw((20, 3));
        Assert.Equal("441", app.TextOf("registerPlayerScore_1"));
    }

    [Fact]
    public void Play_again_starts_the_match_here_from_no_legs_won()
    {
        using var app = Start(2, [3, 4], g => g.numberOfLeg = 1);
        FinishAtOnce(app);
        app.Board.ClearWritten();

        // The single leg won made slot 0 the game winner; unlike the next leg, playing again
        // clears legWon in memory and in the file.
        app.Click("btnPlayAgain");

        Assert.Equal([0u, 0u], app.GameData.legWon[..2]);
        Assert.Contains("\"legWon\":[0,0,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        Assert.False(app.IsShown("WinnerBoxPanel"));
        Assert.Equal([KeyByte.GameStart], app.Board.WrittenBytes);
        app.Advance(0.5);
        Assert.Equal([KeyByte.GameStart, KeyByte.TurnStart], app.Board.WrittenBytes);
        Assert.Equal(("501", "501"), (app.TextOf("registerPlayerScore_1"), app.TextOf("registerPlayerScore_2")));
        Assert.Equal(ScreenNumbers.X01Game, app.Screen);
        app.Throw((20, 3));
        Assert.Equal("441", app.TextOf("textCurrentPlayerScore"));
    }

    [Fact]
    public void The_quit_panel_opens_with_a_click_closes_on_cancel_and_its_main_menu_leaves_a_second_later()
    {
        using var app = Start(2, [3, 4]);
        var board = app.Board;
        app.Throw((20, 3));

        app.Click("btnBack");
        Assert.True(app.IsShown("QuitGamePanel"));
        Assert.Equal("Click", app.Audio.Played[^1].Clip);
        app.Click("btnCancelQuit");
        Assert.False(app.IsShown("QuitGamePanel"));
        app.Click("btnBack");
        app.Click("btnMainMenu2");

        Assert.True(board.IsShutDown);
        // the leg was left before it was won: its treble 20 is not kept with its scores
        Assert.Equal(0u, Stored(app, 3, "x01_T20_Shooting"));
        // The game record is saved with the scores as they stood, 501 - 60 = 441 for the thrower,
        // though the profile gains nothing.
        Assert.Contains("\"playerCurrentScore\":[441,501,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        // The board is shut down at the click, but the screen changes a full second later.
        app.Advance(1 - Frame);
        Assert.Equal(ScreenNumbers.X01Game, app.Screen);
        app.Advance(Frame);
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
    }

    /// <summary>
    /// Games 9 and 14 go on with a cricket leg, while game 11 starts again on this screen. The rows
    /// reach the handover both by the next leg and by playing again.
    /// </summary>
    [Theory]
    [InlineData(9u, 3u, "btnPlayNextLeg", true)]
    [InlineData(14u, 1u, "btnPlayAgain", true)]
    [InlineData(11u, 1u, "btnPlayAgain", false)]
    public void A_medley_hands_its_cricket_leg_to_the_cricket_screen_a_second_later(uint game, uint legs, string button, bool toCricket)
    {
        using var app = Start(game, [3, 4], g => g.numberOfLeg = legs);
        var board = app.Board;
        FinishAtOnce(app);
        board.ClearWritten();

        app.Click(button);

        Assert.Equal(toCricket, board.IsShutDown);
        Assert.Equal(toCricket ? [] : [KeyByte.GameStart], board.WrittenBytes);
        app.Advance(1 - Frame);
        Assert.Equal(ScreenNumbers.X01Game, app.Screen);
        // While the handover is pending no dart is taken, whereas the restarted X01 game is
        // already open for throwing.
        Assert.Equal(toCricket, !app.X01().acceptDart);
        app.Advance(Frame);
        Assert.Equal(toCricket ? ScreenNumbers.CricketGame : ScreenNumbers.X01Game, app.Screen);
        // The next leg keeps the leg just won, and playing again starts from none.
        Assert.Equal(legs == 3 ? 1u : 0u, app.GameData.legWon[0]);
    }
}
