/*
 * Checks what follows a winning dart on the Cricket screen: which box opens, what reaches the
 * stored profiles and game data, and where the buttons lead. The tests start a game through
 * CricketFixture, play or preset the marks up to the finish, throw the last dart and run a frame
 * before they look for the box. Profile totals come from the stored registry, through
 * StoredProfile and Stored, or from the controller. Game slots count from 0 but the human profiles
 * start at registry index 3, so player 1 is usually profile 3.
 */
using System.Text.Json;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Games;
using Oche.Core.Platform.Ui;
using Oche.Testing;
using static Oche.Core.Tests.Games.Cricket.CricketFixture;

namespace Oche.Core.Tests.Games.Cricket;

/// <summary>A finished leg: the winner boxes, the statistics, the next leg, the game again and leaving.</summary>
public class CricketLegEndTests
{
    /// <summary>
    /// A power of two, so 1 - Frame and then Frame add up to exactly one second, with no rounding
    /// to blur the deadline.
    /// </summary>
    private const double Frame = 1.0 / 64;

    /// <summary>
    /// Takes a registry index, not a game slot: player 3 of a default game is index 5.
    /// </summary>
    private static JsonElement StoredProfile(OcheHarness app, int idx)
    {
        using var doc = JsonDocument.Parse(app.StoredText("/playerregistry.json")!);
        // The clone outlives the document, which is disposed on return; the bare element would
        // throw when read afterwards.
        return doc.RootElement.GetProperty("registryData")[idx].Clone();
    }

    /// <summary>
    /// Fits whole-number fields only: GetUInt32 throws on a fraction, so the average is read with
    /// GetSingle instead.
    /// </summary>
    private static uint Stored(OcheHarness app, int idx, string field) => StoredProfile(app, idx).GetProperty(field).GetUInt32();

    /// <summary>Two dead turns for players 1 and 2 in a three-player game.</summary>
    private static void TwoJunkTurns(OcheHarness app)
    {
        // Needs player 1 to throw. The 1 is no target, so each turn adds three darts to the
        // player's count and no marks, which lowers the marks per round.
        app.Turn((1, 1), (1, 1), (1, 1));
        app.Turn((1, 1), (1, 1), (1, 1));
    }

    [Fact]
    public void A_three_player_cut_throat_match_of_two_legs_is_played_to_the_game_winner_box()
    {
        // Two legs are needed to win, so the first leg ends in the leg box and the second, won by
        // the same player, in the game box.
        using var app = Start(CutThroat, 3, g => g.numberOfLeg = 2);
        var cricket = app.Cricket();

        // leg 1: player 1's surplus 20 goes to players 2 and 3; player 3 closes everything but trails on
        // (holds more points) until its last dart hands 57 to each of the others
        app.Turn((20, 3), (20, 1), (1, 1));
        app.Turn((1, 1), (1, 1), (1, 1));
        app.Turn((19, 3), (18, 3), (17, 3));
        TwoJunkTurns(app);
        app.Turn((16, 3), (15, 3), (20, 3));
        TwoJunkTurns(app);
        // Thrown without Turn because a third dart is still to come in this turn. The bull is the
        // last open target, yet player 3 holds 20 points against player 1's 0, and in cut throat
        // the lowest score wins.
        app.Throw((25, 2), (25, 1));
        Assert.False(cricket.gameCompleted);
        Assert.Equal([0u, 20u, 20u], app.GameData.playerCurrentScore[..3]);
        app.Throw((19, 3));
        app.Frame();

        // Neither opponent has closed the 19, so both take 57: 0 + 57 and 20 + 57. Player 3 stays
        // on 20, now the lowest, and the leg ends.
        Assert.Equal([57u, 77u, 20u], app.GameData.playerCurrentScore[..3]);
        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.Equal(("WINNER OF THE LEG IS:", "PLAYER 3"), (app.TextOf("titleLegWinner"), app.TextOf("LegWinningPlayerName")));
        // lifetime marks per round: the profiles' one starting mark and the leg's marks over the leg's 9 darts
        Assert.Equal("PLAYER 1 : 2 Legs to win, MPR 1.666667\r\nPLAYER 2 : 2 Legs to win, MPR 0.3333333\r\nPLAYER 3 : 1 Legs to win, MPR 8.333333\r\n",
            app.TextOf("LegStatistics"));
        // Player 1 earned four marks on the 20, which with the starting one makes 5; 5 / 9 darts *
        // 3 gives the 1.666667 above. The leg already counts as a lost game although the match
        // goes on.
        Assert.Equal((9u, 57u, 5u, 1u), (Stored(app, 3, "cricketTotalDartThrown"), Stored(app, 3, "cricketTotalScore"), Stored(app, 3, "cricketTotalMarkEarned"), Stored(app, 3, "gameLostTota")));
        Assert.Equal(8.333333f, StoredProfile(app, 5).GetProperty("cricketAverageMarkPerRound").GetSingle(), 5);
        Assert.Equal(1u, Stored(app, 5, "gameWonTotal"));

        app.Board.ClearWritten();
        app.Click("btnPlayNextLeg");
        Assert.Equal([KeyByte.GameStart], app.Board.WrittenBytes);
        app.Advance(0.5);
        // The turn start follows the game start within half a second, so the board needs this wait
        // before both bytes can be compared.
        Assert.Equal([KeyByte.GameStart, KeyByte.TurnStart], app.Board.WrittenBytes);
        Assert.False(app.IsShown("WinnerLegPanel"));
        Assert.Equal((0, 0), (cricket.currentPlayer, cricket.currentDartNbr));
        Assert.Equal([0u, 0u, 0u], app.GameData.playerCurrentScore[..3]);
        Assert.All(Enumerable.Range(0, 3), p => Assert.Equal(new int[7], app.Marks(p)));
        Assert.Equal([0u, 0u, 1u], app.GameData.legWon[..3]);
        Assert.Equal(["0", "0", "0"], new[] { 1, 2, 3 }.Select(i => app.TextOf("registerPlayerScore_" + i)));

        // leg 2: players 1 and 2 pass their turns; player 3 closes all seven level on points
        (int, int)[][] closing = [[(20, 3), (19, 3), (18, 3)], [(17, 3), (16, 3), (15, 3)]];
        foreach (var darts in closing)
        {
            app.PassTurns(2);
            app.Turn(darts);
        }
        // Players 1 and 2 must pass once more, since leg 2 began with player 1 and the bull falls
        // in player 3's third turn.
        app.PassTurns(2);
        app.Throw((25, 2), (25, 1));
        app.Frame();

        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.False(app.IsShown("WinnerLegPanel"));
        Assert.Equal(("WINNER OF THE GAME IS:", "PLAYER 3"), (app.TextOf("titleGameWinner"), app.TextOf("WinningPlayerName")));
        Assert.Equal([0u, 0u, 2u], app.GameData.legWon[..3]);
        Assert.True(app.IsShown("celebrationPanel"));
        var (p1, p3) = (cricket.profile_of_Player[0], cricket.profile_of_Player[2]);
        Assert.Equal((2u, 2u, 0u, 2u), (p1.gamePlayedTotal, p1.cricketPlayedTotal, p1.gameWonTotal, p1.gameLostTota));
        // Nine darts in leg 1 and 3 + 3 + 2 in leg 2 make 17. The game totals go up once per leg,
        // hence two wins from one match.
        Assert.Equal((17u, 2u), (p3.cricketTotalDartThrown, p3.gameWonTotal));

        app.Click("btnPlayAgain");
        Assert.Equal(ScreenNumbers.CricketGame, app.Screen);
        Assert.Equal([0u, 0u, 0u], app.GameData.legWon[..3]);
        Assert.False(app.IsShown("WinnerBoxPanel"));
        // Player 3 closed the 20 in leg 2, so the 20 points it receives here show that its marks
        // were cleared as well.
        app.Throw((20, 3), (20, 1));
        Assert.Equal([0u, 20u, 20u], app.GameData.playerCurrentScore[..3]);
    }

    [Fact]
    public void The_statistics_panel_lists_legs_to_win_and_lifetime_marks_per_round_before_any_leg()
    {
        // The average is set on the profile before the game is initialised, which is how it gets
        // into the panel's text without a dart being thrown.
        using var app = Start(Standard, [3, 4], g => g.numberOfLeg = 2, profiles: r => r.playerRegistryData[3].cricketAverageMarkPerRound = 2.5f);

        app.Click("btnStatistic");
        Assert.True(app.IsShown("StatisticsPanel"));
        Assert.Equal("PLAYER 1 : 2 Legs to win, MPR 2.5\r\nPLAYER 2 : 2 Legs to win, MPR 1\r\n", app.TextOf("StatisticsText"));
        app.Click("btnStatisticOK");
        Assert.False(app.IsShown("StatisticsPanel"));
    }

    [Fact]
    public void A_computer_opponents_finish_cannot_be_bounced_from_the_box_but_the_boards_bounce_still_withdraws_it()
    {
        // with no board link the computer opponent in the first place does not start: its darts come from the test
        using var app = Start(Standard, [0, 3], options: new HarnessOptions { BoardConnected = false });
        var cricket = app.Cricket();
        Assert.False(cricket.acceptDart);
        app.SetMarks(0, AllButBull);

        // The dart goes straight to the handler, since the controller is not accepting darts at
        // this point. A single bull makes the third mark, and 0 points each is level, so the leg
        // is won.
        cricket.dartHandler(25, 1);
        app.Frame();

        var bounce = app.Get<Button>("btnBounce_Winning");
        Assert.True(app.IsShown("WinnerBoxPanel"));
        Assert.Equal((false, 0.2f, ButtonLooks.spriteBounceInactive), (bounce.Interactable, bounce.Color.A, bounce.Sprite));
        app.Throw(BounceCode);
        Assert.False(app.IsShown("WinnerBoxPanel"));
        // The withdrawn dart also takes back the leg it had won.
        Assert.Equal(0u, app.GameData.legWon[0]);
    }

    [Fact]
    public void Legs_won_of_slots_outside_the_game_never_open_the_game_box()
    {
        // Slot 5 has the three legs needed but only slots 0 and 1 play. Player 1's win makes 1 of
        // 3, so a check that ran over the unused slots would wrongly open the game box.
        using var app = Start(Standard, 2, g =>
        {
            g.numberOfLeg = 3;
            g.legWon[5] = 3;
        });
        app.SetMarks(0, AllButBull);

        app.Throw((25, 1));
        app.Frame();

        Assert.True(app.IsShown("WinnerLegPanel"));
        Assert.False(app.IsShown("WinnerBoxPanel"));
    }

    [Theory]
    [InlineData(13u, ScreenNumbers.CricketGame)]
    [InlineData(9u, ScreenNumbers.X01Game)]
    public void Play_again_starts_a_medley_on_the_screen_of_its_first_leg(uint game, int screen)
    {
        // The fixture opens the Cricket screen for both games, so game 9 also finishes here
        // although its first leg belongs to the X01 screen.
        using var app = Start(game, 2);
        app.SetMarks(0, AllButBull);
        app.Throw((25, 1));
        app.Frame();
        var board = app.Board;
        board.ClearWritten();

        app.Click("btnPlayAgain");

        Assert.Equal([0u, 0u], app.GameData.legWon[..2]);
        // The cleared legs must be in the stored record too, not just in memory.
        Assert.Contains("\"legWon\":[0,0,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        var here = screen == ScreenNumbers.CricketGame;
        // Staying on the screen keeps the board link and announces a new game on it; leaving shuts
        // the link down and writes nothing.
        Assert.Equal(here ? [KeyByte.GameStart] : [], board.WrittenBytes);
        Assert.Equal(!here, board.IsShutDown);
        app.Advance(1);
        Assert.Equal(screen, app.Screen);
    }

    [Fact]
    public void The_quit_panel_opens_with_a_click_closes_on_cancel_and_its_main_menu_leaves_a_second_later()
    {
        using var app = Start(Standard, 2);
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
        Assert.False(app.Cricket().acceptDart);
        // Quitting saves the unfinished leg's dart count: one dart for player 1, none for player
        // 2.
        Assert.Contains("\"cricketTotalDartThrown\":[1,0,", app.StoredText("/gamedata.json"), StringComparison.Ordinal);
        // One step short of the second the Cricket screen is still open; the next step opens the
        // menu.
        app.Advance(1 - Frame);
        Assert.Equal(ScreenNumbers.CricketGame, app.Screen);
        app.Advance(Frame);
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
    }
}
